using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Run;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Modes;

/// <summary>
/// The plain run on a generated track with the plainer character: one life, no revive, no shuriken stock (every tap
/// throws). A lantern spirit waits on the start line ahead of the ninja: it surges forward when the ninja jumps and
/// hops when a shuriken is thrown; left behind, it comes back ahead on the start line's lane, so there is always a light to chase.
/// </summary>
public static class SprintScene
{
    public const string Name = "Sprint";
    public const string PacerName = "Pacer";

    public static class Pace
    {
        public const int FirstPattern = 4;
        public const int TilesPerPattern = 2;
        public const int UniqueRate = 10;

        /// <summary>Where the spirit waits: on the middle lane, ahead of the ninja.</summary>
        public static readonly Vector3 PacerStart = new(14f, 1.2f, 0f);

        /// <summary>Faster than the run, so each surge pulls it ahead for a moment.</summary>
        public const float PacerSpeed = RunKit.Run.Speed * 1.6f;

        public const float PacerRadius = 0.6f;
    }

    public static void Build(World world) => BuildSteps.RunAll(BuildInChunks(world));

    /// <summary>The scene in chunks with its progress (0..1) between them, for a load in the background.</summary>
    public static IEnumerable<float> BuildInChunks(World world)
    {
        var built = new Built<RunKit>();
        var track = new Built<TrackKit>();
        foreach (var p in GeneratedTrack.PatternRunInChunks(world, Name, ModeIndices.Sprint, Pace.FirstPattern, Pace.TilesPerPattern, Pace.UniqueRate, built, track)) yield return p;
        var run = built.Value!;
        SwapCharacter(run);
        Pacer(world, run.Character.Root.Transform);
    }

    // The kit dresses the run-mode character; this mode trades it for the plainer one, and drops what only that one uses.
    private static void SwapCharacter(RunKit run)
    {
        var root = run.Character.Root;
        var old = run.Controller;
        root.RemoveComponent(old);
        if (root.GetComponent<DashSlashWindow>() is { } window) root.RemoveComponent(window);
        foreach (var feeler in root.GetComponentsInChildren<LeftRightDetect>()) feeler.Object.RemoveComponent(feeler);

        root.Add(new playerSystem
        {
            generator = old.generator,
            target = old.target,
            destroyer = old.destroyer,
            Proj = old.Proj,
            shootPos = old.shootPos,
            speed = old.speed,
            jumpForce = old.jumpForce,
            gravityMultyplier = old.gravityMultyplier,
            checkRadius = old.checkRadius,
            whatIsGround = old.whatIsGround,
            screenSen = old.screenSen,
            speedDash = old.speedDash,
            manaRegen = old.manaRegen,
        });

        // No stock to show, and no second life to buy.
        run.Hud.Shuriken.Root.SetActive(false);
        run.Hud.EndPanel.Revive.Object.SetActive(false);
    }

    private static void Pacer(World world, Transform runner)
    {
        var pacer = world.Create(PacerName, null, Pace.PacerStart);
        // Meets only the ground: it neither blocks the ninja nor sets off the track's pieces.
        pacer.Layer = Layers.Feeler;
        pacer.Add(new Body { Mass = 0.5f });
        pacer.Add(new SphereCollider { Radius = Pace.PacerRadius });
        pacer.Add(new MeshRenderer(MeshFactory.RoundedBox(new Vector3(0.9f, 1.1f, 0.9f), 0.3f), new Material(Palette.Lantern, null, "Pacer glow") { Emission = Palette.Lantern.Scaled(0.9f) }) { CastShadow = false });
        pacer.Add(new targetControll
        {
            speed = Pace.PacerSpeed,
            jumpForce = RunKit.Run.JumpForce * 0.4f,
            gravityMultyplier = RunKit.Run.GravityMultiplier,
            checkRadius = Pace.PacerRadius,
            whatIsGround = Layers.GroundMask,
        });
        pacer.Add(new PacerLeash { runner = runner, ahead = Pace.PacerStart.X, height = Pace.PacerStart.Y });
    }
}
