/*
 * Builds the whole demo in one pass, with every count taken from a Layout, so the small track and
 * the benchmark's big one come from the same code. Order matters where one object is handed to
 * another: the status label exists before the gates that write on it, the runners before the
 * camera that follows the first of them, and the chime's player before the button that triggers
 * it. The class keeps no state between builds; once the world runs, the behaviours attached here
 * do the rest.
 */
using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Platform;

namespace Koril.Game.Scenes.Demo;

/// <summary>
/// A small lit test track that shows the engine at work until the game's own scenes exist: boxes to run on,
/// characters that fall onto them and run, trigger gates that write on a label, a button that plays a chime.
/// </summary>
public static class DemoScene
{
    public const int GroundLayer = 8;

    /// <summary>How much the demo holds; the benchmark asks for a bigger one.</summary>
    public sealed record Layout(int Tiles = 60, int Runners = 1, int Gates = 4, float TileLength = 5f);

    /// <summary>
    /// 60 tiles of 5 units make a track 300 units long.
    /// </summary>
    public static readonly Layout Default = new();

    /// <summary>The size of world the engine benchmark measures.</summary>
    public static readonly Layout Benchmark = new(Tiles: 600, Runners: 30, Gates: 50);

    public static void Build(World world) => Build(world, Default);

    /// <summary>
    /// Everything is placed with x along the track, y up from the running surface at 0, and z
    /// across it, the three lanes centred on -6, 0 and 6. It only adds objects and clears nothing,
    /// so the world should be fresh.
    /// </summary>
    public static void Build(World world, Layout layout)
    {
        world.Time.FixedDelta = 0.02f;
        ProgressObjects.Ensure(world);
        // Tile and line meshes and their materials are made once, before the loop, and shared by
        // all the tiles; changing one changes the look of the whole track.
        var tileMesh = MeshFactory.Box(new Vector3(layout.TileLength, 1f, 18f));
        var grass = new Material(new Color(0.42f, 0.72f, 0.36f), TextureFactory.Noise(64, 8, new Color(0.9f, 1f, 0.9f), new Color(0.75f, 0.85f, 0.7f), seed: 3)) { Name = "Grass" };
        var sand = new Material(new Color(0.93f, 0.82f, 0.58f), TextureFactory.Noise(64, 8, Color.White, new Color(0.85f, 0.8f, 0.75f), seed: 5)) { Name = "Sand" };
        var laneLine = new Material(new Color(1f, 1f, 1f, 1f)) { Name = "Lane line", Unlit = true };
        var lineMesh = MeshFactory.Box(new Vector3(layout.TileLength * 0.6f, 0.05f, 0.25f));

        var track = world.Create("Track");
        for (var i = 0; i < layout.Tiles; i++)
        {
            // The box is 1 high and centred at -0.5, which puts its top at y = 0. Tiles are spaced
            // by their own length, so they meet without gaps; the first is centred on x = 0 and
            // starts half a tile before it.
            var tile = world.Create("Tile " + i, track, new Vector3(i * layout.TileLength, -0.5f, 0f));
            tile.Tag = Tags.Ground;
            tile.Layer = GroundLayer;
            tile.Add(new BoxCollider { Size = new Vector3(layout.TileLength, 1f, 18f) });
            tile.Add(new MeshRenderer(tileMesh, i % 2 == 0 ? grass : sand));
            foreach (var z in new[] { -3f, 3f })
            {
                // At 3 units either side of the middle, the lines fall between the 6-unit lanes.
                // The strip's top is at 0.545 and the tile's at 0.5, so it shows just above the
                // surface.
                world.Create("Line", tile, new Vector3(0f, 0.52f, z)).Add(new MeshRenderer(lineMesh, laneLine));
            }
        }

        var gateMesh = MeshFactory.Box(new Vector3(0.6f, 4f, 18f));
        var gateMaterial = new Material(new Color(1f, 0.55f, 0.1f, 0.85f), TextureFactory.Stripes(64, 6)) { Name = "Gate", Emission = new Color(0.25f, 0.1f, 0f) };
        var canvas = world.Create("HUD");
        canvas.Add(new Canvas { ReferenceResolution = new Vector2(1280, 720), Match = 0.5f });
        var status = Label(canvas, "Status", "Run, little ninja", new Vector2(0.5f, 1f), new Vector2(0, -110), 40f);
        for (var i = 0; i < layout.Gates; i++)
        {
            // Dividing by one more than the gate count spaces the gates evenly and keeps them off
            // both ends: 300 units and 4 gates give x = 60, 120, 180 and 240.
            var x = (i + 1) * layout.Tiles * layout.TileLength / (layout.Gates + 1);
            var gate = world.Create("Gate " + i, null, new Vector3(x, 2f, 0f));
            // A trigger reports who enters without stopping them, and at 18 wide it spans all
            // three lanes, so no runner can go round it.
            gate.Add(new BoxCollider { Size = new Vector3(0.6f, 4f, 18f), IsTrigger = true });
            gate.Add(new MeshRenderer(gateMesh, gateMaterial));
            gate.Add(new DemoGate { label = status, message = $"Gate {i + 1} of {layout.Gates} passed" });
        }

        var bodyMesh = MeshFactory.Capsule(0.5f, 1.8f);
        var headMesh = MeshFactory.Sphere(0.42f);
        var ninja = new Material(new Color(0.16f, 0.17f, 0.24f)) { Name = "Ninja" };
        var scarf = new Material(new Color(0.95f, 0.2f, 0.25f)) { Name = "Scarf", Emission = new Color(0.2f, 0.02f, 0.02f) };
        SceneObject? lead = null;
        for (var i = 0; i < layout.Runners; i++)
        {
            // Runners take lanes -1, 0, 1 in turn, so the first one starts at z = -6.
            var lane = i % 3 - 1;
            var runner = world.Create(i == 0 ? "Koril" : "Runner " + i, null, new Vector3(2f + i * 3f, 4f + i % 5, lane * 6f));
            runner.Tag = Tags.Player;
            runner.Add(new Body { FreezeRotation = true, Mass = 1f });
            runner.Add(new SphereCollider { Radius = 0.9f });
            runner.Add(new MeshRenderer(bodyMesh, ninja));
            // Speeds cycle through 12 to 15, so the runners spread out. The end mark is 290 on the
            // default track, 7.5 units short of the last tile's edge at 297.5.
            runner.Add(new DemoRunner { speed = 12f + i % 4, trackEnd = (layout.Tiles - 2) * layout.TileLength });
            world.Create("Head", runner, new Vector3(0f, 0.75f, 0f)).Add(new MeshRenderer(headMesh, ninja));
            world.Create("Scarf", runner, new Vector3(0f, 0.45f, 0f)).Add(new MeshRenderer(MeshFactory.Box(new Vector3(0.95f, 0.18f, 0.95f)), scarf));
            // Keeps the first runner only; a layout with no runners leaves this null, and the
            // camera gets no target.
            lead ??= runner;
        }

        var sun = world.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 60f, 0f);
        sun.Add(new DirectionalLight { Intensity = 1.1f });

