/*
 * Load and Show each update the ad's own state first and then raise one event through the network,
 * which picks the thread and returns only after the handlers have run. A fill is good for one
 * showing.
 */
using Koril.Platform.Services;

namespace Koril.Tests.Harness;

/// <summary>An interstitial made by <see cref="FakeAdNetwork"/>: fills as the network is set to (raising loaded), closes as soon as it is shown.</summary>
public sealed class FakeInterstitialAd : IInterstitialAd
{
    private readonly FakeAdNetwork network;

    internal FakeInterstitialAd(FakeAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public event Action? Loaded;

    public event Action? Closed;

    public event Action<string>? FailedToLoad;

    public string AdUnitId { get; }

    public bool IsLoaded { get; private set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public void Load(AdRequest? request = null)
    {
        // A destroyed ad ignores the load: neither Loaded nor FailedToLoad is raised.
        if (Destroyed) return;
        if (network.Fill)
        {
            IsLoaded = true;
            network.Raise(() => Loaded?.Invoke());
        }
        else
        {
            network.Raise(() => FailedToLoad?.Invoke(network.FailureReason));
        }
    }

    public void Destroy()
    {
        Destroyed = true;
        IsLoaded = false;
    }

    public void Show()
    {
        if (!IsLoaded)
        {
            return;
        }

        // Cleared before Closed is raised, so a handler that loads the next ad from Closed keeps
        // its new fill.
        IsLoaded = false;
        Shows++;
        network.Raise(() => Closed?.Invoke());
    }
}
