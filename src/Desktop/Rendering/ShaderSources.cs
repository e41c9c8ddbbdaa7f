namespace Koril.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the renderer: the lit surface shader and the full-screen post pass.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Half-Lambert keeps the shaded sides readable; the ambient leans toward the sky on upward faces.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform float fogAmount;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float wrapped = dot(n, -lightDirection) * 0.5 + 0.5;
            float diffuse = wrapped * wrapped;
            vec3 ambient = ambientColor * (0.85 + 0.15 * n.y);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            vec3 color = mix(lit, base.rgb, unlit) + emission;
            float d = length(fragPosition - viewPosition) * fogDensity;
            float visible = exp(-d * d);
            color = mix(color, mix(fogColor, color, visible), fogAmount);
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The post pass with the chosen effects compiled in. Each switch is a separate program: the software renderer
    /// runs both sides of a branch, so an effect turned off by a uniform would still cost its texture reads.
    /// </summary>
    public static string PostFragment(bool fxaa, bool bloom) =>
        "#version 330\n" + (fxaa ? "#define FXAA\n" : "") + (bloom ? "#define BLOOM\n" : "") + PostBody;

    // One pass: FXAA, a light bloom from a ring of wide taps, colour grade, vignette.
    private const string PostBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float vignette;
        uniform float saturation;
        uniform float contrast;
        uniform float bloom;
        uniform float bloomThreshold;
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

        #ifdef BLOOM
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            return c * max(dot(c, luma) - bloomThreshold, 0.0);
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
            // Taps between pixels: bilinear filtering averages four texels per read.
            vec3 glow = bright(uv + vec2(5.5, 1.5) * px) + bright(uv + vec2(-1.5, 5.5) * px)
                      + bright(uv + vec2(-5.5, -1.5) * px) + bright(uv + vec2(1.5, -5.5) * px)
                      + bright(uv + vec2(9.5, -9.5) * px) + bright(uv + vec2(-9.5, 9.5) * px);
            color += glow * (bloom / (6.0 * max(1.0 - bloomThreshold, 0.05)));
        #endif
            color = (color - 0.5) * contrast + 0.5;
            color = mix(vec3(dot(color, luma)), color, saturation);
            vec2 centered = (uv - 0.5) * vec2(resolution.x / resolution.y, 1.0);
            color *= 1.0 - vignette * smoothstep(0.3, 0.95, length(centered));
            finalColor = vec4(clamp(color, 0.0, 1.0), 1.0);
        }
        """;
}
