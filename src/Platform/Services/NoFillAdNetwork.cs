using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// The desktop's ad network: there are no ads, so every load fails with "no fill" (raised at once, on the
/// caller's thread) and nothing is ever loaded. The first load logs one line saying why.
/// </summary>
public sealed class NoFillAdNetwork : IAdNetwork
{
    /// <summary>The reason every load fails with.</summary>
    public const string NoFill = "no fill";

    private readonly Log log;
    private int noticeGiven;

    /// <summary>Creates the stand-in; the one line about missing ads goes to <paramref name="log"/>.</summary>
    public NoFillAdNetwork(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        RewardedVideo = new NoFillRewardedVideo(this);
    }

    /// <inheritdoc/>
    public IRewardedVideo RewardedVideo { get; }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoFillInterstitial(this);

    private void NoteLoad()
    {
        if (Interlocked.Exchange(ref noticeGiven, 1) == 0)
        {
            log.Info("ads: no ad network on the desktop; every ad request fails with \"" + NoFill + "\"");
        }
    }

    private sealed class NoFillRewardedVideo(NoFillAdNetwork network) : IRewardedVideo
    {
        public event Action? Loaded { add { } remove { } }

        public event Action<string>? FailedToLoad;

        public event Action? Opening { add { } remove { } }

        public event Action? Started { add { } remove { } }

        public event Action? Closed { add { } remove { } }

        public event Action<string, double>? Rewarded { add { } remove { } }

        public event Action? LeftApplication { add { } remove { } }

        public bool IsLoaded => false;

        public void Load(string adUnitId, AdRequest? request = null)
        {
            network.NoteLoad();
            FailedToLoad?.Invoke(NoFill);
        }

        public void Show()
        {
        }
    }

    private sealed class NoFillInterstitial(NoFillAdNetwork network) : IInterstitialAd
    {
        public event Action? Loaded { add { } remove { } }

        public event Action? Closed { add { } remove { } }

        public event Action<string>? FailedToLoad;

        public bool IsLoaded => false;

        public void Load(AdRequest? request = null)
        {
            network.NoteLoad();
            FailedToLoad?.Invoke(NoFill);
        }

        public void Show()
        {
        }

        public void Destroy()
        {
        }
    }
}
