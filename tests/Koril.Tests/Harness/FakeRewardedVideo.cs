/*
 * Load and Show record what they were asked, then script the events through the same Raise methods
 * a test can call by hand. Each event goes through the network separately and its handlers finish
 * before the next one is raised, so the order holds even when every event gets its own thread.
 */
using Koril.Platform.Services;

namespace Koril.Tests.Harness;

/// <summary>The <see cref="FakeAdNetwork"/>'s shared rewarded video. The Raise methods script any event by hand.</summary>
public sealed class FakeRewardedVideo : IRewardedVideo
{
    private readonly FakeAdNetwork network;

    internal FakeRewardedVideo(FakeAdNetwork network) => this.network = network;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Started;

    public event Action? Closed;

    public event Action<string, double>? Rewarded;

    public event Action? LeftApplication;

    public bool IsLoaded { get; private set; }

    public int LoadCalls { get; private set; }

    public int Shows { get; private set; }

    public string? LastAdUnitId { get; private set; }

    public AdRequest? LastRequest { get; private set; }

    public void Load(string adUnitId, AdRequest? request = null)
    {
        LastRequest = request;
        LoadCalls++;
        LastAdUnitId = adUnitId;
        if (network.Fill)
        {
            // Set before the event, so a Loaded handler can call Show at once. A failed load
            // leaves the flag alone: an earlier fill stays showable.
            IsLoaded = true;
            RaiseLoaded();
        }
        else
        {
            RaiseFailedToLoad(network.FailureReason);
        }
    }

    public void Show()
    {
        if (!IsLoaded)
        {
            return;
        }

        // Spent before the first event; a Closed handler may load again and that fill survives.
        IsLoaded = false;
        Shows++;
        RaiseOpening();
        RaiseStarted();
        if (network.WatchToTheEnd)
        {
            RaiseRewarded(network.RewardType, network.RewardAmount);
        }

        RaiseClosed();
    }

    /// <summary>
    /// Raising by hand only calls the handlers: IsLoaded, LoadCalls and Shows stay as they were.
    /// </summary>
    public void RaiseLoaded() => network.Raise(() => Loaded?.Invoke());

    public void RaiseFailedToLoad(string reason) => network.Raise(() => FailedToLoad?.Invoke(reason));

    public void RaiseOpening() => network.Raise(() => Opening?.Invoke());

    public void RaiseStarted() => network.Raise(() => Started?.Invoke());

    public void RaiseClosed() => network.Raise(() => Closed?.Invoke());

    public void RaiseRewarded(string type, double amount) => network.Raise(() => Rewarded?.Invoke(type, amount));

    public void RaiseLeftApplication() => network.Raise(() => LeftApplication?.Invoke());
}
