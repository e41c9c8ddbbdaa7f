namespace Koril.Platform.Replays;

/// <summary>
/// Records the runs of a world as replays. Set it as <see cref="World.Recorder"/>: every scene that
/// <see cref="Records"/> accepts is recorded from the start of its build (the random state, the preferences) and its
/// first frame (the clock) to the moment it is left, and each finished replay goes to <see cref="Finished"/>.
/// A run starts with no key or touch held, recorded or played back, so what came before it cannot leak in.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>How often the state hash is noted: every this many frames (a second at 60 frames a second).</summary>
    public const int CheckEveryFrames = 60;

    // Half an hour of checks (16 bytes each, under the large-object threshold).
    private const int ChecksReserved = 1800;

    private readonly World world;
    private readonly string gameVersion;
    private Replay? current;
    private Replay? starting;
    private long frame;
    private float lastFrameTime = float.NaN;
    private int lastWidth, lastHeight;
    private bool lastFocused;
    private Action<Replay>? copyAtFrameEnd;

    /// <summary>A recorder for <paramref name="world"/>; <paramref name="gameVersion"/> goes into every replay.</summary>
    public ReplayRecorder(World world, string gameVersion)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.gameVersion = gameVersion ?? "";
    }

    /// <summary>Which scenes are runs worth recording (by name); all of them by default.</summary>
    public Func<string, bool> Records { get; set; } = static _ => true;

    /// <summary>The game's summary of a run as it ends (key=value pairs: score, gold, deaths); none by default.</summary>
    public Func<World, string>? DescribeResult { get; set; }

    /// <summary>
    /// Preferences a replay leaves out of its start (none by default): ones no run reads and that are the player's
    /// own business, such as an account or a folder, since a replay may be handed to others.
    /// </summary>
    public Func<string, bool>? LeavesOut { get; set; }

    /// <summary>Called with each replay as its run ends (the scene left, the world disposed, or <see cref="Finish"/>).</summary>
    public Action<Replay>? Finished { get; set; }

    /// <summary>The run being recorded now, or null.</summary>
    public Replay? Current => current;

    /// <summary>The last replay finished, or null.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Frames recorded so far in the current run.</summary>
    public long Frame => frame;

    /// <summary>Ends the current run's replay now, at a frame's end (on request, or when a headless run stops), and returns it.</summary>
    public Replay? Finish()
    {
        var replay = current;
        if (replay == null) return null;
        current = null;
        replay.Frames = frame;
        replay.FinalHash = StateHash.Of(world);
        replay.Result = DescribeResult?.Invoke(world) ?? "";
        Last = replay;
        Finished?.Invoke(replay);
        return replay;
    }

    /// <summary>
    /// At the end of this frame, hands <paramref name="taken"/> the current run as it stands, as a replay of its own
    /// (a run's end so far, e.g. at a death that may yet be revived) while the recording goes on. Nothing when no run
    /// is recorded by then.
    /// </summary>
    public void CopyAtFrameEnd(Action<Replay> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        copyAtFrameEnd += taken;
    }

    // ---- the world's hooks ------------------------------------------------------------------------

    // The scene's builder is about to run: what it draws from starts here.
    internal void SceneStarting(string name)
    {
        starting = null;
        if (!Records(name)) return;
        var replay = new Replay
        {
            GameVersion = gameVersion,
            Floats = FloatPaths.Current,
            Scene = name,
            Seed = world.Random.State,
        };
        foreach (var pref in world.Prefs.Snapshot())
        {
            if (LeavesOut?.Invoke(pref.Key) != true) replay.Prefs.Add(pref);
        }

        starting = replay;
    }

    // The scene is in and its first frame comes next.
    internal void SceneLive(string name)
    {
        var replay = starting;
        starting = null;
        if (replay == null || replay.Scene != name) return;
        var time = world.Time;
        replay.StartFrame = time.FrameCount;
        replay.StartSteps = time.StepCount;
        replay.StartElapsed = time.ElapsedPrecise;
        replay.StartUnscaledElapsed = time.UnscaledElapsedPrecise;
        replay.FixedDelta = time.FixedDelta;
        replay.MaxStepsPerFrame = time.MaxStepsPerFrame;
        replay.MaxFrameDelta = time.MaxFrameDelta;
        replay.ScreenWidth = lastWidth = world.Screen.Width;
        replay.ScreenHeight = lastHeight = world.Screen.Height;
        lastFocused = true;
        lastFrameTime = float.NaN;
        frame = 0;
        world.Input.ResetForRun();
        // Room for the checks of a long run up front, so the list does not grow in the middle of one.
        replay.Checks.Capacity = ChecksReserved;
        current = replay;
    }

    // The scene is about to go: its run ends here, while it can still be described. A scene built in the background
    // meanwhile keeps its start: the old scene goes just before it comes to life.
    internal void SceneEnding() => Finish();

    internal void FrameStarting(float realSeconds)
    {
        if (current == null) return;
        var next = frame + 1;
        var screen = world.Screen;
        if (screen.Width != lastWidth || screen.Height != lastHeight)
        {
            lastWidth = screen.Width;
            lastHeight = screen.Height;
            current.Events.Add(new ReplayEvent(next, ReplayEventKind.Screen, lastWidth, lastHeight));
        }

        if (screen.Focused != lastFocused)
        {
            lastFocused = screen.Focused;
            current.Events.Add(new ReplayEvent(next, ReplayEventKind.Focus, lastFocused ? 1 : 0));
        }

        if (BitConverter.SingleToInt32Bits(realSeconds) != BitConverter.SingleToInt32Bits(lastFrameTime))
        {
            lastFrameTime = realSeconds;
            current.Events.Add(new ReplayEvent(next, ReplayEventKind.FrameTime, X: realSeconds));
        }

        frame = next;
    }

    internal void FrameEnded()
    {
        if (current != null && frame % CheckEveryFrames == 0 && frame != 0) current.Checks.Add(new ReplayCheck(frame, StateHash.Of(world)));
        if (copyAtFrameEnd is not { } taken) return;
        copyAtFrameEnd = null;
        if (current != null) taken(CopyOfCurrent());
    }

    private Replay CopyOfCurrent()
    {
        var run = current!;
        var copy = new Replay
        {
            GameVersion = run.GameVersion,
            Floats = run.Floats,
            Scene = run.Scene,
            Seed = run.Seed,
            StartFrame = run.StartFrame,
            StartSteps = run.StartSteps,
            StartElapsed = run.StartElapsed,
            StartUnscaledElapsed = run.StartUnscaledElapsed,
            FixedDelta = run.FixedDelta,
            MaxStepsPerFrame = run.MaxStepsPerFrame,
            MaxFrameDelta = run.MaxFrameDelta,
            ScreenWidth = run.ScreenWidth,
            ScreenHeight = run.ScreenHeight,
            Frames = frame,
            FinalHash = StateHash.Of(world),
            Result = DescribeResult?.Invoke(world) ?? "",
        };
        copy.Prefs.AddRange(run.Prefs);
        // Input fed during this frame applies to the next one, which the copy does not hold.
        foreach (var e in run.Events)
        {
            if (e.Frame <= frame) copy.Events.Add(e);
        }

        copy.Checks.AddRange(run.Checks);
        return copy;
    }

    // Fed input applies at the next frame's start.
    internal void Input(ReplayEventKind kind, int code = 0, float x = 0f, float y = 0f, string? text = null) =>
        current?.Events.Add(new ReplayEvent(frame + 1, kind, code, x, y, text));
}
