namespace Koril.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the renderer: the lit surface shader and the full-screen post pass.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The lit surface's vertex program; <paramref name="instanced"/> reads each copy's matrix from a per-instance
    /// attribute (raylib's instanced draw) instead of the model matrix.
    /// </summary>
    /// <remarks>
    /// The light is worked out per vertex: the meshes are low-poly with a normal per face, so a face's corners
    /// agree and the picture is the same as lighting each pixel, at a fraction of the pixel work on a software
    /// renderer. The fog is not: it follows the distance, which varies across a face, so the vertex passes the
    /// eye-to-point vector (linear, so interpolation keeps it exact) scaled by the density and the pixel squares it.
    /// </remarks>
    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform float fogAmount;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragFog;
        void main()
        {
        #ifdef INSTANCED
            // Copies are drawn together only when their scale is uniform, so the model matrix turns normals right.
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // Half-Lambert keeps the shaded sides readable; the ambient leans toward the sky on upward faces.
            float wrapped = dot(n, -lightDirection) * 0.5 + 0.5;
            vec3 light = ambientColor * (0.85 + 0.15 * n.y) + lightColor * (wrapped * wrapped);
            light = mix(light, vec3(1.0), unlit);
            fragTint = vec4(colDiffuse.rgb * vertexColor.rgb * light, colDiffuse.a * vertexColor.a);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragFog = (world.xyz - viewPosition) * (fogDensity * fogAmount);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragFog;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord);
            vec3 color = base.rgb * fragTint.rgb + emission;
            float visible = exp(-dot(fragFog, fragFog));
            finalColor = vec4(mix(fogColor, color, visible), base.a * fragTint.a);
        }
        """;

    /// <summary>
    /// The post pass with the chosen effects compiled in. Each switch is a separate program: the software renderer
    /// runs both sides of a branch, so an effect turned off by a uniform would still cost its texture reads.
    /// </summary>
    public static string PostFragment(bool fxaa, bool bloom) =>
        "#version 330\n" + (fxaa ? "#define FXAA\n" : "") + (bloom ? "#define BLOOM\n" : "") + PostBody;

    /// <summary>The sky: its two colours blended across the far wall, no texture to read.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The bloom's first step, drawn into a picture a quarter of the view's width and height: the bright part of a
    /// ring of taps around each texel. Spread here, over a sixteenth of the pixels, the glow costs the screen pass
    /// one read instead of a ring of them.
    /// </summary>
    public const string BloomFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float bloomThreshold;
        out vec4 finalColor;
        const vec3 luma = vec3(0.299, 0.587, 0.114);
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            return c * max(dot(c, luma) - bloomThreshold, 0.0);
        }
        void main()
        {
            // Taps between texels of the full view: bilinear filtering averages four per read.
            vec2 px = 1.0 / resolution;
            vec2 uv = fragTexCoord;
            vec3 glow = bright(uv + vec2(-1.0, -1.0) * px) + bright(uv + vec2(1.0, -1.0) * px)
                      + bright(uv + vec2(-1.0, 1.0) * px) + bright(uv + vec2(1.0, 1.0) * px)
                      + bright(uv + vec2(5.5, 1.5) * px) + bright(uv + vec2(-1.5, 5.5) * px)
                      + bright(uv + vec2(-5.5, -1.5) * px) + bright(uv + vec2(1.5, -5.5) * px);
            finalColor = vec4(glow * (1.0 / (8.0 * max(1.0 - bloomThreshold, 0.05))), 1.0);
        }
        """;

    // The screen pass: the view scaled to the window, FXAA, the glow added, colour grade, vignette.
    private const string PostBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 resolution;
        uniform float vignette;
        uniform float saturation;
        uniform float contrast;
        uniform float bloom;
        out vec4 finalColor;
        const vec3 luma = vec3(0.299, 0.587, 0.114);

        #ifdef FXAA
        vec3 antialiased(vec2 uv, vec2 px, vec3 m)
        {
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * px).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * px).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * px).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * px).rgb;
            float lnw = dot(nw, luma), lne = dot(ne, luma), lsw = dot(sw, luma), lse = dot(se, luma), lm = dot(m, luma);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * px;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, luma);
            return (lb < lmin || lb > lmax) ? a : b;
        }
        #endif

        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 px = 1.0 / resolution;
            vec3 color = texture(texture0, uv).rgb;
        #ifdef FXAA
            color = antialiased(uv, px, color);
        #endif
        #ifdef BLOOM
            color += texture(texture1, uv).rgb * bloom;
        #endif
            color = (color - 0.5) * contrast + 0.5;
            color = mix(vec3(dot(color, luma)), color, saturation);
            vec2 centered = (uv - 0.5) * vec2(resolution.x / resolution.y, 1.0);
            color *= 1.0 - vignette * smoothstep(0.3, 0.95, length(centered));
            finalColor = vec4(clamp(color, 0.0, 1.0), 1.0);
        }
        """;
}
