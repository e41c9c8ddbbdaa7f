namespace Koril.Platform.UI;

/// <summary>
/// A short sentence to the player that the engine itself has to say (a save that failed), shown over the game for
/// a few seconds of real time and then gone. The drawing backend draws <see cref="Text"/> while it is set; the game
/// keeps playing under it. A newer notice replaces the one showing.
/// </summary>
public sealed class PlayerNotice
{
    /// <summary>How long a notice stays when no time is given: long enough to read two lines.</summary>
    public const float DefaultSeconds = 6f;

    /// <summary>The sentence showing now, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Real seconds left before the notice goes; 0 when none shows.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>How far through its time the notice is, 0 to 1, so a backend can fade it out.</summary>
    public float Progress => Text == null || shownFor <= 0f ? 1f : 1f - SecondsLeft / shownFor;

    private float shownFor;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time (a paused game still counts them down).</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        Text = text;
        shownFor = SecondsLeft = Math.Max(0.5f, seconds);
    }

    // Real time, not game time: a notice must go away even while the game is paused.
    internal void Advance(float realSeconds)
    {
        if (Text == null) return;
        SecondsLeft -= realSeconds;
        if (SecondsLeft > 0f) return;
        Text = null;
        SecondsLeft = 0f;
    }
}
