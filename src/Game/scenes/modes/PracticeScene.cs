using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Modes;

/// <summary>
/// A short course to walk with the keyboard: the ninja walks and backs up with Up/Down, changes lane with
/// Left/Right and jumps with Space, past a hurdle, a crate, a spike field, a red minion and the ogre. Nothing
/// ends the walk; a drifting lantern scatters petals along the way.
/// </summary>
public static class PracticeScene
{
    public const string Name = "Practice";
    public const string Hint = "Up/Down walk   Left/Right change lane   Space jump   Esc pause";

    public const int Tiles = 12;
    public const float WalkSpeed = 12f;
    public const float JumpForce = 9f;
    public const float GravityMultiplier = 1.5f;

    /// <summary>Where things stand along the course (x) and in which lane (z).</summary>
    public static readonly Vector3 HurdleAt = new(40f, 0f, 0f);
    public static readonly Vector3 CrateAt = new(62f, 0f, -6f);
    public static readonly Vector3 SpikesAt = new(84f, 0f, 6f);
    public static readonly Vector3 MinionAt = new(120f, 0f, 0f);
    public static readonly Vector3 OgreAt = new(185f, 0f, 6f);

    public static void Build(World world) => BuildSteps.RunAll(BuildInChunks(world));

    /// <summary>The scene in chunks with its progress (0..1) between them, for a load in the background.</summary>
    public static IEnumerable<float> BuildInChunks(World world)
    {
        world.Time.FixedDelta = RunKit.StepSeconds;
        Layers.ConfigureSensing(world.Physics);
        ProgressObjects.Ensure(world);
        Sound.SoundLibrary.Register(world);
        foreach (var p in BuildSteps.Await(BuildSteps.SynthesiseSounds(), 0.05f)) yield return p;
        var sounds = RunKit.BuildSounds(world);
        RunKit.BuildMusic(world);
        RunKit.BuildLight(world);
        yield return 0.3f;

        for (var i = 0; i < Tiles; i++)
        {
            world.Clone(TrackPieces.GroundTile(), new Vector3(-20f + i * PieceSizes.Tile.X + PieceSizes.Tile.X * 0.5f, 0f, 0f), Quaternion.Identity);
            foreach (var left in new[] { true, false })
            {
                world.Clone(TrackKit.SceneryStrip(i, left), TrackKit.SceneryStart(-20f + i * PieceSizes.Tile.X, left), Quaternion.Identity);
            }
        }

        yield return 0.45f;
        world.Clone(TrackPieces.Hurdle(), HurdleAt, Quaternion.Identity);
        world.Clone(TrackPieces.Crate(), CrateAt, Quaternion.Identity);
        world.Clone(TrackPieces.SpikeField(), SpikesAt, Quaternion.Identity);
        yield return 0.55f;
        world.Clone(MinionTemplate.Build(sounds), MinionAt, Quaternion.Identity);
        yield return 0.65f;
        world.Clone(OgreTemplate.Build(sounds), OgreAt, Quaternion.Identity);
        yield return 0.75f;

        var walker = BuildWalker(world);
        RunKit.BuildCamera(world, walker.Transform);
        yield return 0.85f;
        BuildLantern(world);
        BuildHud(world, sounds);
    }

    private static SceneObject BuildWalker(World world)
    {
        var character = CharacterTemplate.Build("Player");
        SkinCatalog.Dress(character);
        character.Root.Transform.LocalPosition = new Vector3(0f, CharacterTemplate.ColliderRadius + 0.05f, 0f);
        character.Root.Add(new PlayerCntrolonpc
        {
            speed = WalkSpeed,
            jumpForce = JumpForce,
            gravityMultyplier = GravityMultiplier,
            checkRadius = RunKit.Run.CheckRadius,
            whatIsGround = Layers.GroundMask,
        });
        world.Add(character.Root);
        return character.Root;
    }

    // A paper lantern drifting down the left side of the course, dropping glowing petals.
    private static void BuildLantern(World world)
    {
        var petal = new SceneObject("Petal");
        petal.Add(new MeshRenderer(PracticeArt.Petal, PracticeArt.Glow) { CastShadow = false });
        petal.Add(new Koril.Game.Track.Autodes { desTime = 6f });

        var lantern = world.Create("Lantern", null, new Vector3(-10f, 4.5f, 10.5f));
        lantern.Add(new MeshRenderer(PracticeArt.Lantern, PracticeArt.Glow) { CastShadow = false });
        lantern.Add(new KeepMoving { obj = petal, cooldown = 0.6f });
    }

    private static void BuildHud(World world, Smanager sounds)
    {
        var canvas = HudWidgets.Canvas();
        world.Add(canvas);
        HudWidgets.Label(canvas, "Title", Name, UiRect.At(new Vector2(0f, 1f), new Vector2(36f, -16f), new Vector2(480f, 70f)), 56f, Palette.Text, TextAlignment.TopLeft, bold: true);
        HudWidgets.Label(canvas, "Hint", Hint, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1200f, 40f)), 28f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        var buttonSound = canvas.Add(new ButtonSound { Smanager = sounds });
        RunKit.BuildPause(world, canvas, buttonSound, canvas.Add(new LoadScene()), runOver: null);
    }
}
