namespace Koril.Platform.Services;

/// <summary>The ad network: one shared rewarded video for the whole game, and interstitials made per ad unit.</summary>
/// <remarks>Events of the ads it hands out may be raised on another thread; see <see cref="IRewardedVideo"/>.</remarks>
public interface IAdNetwork
{
    /// <summary>The shared rewarded video; the same object every time.</summary>
    IRewardedVideo RewardedVideo { get; }

    /// <summary>Makes an interstitial for <paramref name="adUnitId"/>; it loads nothing until asked.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
}
