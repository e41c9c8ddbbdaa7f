using System.Runtime.ExceptionServices;
using Koril.Platform.Services;

namespace Koril.Tests.Harness;

/// <summary>
/// An ad network for tests. Loads fill when <see cref="Fill"/> is set; showing the rewarded video plays
/// opening, started, rewarded (unless <see cref="WatchToTheEnd"/> is off) and closed. With
/// <see cref="RaiseOnBackgroundThread"/> every event is raised on a fresh thread, as on the phone; the call
/// still returns only once the handlers have run, so a test can check the result straight after.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private readonly List<FakeInterstitialAd> interstitials = [];

    public FakeAdNetwork() => RewardedVideo = new FakeRewardedVideo(this);

    /// <summary>Whether loads succeed; when not, they fail with <see cref="FailureReason"/>.</summary>
    public bool Fill { get; set; } = true;

    public string FailureReason { get; set; } = "no fill";

    public bool RaiseOnBackgroundThread { get; set; }

    /// <summary>Whether the player watches a shown video to the end and earns the reward.</summary>
    public bool WatchToTheEnd { get; set; } = true;

    public string RewardType { get; set; } = "coins";

    public double RewardAmount { get; set; } = 1;

    public FakeRewardedVideo RewardedVideo { get; }

    IRewardedVideo IAdNetwork.RewardedVideo => RewardedVideo;

    public IReadOnlyList<FakeInterstitialAd> Interstitials => interstitials;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitialAd(this, adUnitId);
        interstitials.Add(ad);
        return ad;
    }

    /// <summary>Raises an event the way this network is set to: on the caller's thread or on a fresh one.</summary>
    public void Raise(Action raise)
    {
        if (!RaiseOnBackgroundThread)
        {
            raise();
            return;
        }

        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = "fake ad network" };
        thread.Start();
        thread.Join();
        failure?.Throw();
    }
}
