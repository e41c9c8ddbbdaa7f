namespace Koril.Platform.Scenes;

/// <summary>
/// What a timed sequence can yield. <c>yield return null</c> is the same as <see cref="Frame"/>;
/// yielding another <see cref="System.Collections.IEnumerator"/> runs it to its end first.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait Frame = new NextFrame();

    /// <summary>Resume at the end of this frame, after drawing (screen capture reads the drawn frame here).</summary>
    public static readonly Wait EndOfFrame = new FrameEnd();

    private protected Wait() { }

    /// <summary>Resume after <paramref name="seconds"/> of scaled game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Resume after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeSeconds(seconds);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition);

    internal sealed class NextFrame : Wait { }

    internal sealed class FrameEnd : Wait { }

    internal sealed class ScaledSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class RealTimeSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class Condition(Func<bool> test) : Wait
    {
        public Func<bool> Test { get; } = test;
    }
}
