namespace Koril.Platform.Services;

/// <summary>How the house ad network behaves: how long loads and shows take, and how waits are spent.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Seconds a load takes before it fills or fails.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Seconds a load takes under <see cref="AdFault.SlowLoad"/>.</summary>
    public double SlowLoadSeconds { get; init; } = 20;

    /// <summary>Seconds of a rewarded clip; the reward comes at its end.</summary>
    public double ClipSeconds { get; init; } = 15;

    /// <summary>Seconds an interstitial card stays up unless the player closes it first.</summary>
    public double CardSeconds { get; init; } = 5;

    /// <summary>The reward's type and amount, as the rewarded event reports them.</summary>
    public string RewardType { get; init; } = "reward";

    /// <summary>The amount the rewarded event reports.</summary>
    public double RewardAmount { get; init; } = 1;

    /// <summary>The fault the network starts with; <see cref="HouseAdNetwork.Fault"/> changes it later.</summary>
    public AdFault Fault { get; init; }

    /// <summary>
    /// How a wait of so many seconds is spent, off the main thread; defaults to a real delay. Tests hand in one that
    /// returns at once or when they say, so nothing is timed.
    /// </summary>
    public Func<double, CancellationToken, Task>? Delay { get; init; }
}
