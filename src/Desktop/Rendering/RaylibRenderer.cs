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
    private readonly InstanceBatches batches = new();
    private readonly LitProgram? lit;
    private readonly LitProgram? litInstanced;
    private readonly PostPass?[] postPasses = new PostPass?[4];
    private readonly BloomPass? bloomPass;
    private readonly Shader? sky;
    private Raylib_cs.Material material;
    private RenderTexture2D target;
    private RenderTexture2D bloomTarget;
    private bool hasTarget;
    private bool hasBloomTarget;
    private Matrix4x4[] instanceMatrices = new Matrix4x4[64];
    private Screen? installedOn;
    private LitProgram? currentProgram;
    private Platform.Rendering.Material? lastMaterial;
    private int cullMode;
    private bool disposed;

    public RaylibRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        cache = new GpuCache(log);
        material = LoadMaterialDefault();

        lit = LitProgram.Load(instanced: false);
        if (lit != null)
        {
            material.Shader = lit.Shader;
            litInstanced = LitProgram.Load(instanced: true);
            if (litInstanced == null) log.Warning("The instanced lit shader did not compile; copies of a mesh are drawn one by one.");
        }
        else
        {
            log.Error("The lit shader did not compile; drawing with raylib's default shader (no light, no fog).");
        }

        var skyShader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (IsShaderValid(skyShader)) sky = skyShader;
        else log.Warning("The sky shader did not compile; the sky is painted behind the scene instead.");

        var bloom = LoadShaderFromMemory(null, ShaderSources.BloomFragment);
        if (IsShaderValid(bloom)) bloomPass = new BloomPass(bloom);
        else log.Error("The bloom shader did not compile; screen effects go without the glow.");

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
        var (sceneWidth, sceneHeight) = ScaledSize(width, height, world.Screen.RenderScale);
        var effects = camera.Object.GetComponent<PostProcessing>();
        var glow = effects is { Enabled: true, Bloom: > 0f } && bloomPass != null;
        var pass = effects is { Enabled: true } ? postPasses[(effects.Fxaa ? 1 : 0) | (glow ? 2 : 0)] : null;

        // The 3D view goes through a picture of its own when effects read it or when it is drawn smaller than the
        // window; otherwise straight to the screen, and no picture-sized buffer is kept.
        var offscreen = (pass != null || sceneWidth != width || sceneHeight != height) && PrepareTarget(sceneWidth, sceneHeight);
        if (offscreen)
        {
            BeginTextureMode(target);
        }
        else
        {
            ReleaseTarget();
            (sceneWidth, sceneHeight) = (width, height);
        }

        ClearBackground(ToRaylib(camera.SkyHorizon));
        if (sky == null) DrawRectangleGradientV(0, 0, sceneWidth, sceneHeight, ToRaylib(camera.SkyTop), ToRaylib(camera.SkyHorizon));
        DrawScene(world, camera, (float)width / height);
        if (!offscreen) return;

        EndTextureMode();

        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        var source = new Rectangle(0, 0, sceneWidth, -sceneHeight);
        var glowing = pass != null && glow && DrawGlow(effects!, source, sceneWidth, sceneHeight);
        if (pass != null) BeginEffects(pass, effects!, sceneWidth, sceneHeight, glowing);
        // An opaque copy: with blending off the rasteriser does not read back what it overwrites.
        Rlgl.DisableColorBlend();
        DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (pass != null) EndShaderMode();
    }

    /// <summary>The size the 3D view is drawn at for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    internal static (int Width, int Height) ScaledSize(int width, int height, float scale)
    {
        scale = float.IsNaN(scale) ? 1f : Math.Clamp(scale, Screen.MinRenderScale, 1f);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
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
        ReleaseTarget();
        lit?.Unload();
        litInstanced?.Unload();
        if (bloomPass != null) UnloadShader(bloomPass.Shader);
        if (sky is { } skyShader) UnloadShader(skyShader);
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
        if (lit != null) SetFrameUniforms(world, camera);
        currentProgram = null;
        lastMaterial = null;
        cullMode = -1;

        if (litInstanced != null)
        {
            batches.Build(queue.Opaque);
            var draws = batches.Batches;
            for (var i = 0; i < draws.Count; i++)
            {
                var members = batches.Members(draws[i]);
                if (members.Length == 1) Draw(members[0]);
                else DrawInstanced(members);
            }
        }
        else
        {
            var opaque = queue.Opaque;
            for (var i = 0; i < opaque.Count; i++) Draw(opaque[i]);
        }

        if (sky != null) DrawSky(camera, aspect);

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
        SetCulling(world.GetDeterminant() < 0f ? CullBack : CullFront);
        Use(lit);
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

    // Copies of one mesh in one material, none of them mirrored (see InstanceBatches): one draw per chunk for all.
    private void DrawInstanced(ReadOnlySpan<RenderItem> members)
    {
        var renderer = members[0].Renderer;
        var gpu = cache.GetMesh(renderer.Mesh!);
        var surface = renderer.MaterialFor(0);
        if (surface == null) return;
        if (instanceMatrices.Length < members.Length) instanceMatrices = new Matrix4x4[Math.Max(members.Length, instanceMatrices.Length * 2)];
        for (var i = 0; i < members.Length; i++) instanceMatrices[i] = Matrix4x4.Transpose(members[i].WorldMatrix * mirror);

        SetCulling(CullFront);
        Use(litInstanced);
        if (surface != lastMaterial) ApplyMaterial(surface);
        for (var c = 0; c < gpu.Chunks.Count; c++)
        {
            DrawMeshInstanced(gpu.Chunks[c], material, instanceMatrices, members.Length);
            DrawCalls++;
        }
    }

    /// <summary>
    /// The sky gradient as a wall just inside the far plane, drawn after the opaque scene: the depth test then
    /// leaves out every pixel the scene already covers (the ground fills half the view), where a gradient painted
    /// first would fill the whole picture only to have most of it drawn over.
    /// </summary>
    private void DrawSky(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var distance = Math.Max(camera.Near + 0.01f, camera.Far) * 0.995f;
        var up = t.Up * (distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        var right = t.Right * (up.Length() * aspect);
        var centre = t.Position + t.Forward * distance;
        var top = ToRaylib(camera.SkyTop);
        var horizon = ToRaylib(camera.SkyHorizon);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        BeginShaderMode(sky!.Value);
        Rlgl.Begin(DrawMode.Quads);
        SkyCorner(top, centre + up - right);
        SkyCorner(horizon, centre - up - right);
        SkyCorner(horizon, centre - up + right);
        SkyCorner(top, centre + up + right);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SkyCorner(RlColor color, Vector3 corner)
    {
        var at = Mirror(corner);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    private void SetCulling(int wanted)
    {
        if (wanted == cullMode) return;
        cullMode = wanted;
        Rlgl.SetCullFace(wanted);
    }

    // The material's uniforms live in each program: after a switch the next material is set again.
    private void Use(LitProgram? program)
    {
        if (program == null || program == currentProgram) return;
        currentProgram = program;
        material.Shader = program.Shader;
        lastMaterial = null;
    }

    private void ApplyMaterial(Platform.Rendering.Material surface)
    {
        lastMaterial = surface;
        ref var albedo = ref material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = ToRaylib(surface.Color);
        albedo.Texture = surface.MainTexture is { } texture ? cache.GetTexture(texture) : DefaultTexture();
        currentProgram?.SetSurface(surface);
    }

    private void SetFrameUniforms(World world, Camera camera)
    {
        var sun = DirectionalLight.Find(world);
        var direction = Vector3.Normalize(Mirror(sun != null ? sun.Direction : defaultSun));
        var color = sun != null ? sun.Color.Scaled(sun.Intensity) : EngineColor.White;
        var ambient = sun?.AmbientColor ?? new EngineColor(0.45f, 0.5f, 0.6f);
        var fog = camera.FogColor;
        var eye = Mirror(camera.Transform.Position);
        var light = new Vector3(color.R, color.G, color.B);
        var sky = new Vector3(ambient.R, ambient.G, ambient.B);
        var haze = new Vector3(fog.R, fog.G, fog.B);
        var density = Math.Max(0f, camera.FogDensity);
        lit?.SetFrame(direction, light, sky, eye, haze, density);
        litInstanced?.SetFrame(direction, light, sky, eye, haze, density);
    }

    // The glow's bright parts, spread over a picture a quarter of the view's size; false when there is no room for it.
    private bool DrawGlow(PostProcessing effects, Rectangle source, int sceneWidth, int sceneHeight)
    {
        var width = Math.Max(1, sceneWidth / 4);
        var height = Math.Max(1, sceneHeight / 4);
        if (!PrepareBloomTarget(width, height)) return false;
        var shader = bloomPass!.Shader;
        BeginTextureMode(bloomTarget);
        SetShaderValue(shader, bloomPass.Resolution, new Vector2(sceneWidth, sceneHeight), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, bloomPass.Threshold, Math.Clamp(effects.BloomThreshold, 0f, 0.99f), ShaderUniformDataType.Float);
        BeginShaderMode(shader);

        // Drawn the same way round as the view, so the screen pass reads both pictures at the same coordinates.
        Rlgl.DisableColorBlend();
        DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndShaderMode();
        EndTextureMode();
        return true;
    }

    private void BeginEffects(PostPass pass, PostProcessing effects, int width, int height, bool glowing)
    {
        var shader = pass.Shader;
        SetShaderValue(shader, pass.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, pass.Vignette, Math.Clamp(effects.Vignette, 0f, 1f), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.Saturation, Math.Max(0f, effects.Saturation), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.Contrast, Math.Max(0f, effects.Contrast), ShaderUniformDataType.Float);
        SetShaderValue(shader, pass.Bloom, glowing ? Math.Max(0f, effects.Bloom) : 0f, ShaderUniformDataType.Float);
        BeginShaderMode(shader);
        if (glowing) SetShaderValueTexture(shader, pass.Glow, bloomTarget.Texture);
    }

    private void ReleaseTarget()
    {
        if (hasTarget) UnloadRenderTexture(target);
        if (hasBloomTarget) UnloadRenderTexture(bloomTarget);
        hasTarget = false;
        hasBloomTarget = false;
    }

    private bool PrepareBloomTarget(int width, int height)
    {
        if (hasBloomTarget && bloomTarget.Texture.Width == width && bloomTarget.Texture.Height == height) return true;
        if (hasBloomTarget) UnloadRenderTexture(bloomTarget);
        bloomTarget = LoadRenderTexture(width, height);
        hasBloomTarget = IsRenderTextureValid(bloomTarget);
        if (!hasBloomTarget) return false;
        SetTextureWrap(bloomTarget.Texture, Raylib_cs.TextureWrap.Clamp);
        SetTextureFilter(bloomTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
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

    private sealed class PostPass
    {
        public readonly Shader Shader;
        public readonly int Resolution, Vignette, Saturation, Contrast, Bloom, Glow;

        public PostPass(Shader shader)
        {
            Shader = shader;
            Resolution = GetShaderLocation(shader, "resolution");
            Vignette = GetShaderLocation(shader, "vignette");
            Saturation = GetShaderLocation(shader, "saturation");
            Contrast = GetShaderLocation(shader, "contrast");
            Bloom = GetShaderLocation(shader, "bloom");
            Glow = GetShaderLocation(shader, "texture1");
        }
    }

    private sealed class BloomPass
    {
        public readonly Shader Shader;
        public readonly int Resolution, Threshold;

        public BloomPass(Shader shader)
        {
            Shader = shader;
            Resolution = GetShaderLocation(shader, "resolution");
            Threshold = GetShaderLocation(shader, "bloomThreshold");
        }
    }
}
