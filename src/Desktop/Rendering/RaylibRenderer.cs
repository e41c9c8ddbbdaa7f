using System.Numerics;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Koril.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Koril.Desktop.Rendering;

/// <summary>
/// Draws a world's scene with raylib into the current frame: the sky, every visible mesh renderer lit by the
/// scene's sun and fogged toward the camera's fog colour, then the screen effects. The host brackets
/// <see cref="Render"/> with BeginDrawing/EndDrawing and draws the UI after it. Create it after InitWindow.
/// </summary>
/// <remarks>
/// The world is left-handed (+z forward) and raylib right-handed: everything is mirrored in z on the way in
/// (object matrices, camera, light), so the picture is the world's own. The mirror turns triangles around,
/// which is why front faces are culled where a right-handed mesh would cull back faces.
/// </remarks>
public sealed unsafe class RaylibRenderer : IDisposable, IScreenCapture
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const double DefaultNear = 0.01;
    private const double DefaultFar = 1000.0;

    private static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Vector3 defaultSun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    private readonly Log log;
    private readonly GpuCache cache;
    private readonly RenderQueue queue = new();
    private readonly Shader litShader;
    private readonly bool litValid;
    private readonly LitLocations lit;
    private readonly PostPass?[] postPasses = new PostPass?[4];
    private Raylib_cs.Material material;
    private RenderTexture2D target;
    private bool hasTarget;
    private Screen? installedOn;
    private Platform.Rendering.Material? lastMaterial;
    private int cullMode;
    private bool disposed;

    public RaylibRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        cache = new GpuCache(log);
        material = LoadMaterialDefault();

        litShader = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        litValid = IsShaderValid(litShader);
        if (litValid)
        {
            material.Shader = litShader;
            lit = new LitLocations(litShader);
        }
        else
        {
            log.Error("The lit shader did not compile; drawing with raylib's default shader (no light, no fog).");
        }

        for (var variant = 0; variant < postPasses.Length; variant++)
        {
            var shader = LoadShaderFromMemory(null, ShaderSources.PostFragment(fxaa: (variant & 1) != 0, bloom: (variant & 2) != 0));
            if (IsShaderValid(shader)) postPasses[variant] = new PostPass(shader);
            else log.Error($"A screen-effects shader (variant {variant}) did not compile; those effects stay off.");
        }
    }

    /// <summary>Draws calls issued in the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers left out in the last <see cref="Render"/> (behind the camera, outside the view or in the fog).</summary>
    public int CulledRenderers => queue.Culled;

    /// <summary>
    /// Draws the scene of <paramref name="world"/> seen by its main camera into the current frame, and makes this
    /// renderer the world's screen capture. Without a camera the frame is left as it is.
    /// </summary>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (installedOn != world.Screen)
        {
            if (installedOn?.Capture == this) installedOn.Capture = null;
            installedOn = world.Screen;
            installedOn.Capture = this;
        }

        DrawCalls = 0;
        cache.BeginFrame();
        var camera = Camera.Main(world);
        if (camera == null) return;

        var width = Math.Max(1, GetRenderWidth());
        var height = Math.Max(1, GetRenderHeight());
        var effects = camera.Object.GetComponent<PostProcessing>();
        var pass = effects is { Enabled: true } ? postPasses[(effects.Fxaa ? 1 : 0) | (effects.Bloom > 0f ? 2 : 0)] : null;
        var useEffects = pass != null && PrepareTarget(width, height);
        if (useEffects) BeginTextureMode(target);
        else ReleaseTarget(); // effects off: straight to the screen, and no picture-sized buffer kept for them

        ClearBackground(ToRaylib(camera.SkyHorizon));
        DrawRectangleGradientV(0, 0, width, height, ToRaylib(camera.SkyTop), ToRaylib(camera.SkyHorizon));
        DrawScene(world, camera, (float)width / height);

        if (useEffects)
        {
            EndTextureMode();
            DrawEffects(pass!, effects!, width, height);
        }
    }

    /// <summary>
    /// Writes what has been drawn this frame to <paramref name="path"/> as a 24-bit RGB PNG ("8-bit/color RGB").
    /// Call it after drawing and before EndDrawing. False, with one log line, when the file cannot be written.
    /// </summary>
    public bool CaptureScreen(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (disposed) return false;
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                log.Error($"Screenshot {path} failed: the frame could not be read.");
                return false;
            }

            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!RaylibPng.Save(path, image.Width, image.Height, pixels, 3))
            {
                log.Error($"Screenshot {path} failed: the file could not be written.");
                return false;
            }

            log.Info($"Screenshot saved to {path} ({image.Width}x{image.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot {path} failed: {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The frame drawn so far as RGBA pixels (alpha 255), rows top first; call it before EndDrawing.</summary>
    public Platform.Rendering.Texture? ReadPixels()
    {
        if (disposed) return null;
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Platform.Rendering.Texture(image.Width, image.Height, "Screen");
            new ReadOnlySpan<byte>(image.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
            for (var i = 3; i < texture.Pixels.Length; i += 4) texture.Pixels[i] = 255;
            return texture;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    bool IScreenCapture.SavePng(string path) => CaptureScreen(path);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (installedOn?.Capture == this) installedOn.Capture = null;
        cache.Dispose();
        if (hasTarget) UnloadRenderTexture(target);
        if (litValid) UnloadShader(litShader);
        foreach (var pass in postPasses)
        {
            if (pass != null) UnloadShader(pass.Shader);
        }

        // The material's shader and maps point at things unloaded above or owned by raylib: detach them first.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        UnloadMaterial(material);
    }

    private void DrawScene(World world, Camera camera, float aspect)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D
        {
            Position = Mirror(eye),
            Target = Mirror(eye + t.Forward),
            Up = Mirror(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        queue.Build(world, camera, aspect);
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        BeginMode3D(view);
        if (litValid) SetFrameUniforms(world, camera);
        lastMaterial = null;
        cullMode = -1;

        var opaque = queue.Opaque;
        for (var i = 0; i < opaque.Count; i++) Draw(opaque[i]);

        var transparent = queue.Transparent;
        if (transparent.Count > 0)
        {
            // See-through surfaces test depth but do not write it, so those behind them still show.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) Draw(transparent[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        EndMode3D();
        Rlgl.SetClipPlanes(DefaultNear, DefaultFar);
    }

    private void Draw(RenderItem item)
    {
        var renderer = item.Renderer;
        var gpu = cache.GetMesh(renderer.Mesh!);
        var world = item.WorldMatrix;

        // A mirrored object is mirrored twice with the world's mirror: its triangles face the usual way again.
        var wanted = world.GetDeterminant() < 0f ? CullBack : CullFront;
        if (wanted != cullMode)
        {
            cullMode = wanted;
            Rlgl.SetCullFace(wanted);
        }

        var transform = Matrix4x4.Transpose(world * mirror);
        for (var c = 0; c < gpu.Chunks.Count; c++)
        {
            var surface = renderer.MaterialFor(gpu.SubMeshOfChunk[c]);
            if (surface == null) continue;
            if (surface != lastMaterial) ApplyMaterial(surface);
            DrawMesh(gpu.Chunks[c], material, transform);
            DrawCalls++;
        }
    }

    private void ApplyMaterial(Platform.Rendering.Material surface)
    {
        lastMaterial = surface;
        ref var albedo = ref material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = ToRaylib(surface.Color);
        albedo.Texture = surface.MainTexture is { } texture ? cache.GetTexture(texture) : DefaultTexture();
        if (!litValid) return;
        var uv = new Vector4(surface.Tiling.X, surface.Tiling.Y, surface.Offset.X, surface.Offset.Y);
        SetShaderValue(litShader, lit.UvTransform, uv, ShaderUniformDataType.Vec4);
        var glow = new Vector3(surface.Emission.R, surface.Emission.G, surface.Emission.B);
        SetShaderValue(litShader, lit.Emission, glow, ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, lit.Unlit, surface.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(litShader, lit.FogAmount, surface.Fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void SetFrameUniforms(World world, Camera camera)
    {
        var sun = DirectionalLight.Find(world);
        var direction = sun != null ? sun.Direction : defaultSun;
        var color = sun != null ? sun.Color.Scaled(sun.Intensity) : EngineColor.White;
        var ambient = sun?.AmbientColor ?? new EngineColor(0.45f, 0.5f, 0.6f);
        SetShaderValue(litShader, lit.LightDirection, Vector3.Normalize(Mirror(direction)), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, lit.LightColor, new Vector3(color.R, color.G, color.B), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, lit.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, lit.ViewPosition, Mirror(camera.Transform.Position), ShaderUniformDataType.Vec3);
        var fog = camera.FogColor;
        SetShaderValue(litShader, lit.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, lit.FogDensity, Math.Max(0f, camera.FogDensity), ShaderUniformDataType.Float);
    }

    private void DrawEffects(PostPass pass, PostProcessing effects, int width, int height)
    {
        var shader = pass.Shader;
        SetShaderValue(shader, pass.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, pass.Vignette, Math.Clamp(effects.Vignette, 0f, 1f), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.Saturation, Math.Max(0f, effects.Saturation), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.Contrast, Math.Max(0f, effects.Contrast), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.Bloom, Math.Max(0f, effects.Bloom), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.BloomThreshold, Math.Clamp(effects.BloomThreshold, 0f, 0.99f), ShaderUniformDataType.Float);
        BeginShaderMode(shader);

        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RlColor.White);
        EndShaderMode();
    }

    private void ReleaseTarget()
    {
        if (!hasTarget) return;
        UnloadRenderTexture(target);
        hasTarget = false;
    }

    private bool PrepareTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (hasTarget) UnloadRenderTexture(target);
        target = LoadRenderTexture(width, height);
        hasTarget = IsRenderTextureValid(target);
        if (!hasTarget)
        {
            log.Error($"Could not create a {width}x{height} render target; screen effects are off until the next resize.");
            return false;
        }

        // The default repeat would let blur taps at one edge read the opposite edge.
        SetTextureWrap(target.Texture, Raylib_cs.TextureWrap.Clamp);
        SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    private static Texture2D DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor ToRaylib(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    private readonly struct LitLocations
    {
        public readonly int UvTransform, LightDirection, LightColor, AmbientColor, Emission, Unlit, FogAmount, ViewPosition, FogColor, FogDensity;

        public LitLocations(Shader shader)
        {
            UvTransform = GetShaderLocation(shader, "uvTransform");
            LightDirection = GetShaderLocation(shader, "lightDirection");
            LightColor = GetShaderLocation(shader, "lightColor");
            AmbientColor = GetShaderLocation(shader, "ambientColor");
            Emission = GetShaderLocation(shader, "emission");
            Unlit = GetShaderLocation(shader, "unlit");
            FogAmount = GetShaderLocation(shader, "fogAmount");
            ViewPosition = GetShaderLocation(shader, "viewPosition");
            FogColor = GetShaderLocation(shader, "fogColor");
            FogDensity = GetShaderLocation(shader, "fogDensity");
        }
    }

    private sealed class PostPass
    {
        public readonly Shader Shader;
        public readonly int Resolution, Vignette, Saturation, Contrast, Bloom, BloomThreshold;

        public PostPass(Shader shader)
        {
            Shader = shader;
            Resolution = GetShaderLocation(shader, "resolution");
            Vignette = GetShaderLocation(shader, "vignette");
            Saturation = GetShaderLocation(shader, "saturation");
            Contrast = GetShaderLocation(shader, "contrast");
            Bloom = GetShaderLocation(shader, "bloom");
            BloomThreshold = GetShaderLocation(shader, "bloomThreshold");
        }
    }
}
