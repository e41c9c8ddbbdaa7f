using Koril.Platform.Services;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Services;

/// <summary>The house network raises every event on its worker thread; the game must only ever change its scene on the main one.</summary>
[Collection(GameCollection.Name)]
public sealed class AdThreadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_from_the_worker_changes_nothing_in_the_scene_until_the_next_frame(bool revive)
    {
        using var network = Instant();
        using var rig = new AdRig(network, gold: 9);
        Assert.True(network.WaitUntilQuiet(Patience));

        if (revive) rig.Ads.DisplayRewardRevive();
        else rig.Ads.DoubleGoldReward();
        var clip = network.TakeShow()!;
        clip.Start();
        clip.Finish();
        Assert.True(network.WaitUntilQuiet(Patience));

        // The reward is in, on the worker; the scene is as it was.
        Assert.True(rig.Ads.reward > 0);
        Assert.False(rig.Revived);
        Assert.Equal(9, rig.Gold.goldEarned);
        Assert.False(rig.Target1.IsDestroyed || rig.Target3.IsDestroyed);

        rig.Frames();
        Assert.Equal(revive, rig.Revived);
        Assert.Equal(revive ? 9 : 18, rig.Gold.goldEarned);
        Assert.Equal(revive, rig.Target1.IsDestroyed);
        Assert.Equal(!revive, rig.Target3.IsDestroyed);
    }

    [Fact]
    public void Under_a_flood_of_worker_events_racing_the_frames_the_scene_is_only_changed_on_the_main_thread()
    {
        using var network = Instant();
        using var rig = new AdRig(network, gold: 21);
        var mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;
        var onMain = 0;
        void Seen()
        {
            if (Environment.CurrentManagedThreadId == mainThread) Interlocked.Increment(ref onMain);
            else Interlocked.Increment(ref offMain);
        }

        network.RewardedVideo.Rewarded += (_, _) => Seen();
        network.RewardedVideo.Closed += Seen;
        network.RewardedVideo.Loaded += Seen;

        // Another thread keeps the worker busy with interstitials that load and fail while the frames run.
        using var stop = new CancellationTokenSource();
        var flood = new Thread(() =>
        {
            for (var i = 0; i < 3000 && !stop.IsCancellationRequested; i++)
            {
                network.Fault = i % 3 == 0 ? AdFault.NoFill : AdFault.None;
                network.CreateInterstitial("flood").Load();
            }
        }) { IsBackground = true };
        flood.Start();

        // Frames until the revive and the doubling have both been paid, however long the flood holds the worker up.
        var random = new Random(5);
        var shows = 0;
        // Bounded by the clock, not a count of frames: on a busy machine the worker may take its time over the flood.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; clock.Elapsed < Patience && (shows < 40 || !rig.Revived || rig.Gold.goldEarned != 42); frame++)
        {
            // The flood's no-fill can fail a clip's load too: then, as a player pressing "No Connection", ask again.
            if (!network.RewardedVideo.IsLoaded && frame % 30 == 0) rig.Ads.DoubleGoldReward();

            // Now a revive, now a doubling, now a clip for no one; closed early about one time in three.
            if (network.RewardedVideo.IsLoaded)
            {
                switch (random.Next(3))
                {
                    case 0: rig.Ads.DisplayRewardRevive(); break;
                    case 1: rig.Ads.DoubleGoldReward(); break;
                    default: rig.Ads.DisplayReward(); break;
                }
            }

            if (network.TakeShow() is { } show)
            {
                shows++;
                show.Start();
                if (show.Kind == HouseAdKind.Rewarded && random.Next(3) == 0) show.Close();
                else show.Finish();
            }

            rig.Frames();
        }

        stop.Cancel();
        Assert.True(flood.Join(Patience));
        network.Fault = AdFault.None;
        Assert.True(network.WaitUntilQuiet(Patience));
        rig.Frames(2);

        Assert.True(onMain == 0 && offMain > 0, $"{onMain} events on the main thread, {offMain} off it");
        Assert.DoesNotContain(rig.World.Log.Lines, l => l.Contains("off the main thread", StringComparison.Ordinal));
        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.True(rig.Revived, $"no revive after {shows} shows");
        Assert.Equal(42, rig.Gold.goldEarned);
        Assert.True(rig.Target1.IsDestroyed && rig.Target2.IsDestroyed && rig.Target3.IsDestroyed);
    }

    private static HouseAdNetwork Instant() =>
        new(Koril.Platform.Diagnostics.Log.InMemory(), new HouseAdOptions { Delay = (_, _) => Task.CompletedTask });
}
