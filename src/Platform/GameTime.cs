namespace Koril.Platform;

/// <summary>
/// Frame and step time as behaviours read it. Inside a physics step <see cref="Delta"/> is the fixed step,
/// so movement code reads the same in either hook.
/// </summary>
public sealed class GameTime
{
    private float scale = 1f;
    private int targetFrameRate;

    /// <summary>Scaled seconds of this frame (the fixed step inside a step).</summary>
    public float Delta => InStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>Real seconds of this frame, after clamping.</summary>
    public float UnscaledDelta { get; internal set; }

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Most steps run in one frame, so a slow frame cannot make the next one slower still.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Longest real frame the loop accepts; longer ones (a debugger pause) count as this.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>Multiplies game time. 0 freezes steps, physics and scaled waits, never the frame hooks.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite value of 0 or more.");
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Elapsed => (float)ElapsedPrecise;

    /// <summary>Real seconds since the world started.</summary>
    public float UnscaledElapsed => (float)UnscaledElapsedPrecise;

    /// <summary><see cref="Elapsed"/> in double precision, for long runs where a float's steps grow coarse.</summary>
    public double ElapsedPrecise { get; internal set; }

    /// <summary><see cref="UnscaledElapsed"/> in double precision, for long runs where a float's steps grow coarse.</summary>
    public double UnscaledElapsedPrecise { get; internal set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; internal set; }

    /// <summary>True while physics-step hooks and the physics world run.</summary>
    public bool InStep { get; internal set; }

    /// <summary>
    /// Frames a second the window aims for; 0 (the default) sets no cap of its own. The desktop window applies it
    /// every frame it changes and keeps vsync where the display has it; headless runs and screenshot runs are never
    /// held back by it. Changing it changes nothing in the simulation, only how often frames come.
    /// </summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The target frame rate is 0 (no cap) or more.");
    }
}
