/*
 * Drives the ad manager against a fake ad network and checks three things: the interstitial
 * counter kept in the prefs, the pairing of rewards with waiting requests, and the release of the
 * shared rewarded video. Each test builds its own AdRig, sets the fake's behaviour where it
 * matters, calls the manager and then steps frames. The frames are needed because an arriving
 * reward only raises the manager's reward count, and a later frame pays it out. The revive and
 * doubleGold flags hold what is waiting; one reward pays one of them, the revive first.
 */
using Koril.Game.Services;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Services;

[Collection(GameCollection.Name)]
public sealed class AdManagerTests
{
    [Fact]
    public void AdCounter_counts_from_missing_up_to_5_and_holds_there()
    {
        using var rig = new AdRig();
        Assert.False(rig.World.Prefs.HasKey(AdManager.AdCounterKey));

        var seen = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            rig.Ads.AddCounter();
            // The fallback of -1 makes an unwritten key show up as -1 instead of passing for a
            // count. Seven calls go two past the cap of 5.
            seen.Add(rig.World.Prefs.GetInt(AdManager.AdCounterKey, -1));
        }

        Assert.Equal([1, 2, 3, 4, 5, 5, 5], seen);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 3)]
    public void CounterReward_shows_no_interstitial_below_5_and_a_new_one_on_every_call_at_5(int? counter, int shown)
    {
        using var rig = new AdRig();
        // A null leaves the key absent, which is a different case from a stored 0.
        if (counter is { } c) rig.World.Prefs.SetInt(AdManager.AdCounterKey, c);

        for (var i = 0; i < 3; i++)
        {
            rig.Ads.CounterReward();
            // The frame gives each loaded ad its chance to show before the next request replaces
            // it. Three calls at 5 give three ads, so showing one doesn't reset the counter.
            rig.Frames();
        }

        Assert.Equal(shown, rig.Fake.Interstitials.Count);
        Assert.All(rig.Fake.Interstitials, ad => Assert.Equal(1, ad.Shows));
        Assert.All(rig.Fake.Interstitials, ad => Assert.Equal("between", ad.AdUnitId));
        // Each request lets the one before it go.
        Assert.All(rig.Fake.Interstitials.SkipLast(1), ad => Assert.True(ad.Destroyed));
    }

    [Fact]
    public void Double_gold_is_granted_once_in_the_next_frame_and_removes_its_target()
    {
        using var rig = new AdRig(gold: 12);

        rig.Ads.DoubleGoldReward();
        // Read before any frame has run: the call alone leaves the gold at 12, and the tick below
        // pays it to 24.
        Assert.Equal(12, rig.Gold.goldEarned);
        rig.Frames();

        Assert.Equal(24, rig.Gold.goldEarned);
        Assert.True(AdRig.Gone(rig.Target3));
        Assert.False(AdRig.Gone(rig.Target1) || AdRig.Gone(rig.Target2));
        Assert.False(rig.Ads.doubleGold);
        Assert.Equal(0, rig.Ads.reward);

        // Another reward doubles nothing more, and a revive asked for later still needs a reward of its own.
        rig.Fake.WatchToTheEnd = false;
        // This clip is closed early and brings no reward, so a reward left over from the doubling
        // would show here as a granted revive. A second doubling would show as 48.
        rig.Ads.DisplayRewardRevive();
        rig.Frames(3);
        Assert.Equal(24, rig.Gold.goldEarned);
        Assert.False(rig.Revived);
        Assert.True(rig.Ads.revive);
    }

    [Fact]
    public void A_revive_clip_closed_early_leaves_revive_set_and_the_next_reward_whoever_asked_grants_it_first()
    {
        using var rig = new AdRig(gold: 7);
        rig.Fake.WatchToTheEnd = false;

        rig.Ads.DisplayRewardRevive();
        rig.Frames(2);
        Assert.True(rig.Ads.revive);
        Assert.False(rig.Revived);
        Assert.False(AdRig.Gone(rig.Target1));

        // The double-gold clip is watched: its reward goes to the waiting revive, and the doubling waits on.
        rig.Fake.WatchToTheEnd = true;
        rig.Ads.DoubleGoldReward();
        rig.Frames();
        Assert.True(rig.Revived);
        Assert.True(AdRig.Gone(rig.Target1) && AdRig.Gone(rig.Target2));
        Assert.False(rig.Ads.revive);
        Assert.True(rig.Ads.doubleGold);
        // The single reward went to the revive, so the gold is still 7 until another reward makes
        // it 14.
        Assert.Equal(7, rig.Gold.goldEarned);
        Assert.False(AdRig.Gone(rig.Target3));

        // A further reward pays the doubling.
        rig.Ads.DisplayReward();
        // DisplayReward sets no flag of its own, so its reward can only go to the doubling left
        // waiting.
        rig.Frames();
        Assert.Equal(14, rig.Gold.goldEarned);
        Assert.True(AdRig.Gone(rig.Target3));
    }

    [Fact]
    public void A_reward_with_no_request_grants_nothing_until_a_request_follows_and_then_even_before_its_own_clip_ends()
    {
        using var rig = new AdRig(gold: 5);

        rig.Ads.DisplayReward();
        // Several frames pass with a reward in hand and nothing asked for: it must be kept,
        // neither spent nor dropped.
        rig.Frames(5);
        Assert.False(rig.Revived);
        Assert.Equal(5, rig.Gold.goldEarned);
        Assert.True(rig.Ads.reward > 0);

        // The revive's own clip is closed early; the reward waiting from before pays it.
        rig.Fake.WatchToTheEnd = false;
        rig.Ads.DisplayRewardRevive();
        rig.Frames();
        Assert.True(rig.Revived);
        Assert.Equal(0, rig.Ads.reward);
    }

    /// <summary>
    /// The cut drops the fraction, so 0.9 becomes 0 and grants nothing, while 1.9 becomes 1 and
    /// grants. 1e12 lies far above int.MaxValue and must still come out positive.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(-3.0, false)]
    [InlineData(0.9, false)]
    [InlineData(1.9, true)]
    [InlineData(1e12, true)]
    public void A_reward_amount_is_cut_toward_zero_and_only_a_positive_one_grants(double amount, bool granted)
    {
        using var rig = new AdRig();
        rig.Fake.RewardAmount = amount;

        rig.Ads.DisplayRewardRevive();
        rig.Frames();

        Assert.Equal(granted, rig.Revived);
        // The flag is cleared only by payment, so it must be the exact opposite of the grant.
        Assert.Equal(!granted, rig.Ads.revive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_loaded_video_says_No_Connection_asks_for_a_new_load_and_sets_no_flag(bool revive)
    {
        using var rig = new AdRig();
        rig.Fake.Fill = false;
        // The clip loaded at the start is used up; the next load finds nothing.
        rig.Ads.DisplayReward();
        // Counted after the first clip is used up, so the difference below belongs to the next
        // request alone.
        var loads = rig.Fake.RewardedVideo.LoadCalls;

        if (revive) rig.Ads.DisplayRewardRevive();
        else rig.Ads.DoubleGoldReward();
        rig.Frames();

        Assert.Equal(loads + 1, rig.Fake.RewardedVideo.LoadCalls);
        // Each request reports on its own label, the revive on debug and the doubling on debug2;
        // the other must stay empty.
        Assert.Equal(revive ? AdManager.NoConnection : "", rig.Debug.Text);
        Assert.Equal(revive ? "" : AdManager.NoConnection, rig.Debug2.Text);
        // A flag set here would let some later reward pay for a request that never showed a clip.
        Assert.False(rig.Ads.revive || rig.Ads.doubleGold);
    }

    [Fact]
    public void The_rewarded_request_names_the_test_device_and_the_interstitial_request_none()
    {
        using var rig = new AdRig();
        rig.World.Prefs.SetInt(AdManager.AdCounterKey, 5);

        rig.Ads.CounterReward();

        Assert.Equal(["test-device"], rig.Fake.RewardedVideo.LastRequest!.TestDevices);
        Assert.Equal("rewarded", rig.Fake.RewardedVideo.LastAdUnitId);
        Assert.Empty(rig.Ads.callNewRequest().TestDevices);
    }

    [Fact]
    public void A_loaded_interstitial_waits_while_a_run_is_under_way_and_shows_once_the_run_over_panel_is_up()
    {
        var network = new FakeAdNetwork();
        var panel = new SceneObject("Run Over");
        // The panel can join the world only once the rig has built it, so the rig starts with no
        // panel and gets it afterwards. It is hidden before the request, or the ad would have no
        // reason to wait.
        using var rig = new AdRig(network, runOver: null);
        rig.World.Add(panel);
        rig.Ads.runOver = panel;
        panel.SetActive(false);
        rig.World.Prefs.SetInt(AdManager.AdCounterKey, 5);

        rig.Ads.CounterReward();
        rig.Frames(10);
        Assert.Equal(0, network.Interstitials[0].Shows);
        Assert.True(rig.Ads.InterstitialPending);

        panel.SetActive(true);
        rig.Frames();
        Assert.Equal(1, network.Interstitials[0].Shows);
        Assert.False(rig.Ads.InterstitialPending);
    }

    [Fact]
    public void A_manager_whose_scene_ended_no_longer_hears_the_shared_video()
    {
        using var rig = new AdRig();
        rig.World.Destroy(rig.Ads.Object);
        // Runs a frame so the manager's removal has had its turn before the count is taken and the
        // events are raised.
        rig.Frames();
        var loads = rig.Fake.RewardedVideo.LoadCalls;

        // A live closed handler would ask for the next video.
        rig.Fake.RewardedVideo.RaiseClosed();
        rig.Fake.RewardedVideo.RaiseRewarded("reward", 1);

        Assert.Equal(loads, rig.Fake.RewardedVideo.LoadCalls);
        Assert.Equal(0, rig.Ads.reward);
        Assert.Equal(0, rig.World.ExceptionCount);
    }
}
