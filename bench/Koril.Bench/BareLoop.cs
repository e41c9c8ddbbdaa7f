/*
 * Copies one view of a world into a flat list of mesh parts and draws that list through raylib, so
 * a frame's cost is close to that of the draw calls alone. The constructor loads shaders and
 * render textures and so needs an open window. Take must come before Frame: it fills the part
 * list, camera, sky colours and effect values, and sets the light and fog uniforms. Frame then
 * only replays that state as often as it is called, and Dispose frees the GPU objects.
 */
using System.Numerics;
using Koril.Desktop.Rendering;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Koril.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Koril.Bench;

/// <summary>
/// The yardstick for the game's frame: a plain Raylib-cs loop that draws what the game's camera saw in one frame
/// (the same meshes, materials, matrices, sky and light) with the game's own shaders, one DrawMesh per mesh part
/// at the window's full size, and nothing else: no scene to update, no UI, no batching, no culling of its own.
/// With the screen effects it draws into a picture and runs the game's bloom and screen passes over it.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    /// <summary>
    /// Negates Z, turning the engine's space into the one drawn here; Flip does the same for single
    /// vectors, and the two must agree or camera and meshes part ways.
    /// </summary>
    private static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuCache uploads;
    private readonly Shader lit;
    private readonly Shader bloom;
    private readonly Shader screen;
    private readonly int uvTransform, emission, unlit, fogAmount;
    private readonly List<Part> parts = new();
    private Raylib_cs.Material material;
    private RenderTexture2D picture;
    private RenderTexture2D glow;
    private Camera3D view;
    private RlColor skyTop, skyHorizon;
    /// <summary>
    /// Index in parts of the first transparent part; equal to parts.Count when there is none.
    /// </summary>
    private int opaqueParts;
    private float near, far;
    private Vector4 frameValues;
    private PostProcessing? effects;

    public BareLoop(Log log)
    {
        uploads = new GpuCache(log);
        lit = LoadShaderFromMemory(ShaderSources.LitVertex(instanced: false), ShaderSources.LitFragment);
        bloom = LoadShaderFromMemory(null, ShaderSources.BloomFragment);
        screen = LoadShaderFromMemory(null, ShaderSources.PostFragment(fxaa: false, bloom: true));
        material = LoadMaterialDefault();
        material.Shader = lit;
        uvTransform = GetShaderLocation(lit, "uvTransform");
        emission = GetShaderLocation(lit, "emission");
        unlit = GetShaderLocation(lit, "unlit");
        fogAmount = GetShaderLocation(lit, "fogAmount");
        // Both pictures keep the size the window has now, the glow a quarter of it each way:
        // 1920x1080 gives 480x270. Frame reads the window's size afresh, so it must not change in
        // between.
        picture = LoadRenderTexture(GetRenderWidth(), GetRenderHeight());
        glow = LoadRenderTexture(GetRenderWidth() / 4, GetRenderHeight() / 4);
        foreach (var t in new[] { picture.Texture, glow.Texture })
        {
            // Clamping stops samples beyond an edge from wrapping to the opposite side, and
            // bilinear filtering smooths the small glow when it is stretched over the window.
            SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
            SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        }
    }

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls => parts.Count;

    /// <summary>Takes what the main camera of <paramref name="world"/> sees now as the picture to draw.</summary>
    public void Take(World world)
    {
        var camera = Camera.Main(world) ?? throw new InvalidOperationException("no camera to copy");
        var queue = new RenderQueue();
        queue.Build(world, camera, (float)GetRenderWidth() / GetRenderHeight());
        parts.Clear();
        foreach (var item in queue.Opaque) Add(item);
        // Taken between the two loops, so it marks where Frame must stop writing depth.
        opaqueParts = parts.Count;
        foreach (var item in queue.Transparent) Add(item);

        var t = camera.Transform;
        view = new Camera3D
        {
            Position = Flip(t.Position),
            Target = Flip(t.Position + t.Forward),
            Up = Flip(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        skyTop = Rl(camera.SkyTop);
        skyHorizon = Rl(camera.SkyHorizon);
        near = Math.Max(0.001f, camera.Near);
        // Keeps the far plane beyond the near one whatever the camera says: Near 0.1 with Far 0.05
        // gives 0.11.
        far = Math.Max(camera.Near + 0.01f, camera.Far);
        effects = camera.Object.GetComponent<PostProcessing>();

        var sun = DirectionalLight.Find(world)!;
        var light = sun.Color.Scaled(sun.Intensity);
        // Uniforms stay with the shader program, so the light, view and fog values set here hold
        // for each later Frame until the next Take. Intensity is already multiplied into the light
        // colour; the ambient colour is passed as it is.
        SetShaderValue(lit, GetShaderLocation(lit, "lightDirection"), Vector3.Normalize(Flip(sun.Direction)), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, GetShaderLocation(lit, "lightColor"), new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, GetShaderLocation(lit, "ambientColor"), new Vector3(sun.AmbientColor.R, sun.AmbientColor.G, sun.AmbientColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, GetShaderLocation(lit, "viewPosition"), Flip(t.Position), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, GetShaderLocation(lit, "fogColor"), new Vector3(camera.FogColor.R, camera.FogColor.G, camera.FogColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, GetShaderLocation(lit, "fogDensity"), camera.FogDensity, ShaderUniformDataType.Float);
        // Vignette, saturation, contrast and bloom, in the order Frame unpacks them. Without a
        // PostProcessing component the values are neutral: 0, 1, 1 and 0.
        frameValues = new Vector4(effects?.Vignette ?? 0f, effects?.Saturation ?? 1f, effects?.Contrast ?? 1f, effects?.Bloom ?? 0f);
    }

    /// <summary>One frame, from BeginDrawing to EndDrawing.</summary>
    public void Frame(bool withEffects)
    {
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        BeginDrawing();
        if (withEffects) BeginTextureMode(picture);
        ClearBackground(skyHorizon);
        DrawRectangleGradientV(0, 0, width, height, skyTop, skyHorizon);
        // Must come before BeginMode3D, which builds its projection from the clip planes set at
        // that moment.
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(view);
        Platform.Rendering.Material? last = null;
        // Matches neither face value, so the first part sets its cull face; last starts as null
        // for the same reason.
        var cull = -1;
        for (var i = 0; i < parts.Count; i++)
        {
            if (i == opaqueParts)
            {
                // Flushes what rlgl has queued before the state changes. Transparent parts are
                // still tested against the opaque depth but write none, so one cannot hide another
                // drawn after it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            var part = parts[i];
            if (part.Cull != cull) Rlgl.SetCullFace(cull = part.Cull);
            // Neighbouring parts with the same surface share one upload of uniforms, so the cost
            // of a frame depends on the queue's order as well as its length.
            if (part.Surface != last)
            {
                last = part.Surface;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = part.Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = part.Texture;
                SetShaderValue(lit, uvTransform, part.Uv, ShaderUniformDataType.Vec4);
                SetShaderValue(lit, emission, part.Emission, ShaderUniformDataType.Vec3);
                SetShaderValue(lit, unlit, part.Unlit, ShaderUniformDataType.Float);
                SetShaderValue(lit, fogAmount, part.Fog, ShaderUniformDataType.Float);
            }

            DrawMesh(part.Mesh, material, part.Transform);
        }

        Rlgl.DrawRenderBatchActive();
        // Clearing the depth buffer obeys the depth mask, so leaving it off would carry this
        // frame's depth into the next.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        EndMode3D();
        // Puts back raylib's default planes, so that the camera's do not leak into later 3D
        // drawing.
        Rlgl.SetClipPlanes(0.01, 1000.0);
        if (withEffects)
        {
            EndTextureMode();
            // Render textures are stored bottom row first; the negative height turns the picture
            // upright as it is drawn.
            var source = new Rectangle(0, 0, width, -height);
            BeginTextureMode(glow);
            SetShaderValue(bloom, GetShaderLocation(bloom, "resolution"), new Vector2(width, height), ShaderUniformDataType.Vec2);
            SetShaderValue(bloom, GetShaderLocation(bloom, "bloomThreshold"), effects?.BloomThreshold ?? 0.8f, ShaderUniformDataType.Float);
            BeginShaderMode(bloom);
            DrawTexturePro(picture.Texture, source, new Rectangle(0, 0, glow.Texture.Width, glow.Texture.Height), Vector2.Zero, 0f, RlColor.White);
            EndShaderMode();
            EndTextureMode();
            SetShaderValue(screen, GetShaderLocation(screen, "resolution"), new Vector2(width, height), ShaderUniformDataType.Vec2);
            SetShaderValue(screen, GetShaderLocation(screen, "vignette"), frameValues.X, ShaderUniformDataType.Float);
            SetShaderValue(screen, GetShaderLocation(screen, "saturation"), frameValues.Y, ShaderUniformDataType.Float);
            SetShaderValue(screen, GetShaderLocation(screen, "contrast"), frameValues.Z, ShaderUniformDataType.Float);
            SetShaderValue(screen, GetShaderLocation(screen, "bloom"), frameValues.W, ShaderUniformDataType.Float);
            BeginShaderMode(screen);
            // Has to follow BeginShaderMode: switching shaders flushes the batch, and a flush
            // forgets the extra textures bound for it.
            SetShaderValueTexture(screen, GetShaderLocation(screen, "texture1"), glow.Texture);
            DrawTexturePro(picture.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            EndShaderMode();
        }

        EndDrawing();
    }

    public void Dispose()
    {
        uploads.Dispose();
        UnloadRenderTexture(picture);
        UnloadRenderTexture(glow);
        UnloadShader(lit);
        UnloadShader(bloom);
        UnloadShader(screen);
        // UnloadMaterial also unloads a shader or texture that is not raylib's default. The lit
        // shader is already gone and the albedo texture belongs to uploads, so both are swapped
        // for defaults first, to avoid freeing them twice.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = White();
        UnloadMaterial(material);
    }

    /// <summary>
    /// Appends one part for each chunk of the item's mesh that has a material. Values are copied
    /// here, so Frame looks nothing up and later changes to the material do not show until the next
    /// Take.
    /// </summary>
    private void Add(RenderItem item)
    {
        var renderer = item.Renderer;
        var gpu = uploads.GetMesh(renderer.Mesh!);
        var world = item.WorldMatrix;
        // System.Numerics keeps translation in the last row, raylib in the last column, hence the
        // transpose. A translation of (1, 2, 3) becomes (1, 2, -3) and moves to that column.
        var transform = Matrix4x4.Transpose(world * mirror);
        // The mirror reverses the winding of triangles, so an ordinary object (scale 2, 1, 1,
        // determinant 2) culls rlgl's face 0, the front. An object that is itself mirrored (scale
        // -1, 1, 1, determinant -1) is reversed twice and culls 1, the back.
        var cull = world.GetDeterminant() < 0f ? 1 : 0;
        for (var c = 0; c < gpu.Chunks.Count; c++)
        {
            // Materials belong to submeshes, so the chunk is first mapped back to its submesh.
            var surface = renderer.MaterialFor(gpu.SubMeshOfChunk[c]);
            if (surface == null) continue;
            parts.Add(new Part
            {
                Mesh = gpu.Chunks[c],
                Surface = surface,
                Transform = transform,
                Cull = cull,
                Color = Rl(surface.Color),
                Texture = surface.MainTexture is { } texture ? uploads.GetTexture(texture) : White(),
                Uv = new Vector4(surface.Tiling.X, surface.Tiling.Y, surface.Offset.X, surface.Offset.Y),
                Emission = new Vector3(surface.Emission.R, surface.Emission.G, surface.Emission.B),
                Unlit = surface.Unlit ? 1f : 0f,
                Fog = surface.Fog ? 1f : 0f,
            });
        }
    }

    /// <summary>
    /// Describes raylib's built-in white pixel by its id, so untextured surfaces need no upload of
    /// their own.
    /// </summary>
    private static Texture2D White() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor Rl(EngineColor c) =>
        new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    private struct Part
    {
        public Raylib_cs.Mesh Mesh;
        /// <summary>
        /// Kept for telling whether the surface changes between parts; the values drawn are the
        /// copies below.
        /// </summary>
        public Platform.Rendering.Material Surface;
        public Matrix4x4 Transform;
        public int Cull;
        public RlColor Color;
        public Texture2D Texture;
        public Vector4 Uv;
        public Vector3 Emission;
        public float Unlit;
        public float Fog;
    }
}
