using Koril.Game.Art;
using Koril.Game.Sound;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// Helpers for builders that yield their progress between heavy pieces, so a scene loading in the background
/// never holds a frame for long, and one built at once (<see cref="RunAll"/>) is the very same scene.
/// </summary>
public static class BuildSteps
{
    /// <summary>Runs a chunked builder to its end at once.</summary>
    public static void RunAll(IEnumerable<float> steps)
    {
        foreach (var _ in steps) { }
    }

    /// <summary>A nested builder's 0..1 progress mapped into <paramref name="from"/>..<paramref name="to"/> of its caller's.</summary>
    public static IEnumerable<float> Within(IEnumerable<float> steps, float from, float to)
    {
        foreach (var p in steps) yield return from + (to - from) * Math.Clamp(p, 0f, 1f);
    }

    // Together the effects take about as long as the music alone on one worker: a few workers finish them beside it,
    // and leave the other cores to the main thread and to the JIT.
    private static readonly ParallelOptions EffectWorkers = new() { MaxDegreeOfParallelism = 3 };

    /// <summary>
    /// Starts synthesising every sound effect and the music on workers, the music (the longest) on one of its own and
    /// the effects spread over the others. They are pure data, built once per process behind thread-safe lazies, each
    /// from its own seed, and draw nothing from the world's random source, so the scene is the same whichever thread
    /// made them; the builder meanwhile goes on with the scene graph on the main thread.
    /// </summary>
    public static Task SynthesiseSounds() => GameSounds.Silent ? Task.CompletedTask : Task.WhenAll(
        Task.Run(static () => _ = Music.Run),
        Task.Run(static () => Parallel.ForEach(GameSounds.Names, EffectWorkers, static name => GameSounds.Clip(name))),
        Task.Run(static () =>
        {
            _ = GameSounds.NotReady;
            _ = GameSounds.MinionSteps;
        }));

    /// <summary>
    /// The menu's sounds on a worker: its music and button click first, so they are ready soonest, then everything
    /// else, so the run that follows finds its sounds made.
    /// </summary>
    public static Task SynthesiseMenuSounds() => Task.Run(static () =>
    {
        _ = Music.Menu;
        GameSounds.Clip(SoundNames.Button);
        foreach (var name in GameSounds.Names) GameSounds.Clip(name);
    });

    /// <summary>
    /// Makes the run's generated pictures, meshes and state machines on a worker while the menu is shown, so the first
    /// load of a run does not paint them between frames. Only pure data behind thread-safe lazies: no world, no
    /// world random source, so a run is the same whichever thread made them first.
    /// </summary>
    public static Task WarmRunArt() => Task.Run(static () =>
    {
        _ = HudArt.EmptyMana;
        _ = HudArt.Reloading;
        _ = HudArt.FullMana;
        _ = HudArt.Reloaded;
        _ = HudArt.OrbController;
        _ = HudArt.BannerController;
        _ = CoinArt.Coin;
        _ = CoinArt.Gem;
        _ = CoinArt.CoinController;
        _ = CoinArt.GemController;
        _ = TrackArt.Tile;
        _ = BirdArt.Body;
        _ = BirdArt.WingL;
        _ = BirdArt.WingR;
        // What the pattern pieces are made of.
        _ = TrackArt.Wall;
        _ = TrackArt.Pillar;
        _ = TrackArt.Crate;
        _ = TrackArt.SpikeField;
        _ = TrackArt.LaunchPad;
        _ = TrackArt.Hurdle;
        _ = PieceArt.PillarGate;
        _ = PieceArt.HighWall;
        _ = PieceArt.SpikeRun;
        _ = PieceArt.Chest;
        _ = BrokenCrateArt.Plank;
        _ = BrokenCrateArt.Controller;
        _ = GameArt.Warning;
        _ = GameArt.Danger;
        _ = GameArt.SpikeGlow;
        _ = GameArt.CrateWood;
        _ = GameArt.Pad;
        // The ogre among the huge pieces, and the minions of the waves.
        _ = OgreArt.TorsoMesh;
        _ = OgreArt.HeadMesh;
        _ = OgreArt.ArmLMesh;
        _ = OgreArt.ArmRMesh;
        _ = OgreArt.LegMesh;
        _ = OgreArt.StarsMesh;
        _ = OgreArt.Gem;
        _ = OgreArt.Sparkle;
        _ = OgreArt.Controller;
        _ = OgreArt.SparkleController;
        _ = MinionArt.BodyMesh;
        _ = MinionArt.Arm;
        _ = MinionArt.ClawArm;
        _ = MinionArt.EyeLids;
        _ = MinionArt.DizzyStars;
        _ = MinionArt.Leg;
        _ = MinionArt.Controller;
    });

    /// <summary>Yields (without blocking the frame) until <paramref name="work"/> is done; a fault surfaces here.</summary>
    public static IEnumerable<float> Await(Task work, float progress)
    {
        while (!work.IsCompleted) yield return progress;
        work.GetAwaiter().GetResult();
    }
}