        var camera = world.Create("Main Camera", null, new Vector3(-9f, 6f, 0f));
        camera.Add(new Camera { FieldOfView = 60f, FogDensity = 0.008f, Far = 400f });
        camera.Add(new PostProcessing());
        camera.Add(new DemoFollowCamera { target = lead?.Transform });

        Label(canvas, "Title", "Koril", new Vector2(0.5f, 1f), new Vector2(0, -50), 56f);
        var chime = ChimeClip();
        var speaker = world.Create("Speaker");
        var source = speaker.Add(new AudioSource());
        var sound = speaker.Add(new DemoSoundButton { source = source, clip = chime });
        var button = canvas.CreateChild("Sound Button");
        button.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(280, 72)));
        button.Add(new UiImage { Sprite = Sprite.Panel(18f, 3f), Tint = new Color(0.98f, 0.75f, 0.2f) });
        button.Add(new UiButton()).AddClick(sound.Press);
        var caption = button.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = "Play a chime", FontSize = 30f, Color = new Color(0.2f, 0.12f, 0.05f), Outline = false });
    }

    /// <summary>
    /// Returns the text component rather than its object, so a caller can hand it on to whatever
    /// updates the text. The box height follows the font size: 40 gives 56.
    /// </summary>
    private static TextLabel Label(SceneObject canvas, string name, string text, Vector2 anchor, Vector2 position, float size)
    {
        var obj = canvas.CreateChild(name);
        obj.Add(UiRect.At(anchor, position, new Vector2(1000, size * 1.4f)));
        return obj.Add(new TextLabel { Text = text, FontSize = size });
    }

    /// <summary>
    /// Two sine tones a fifth apart (880 and 1320 Hz), the upper one quieter, are shaped separately
    /// and then mixed. Normalising comes last, so the level holds for the sum and not for each
    /// tone.
    /// </summary>
    private static AudioClip ChimeClip()
    {
        var a = ClipSynth.Adsr(ClipSynth.Tone(Waveform.Sine, 880f, 0.6f, 0.5f), 0.005f, 0.1f, 0.3f, 0.45f);
        var b = ClipSynth.Adsr(ClipSynth.Tone(Waveform.Sine, 1320f, 0.6f, 0.3f), 0.005f, 0.08f, 0.2f, 0.5f);
        return ClipSynth.ToClip("Chime", ClipSynth.Normalize(ClipSynth.Mix(a, b), 0.7f));
    }
}
