using System.Numerics;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.Storage;

namespace Koril.Platform.Replays;

/// <summary>
/// Plays a replay back into a world made by <see cref="CreateWorld"/>: the scene is built from the recorded random
/// state, preferences and clock, and before each frame the inputs recorded for it are fed. The world records the
/// playback again, so at the end (or at any check) it can be held against the recording: the first frame whose
/// state hash differs is where the two runs parted.
/// <para>Headless: call <see cref="Step"/> until it returns false, then <see cref="Finish"/>. In a window: call
/// <see cref="BeginFrame"/> for the frame time instead of the clock, draw, and <see cref="EndFrame"/>.</para>
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay replay;
    private readonly World world;
    private readonly ReplayRecorder recorder;
    private int nextEvent;
    private long frame;
    private float frameTime = 1f / 60f;
    private ReplayVerdict? verdict;

    /// <summary>
    /// Starts playing <paramref name="replay"/> in <paramref name="world"/> (made by <see cref="CreateWorld"/>, with the
    /// game's set-up done): takes over its recorder and builds the recorded scene.
    /// <paramref name="describeResult"/> is the game's summary of a run, as the recording used.
    /// </summary>
    public ReplayPlayer(Replay replay, World world, Func<World, string>? describeResult = null)
    {
        this.replay = replay ?? throw new ArgumentNullException(nameof(replay));
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        if (!world.Scenes.Contains(replay.Scene)) throw new ArgumentException($"The replay plays scene \"{replay.Scene}\", which this game does not have.", nameof(replay));
        recorder = new ReplayRecorder(world, replay.GameVersion)
        {
            Records = name => name == replay.Scene,
            DescribeResult = describeResult,
        };
        world.Recorder = recorder;
        var time = world.Time;
        time.FixedDelta = replay.FixedDelta;
        time.MaxStepsPerFrame = replay.MaxStepsPerFrame;
        time.MaxFrameDelta = replay.MaxFrameDelta;
        time.FrameCount = replay.StartFrame;
        time.StepCount = replay.StartSteps;
        time.ElapsedPrecise = replay.StartElapsed;
        time.UnscaledElapsedPrecise = replay.StartUnscaledElapsed;
        world.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
        world.Random.Reseed(replay.Seed);
        world.BuildScene(replay.Scene);
    }

    /// <summary>A world for <paramref name="replay"/>: its preferences as recorded, in memory only, so playing writes nothing.</summary>
    public static World CreateWorld(Replay replay, SceneRegistry scenes, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        log ??= Log.InMemory();
        var prefs = Preferences.InMemory(log);
        foreach (var (key, value) in replay.Prefs)
        {
            if (value is int i) prefs.SetInt(key, i);
            else prefs.SetString(key, (string)value);
        }

        return new World(new WorldOptions { Seed = replay.Seed, Log = log, Prefs = prefs, Scenes = scenes });
    }

    /// <summary>
    /// Plays <paramref name="replay"/> headless from start to end and says whether it gave the recorded run.
    /// <paramref name="setUp"/> does the game's own set-up of a fresh world (its settings) before the scene is built.
    /// This is what a server runs to check a score: it needs the game's scenes, never a window.
    /// </summary>
    public static ReplayVerdict Verify(Replay replay, SceneRegistry scenes, Action<World>? setUp = null, Func<World, string>? describeResult = null)
    {
        using var world = CreateWorld(replay, scenes);
        setUp?.Invoke(world);
        var player = new ReplayPlayer(replay, world, describeResult);
        while (player.Step())
        {
        }

        return player.Finish();
    }

    /// <summary>The frames played so far.</summary>
    public long Frame => frame;

    /// <summary>True once every recorded frame has been played (or the run ended on its own).</summary>
    public bool Done => frame >= replay.Frames || recorder.Current == null;

    /// <summary>The first frame whose state differed from the recording, once one did; null while they agree.</summary>
    public long? DivergedAt { get; private set; }

    /// <summary>One whole frame headless; false when there is none left.</summary>
    public bool Step()
    {
        if (Done) return false;
        world.Tick(BeginFrame());
        EndFrame();
        return true;
    }

    /// <summary>Feeds the next frame's recorded inputs and returns the real seconds it was given.</summary>
    public float BeginFrame()
    {
        frame++;
        var input = world.Input;
        var events = replay.Events;
        for (; nextEvent < events.Count && events[nextEvent].Frame <= frame; nextEvent++)
        {
            var e = events[nextEvent];
            switch (e.Kind)
            {
                case ReplayEventKind.FrameTime: frameTime = e.X; break;
                case ReplayEventKind.Screen: world.Screen.SetSize(e.Code, (int)e.X); break;
                case ReplayEventKind.Focus: world.Screen.Focused = e.Code != 0; break;
                case ReplayEventKind.KeyDown: input.KeyPressed((Key)e.Code); break;
                case ReplayEventKind.KeyUp: input.KeyReleased((Key)e.Code); break;
                case ReplayEventKind.MouseDown: input.MouseButtonPressed((MouseButton)e.Code); break;
                case ReplayEventKind.MouseUp: input.MouseButtonReleased((MouseButton)e.Code); break;
                case ReplayEventKind.PadDown: input.PadButtonPressed((PadButton)e.Code); break;
                case ReplayEventKind.PadUp: input.PadButtonReleased((PadButton)e.Code); break;
                case ReplayEventKind.PointerDown: input.PointerDown(new Vector2(e.X, e.Y)); break;
                case ReplayEventKind.PointerMove: input.PointerMove(new Vector2(e.X, e.Y)); break;
                case ReplayEventKind.PointerUp: input.PointerUp(new Vector2(e.X, e.Y)); break;
                case ReplayEventKind.Wheel: input.MouseWheel(e.X); break;
                case ReplayEventKind.Stick: input.SetAxisFromGamepad(e.X, e.Y); break;
                case ReplayEventKind.Gesture: input.QueueGesture((Gesture)e.Code); break;
                case ReplayEventKind.Command: input.Command(e.Text!); break;
                case ReplayEventKind.Clear: input.Clear(); break;
            }
        }

        return frameTime;
    }

    /// <summary>After the frame is drawn and ended: holds its state hash against the recording's, if one was noted.</summary>
    public void EndFrame()
    {
        if (DivergedAt != null) return;
        var mine = recorder.Current?.Checks ?? recorder.Last?.Checks;
        if (mine is not { Count: > 0 } || mine[^1].Frame != frame) return;
        var index = replay.Checks.BinarySearch(mine[^1], CheckByFrame.Instance);
        if (index >= 0 && replay.Checks[index].Hash != mine[^1].Hash) DivergedAt = frame;
    }

    /// <summary>Ends the playback and holds its end against the recording's: the hash, the game's summary, the length.</summary>
    public ReplayVerdict Finish()
    {
        if (verdict != null) return verdict;
        var played = recorder.Current != null ? recorder.Finish()! : recorder.Last;
        var hash = played?.FinalHash ?? 0;
        var result = played?.Result ?? "";
        var frames = played?.Frames ?? frame;
        long? diverged = DivergedAt;
        if (diverged == null && (hash != replay.FinalHash || result != replay.Result || frames != replay.Frames)) diverged = frames;
        verdict = new ReplayVerdict(diverged == null, frames, replay.Frames, diverged, replay.FinalHash, hash, replay.Result, result);
        return verdict;
    }

    private sealed class CheckByFrame : IComparer<ReplayCheck>
    {
        public static readonly CheckByFrame Instance = new();

        public int Compare(ReplayCheck a, ReplayCheck b) => a.Frame.CompareTo(b.Frame);
    }
}
