namespace Koril.Platform.Services;

/// <summary>
/// One showing of a house ad, handed to the game's ad screen by <see cref="HouseAdNetwork.TakeShow"/>. The screen
/// draws it for <see cref="Seconds"/> and then calls <see cref="Finish"/>, or <see cref="Close"/> when the player
/// closes it first. Only the first end counts; the network reports it to the ad's handlers on its own thread.
/// </summary>
public sealed class HouseAdShow
{
    private const int Waiting = 0;
    private const int OnScreen = 1;
    private const int Over = 2;

    private readonly Action onStarted;
    private readonly Action<bool> onEnded;
    private int state;

    internal HouseAdShow(HouseAdKind kind, double seconds, int creative, Action onStarted, Action<bool> onEnded)
    {
        Kind = kind;
        Seconds = seconds;
        Creative = creative;
        this.onStarted = onStarted;
        this.onEnded = onEnded;
    }

    /// <summary>A rewarded clip or an interstitial card.</summary>
    public HouseAdKind Kind { get; }

    /// <summary>How long the clip runs (the reward comes at its end), or how long the card stays up.</summary>
    public double Seconds { get; }

    /// <summary>Which of the house's ads this is: a number the screen turns into one of the things it can show.</summary>
    public int Creative { get; }

    /// <summary>True once the ad has ended, or was let go before it was shown: the screen takes it down.</summary>
    public bool IsOver => Volatile.Read(ref state) == Over;

    /// <summary>The screen shows the ad from now on.</summary>
    public void Start()
    {
        if (Interlocked.CompareExchange(ref state, OnScreen, Waiting) == Waiting) onStarted();
    }

    /// <summary>The clip ran to its end (a rewarded clip earns its reward), or the card's time is up.</summary>
    public void Finish() => End(toTheEnd: true);

    /// <summary>The player closed the ad before its end: a rewarded clip earns nothing.</summary>
    public void Close() => End(toTheEnd: false);

    // Let go by the network (an interstitial destroyed): over, and nothing more is reported.
    internal void Cancel() => Interlocked.Exchange(ref state, Over);

    private void End(bool toTheEnd)
    {
        if (Interlocked.Exchange(ref state, Over) != Over) onEnded(toTheEnd);
    }
}
