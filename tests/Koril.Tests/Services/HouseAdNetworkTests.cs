/*
 * Checks the house ad network, which raises its events on a worker thread and hands each ad to be
 * shown to its host through TakeShow. The tests play the host: they take the show, then start,
 * finish or close it. As events arrive from another thread, a test must wait until the network is
 * quiet before it reads them. Delays are replaced, either to return at once or, in two tests, to
 * hang on a gate that keeps loads in flight. xUnit builds a new instance for each case, so
 * network, log and waits aren't shared between cases.
 */
using System.Collections.Concurrent;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;

namespace Koril.Tests.Services;

public sealed class HouseAdNetworkTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a pause: waiting ends as soon as the network is quiet, so the full time
    /// passes only when something hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Log log = Log.InMemory();
    private readonly ConcurrentQueue<double> waits = new();
    private readonly HouseAdNetwork network;

    // Every wait returns at once, so nothing here is timed; the seconds asked for are kept.
    public HouseAdNetworkTests() => network = new HouseAdNetwork(log, new HouseAdOptions
    {
        Delay = (seconds, _) =>
        {
            waits.Enqueue(seconds);
            return Task.CompletedTask;
        },
        RewardType = "reward",
        RewardAmount = 1,
    });

    /// <summary>
    /// xUnit calls this after each case. In the stopped-network test it is the second Dispose, so
    /// disposing twice must do no harm.
    /// </summary>
    public void Dispose() => network.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_clip_raises_its_events_in_order_on_the_worker_and_rewards_only_when_watched_to_the_end(bool toTheEnd)
    {
        var video = network.RewardedVideo;
        var events = Record(video, out var threads);

        video.Load("unit");
        Quiet();
        Assert.True(video.IsLoaded);
        video.Show();
        // Show uses up the loaded video at once, before the host has taken the show.
        Assert.False(video.IsLoaded);
        var show = network.TakeShow()!;
        Assert.Equal(HouseAdKind.Rewarded, show.Kind);
        // The options set no length, so 15 is the network's own default.
        Assert.Equal(15, show.Seconds);
        show.Start();
        if (toTheEnd) show.Finish();
        else show.Close();
        show.Finish(); // only the first end counts
        Quiet();

        // Closing early drops the reward and nothing else; "closed" comes either way.
        string[] expected = toTheEnd ? ["loaded", "opening", "started", "rewarded reward 1", "closed"] : ["loaded", "opening", "started", "closed"];
        Assert.Equal(expected, events);
        // A single id in the set means that no event came from another thread.
        Assert.Equal([network.WorkerThreadId], threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, network.WorkerThreadId);
        Assert.True(show.IsOver);
        // The show was handed out once above and isn't offered again.
        Assert.Null(network.TakeShow());
    }

    [Theory]
    [InlineData(AdFault.None, "loaded", 1.5)]
    [InlineData(AdFault.NoFill, "failed no fill", 1.5)]
    [InlineData(AdFault.LoadFailure, "failed network error", 1.5)]
    [InlineData(AdFault.SlowLoad, "loaded", 20)]
    public void Each_fault_ends_a_rewarded_load_its_own_way_and_a_failed_load_can_be_tried_again(AdFault fault, string outcome, double seconds)
    {
        var video = network.RewardedVideo;
        var events = Record(video, out _);
        network.Fault = fault;

        video.Load("unit");
        Quiet();
        Assert.Equal([outcome], events);
        // Checked before the second load, which asks for a wait of its own when the first one
        // failed. Failed loads wait too: 1.5 s, the same as a normal one.
        Assert.Equal([seconds], waits);
        Assert.Equal(outcome == "loaded", video.IsLoaded);

        // The fault mended, the next load fills (or a loaded video stays as it is).
        network.Fault = AdFault.None;
        video.Load("unit");
        Quiet();
        Assert.True(video.IsLoaded);
        // After a fault this is a new "loaded" event. Where the first load succeeded, the second
        // is ignored and this is still the first event.
        Assert.Equal("loaded", events[^1]);
    }

    [Theory]
    [InlineData(AdFault.None, "loaded")]
    [InlineData(AdFault.NoFill, "failed no fill")]
    [InlineData(AdFault.LoadFailure, "failed network error")]
    [InlineData(AdFault.SlowLoad, "loaded")]
    public void Each_fault_ends_an_interstitial_load_its_own_way(AdFault fault, string outcome)
    {
        network.Fault = fault;
        var ad = network.CreateInterstitial("between");
        var events = new ConcurrentQueue<string>();
        ad.Loaded += () => events.Enqueue("loaded");
        ad.FailedToLoad += reason => events.Enqueue("failed " + reason);
        ad.Closed += () => events.Enqueue("closed");

        ad.Load();
        Quiet();
        Assert.Equal([outcome], events);
        Assert.Equal(outcome == "loaded", ad.IsLoaded);

        ad.Show();
        // Showing an ad that didn't load must offer no card, so null is expected for the two
        // failing faults and "closed" never follows.
        var card = network.TakeShow();
        Assert.Equal(outcome == "loaded", card != null);
        card?.Close();
        Quiet();
        Assert.Equal(outcome == "loaded" ? [outcome, "closed"] : [outcome], events);
    }

    [Fact]
    public void A_load_asked_for_while_one_is_on_its_way_or_loaded_is_ignored()
    {
        // Loads wait on this gate, so the second call is sure to come while the first is still on
        // its way.
        var gate = new TaskCompletionSource();
        using var slow = new HouseAdNetwork(log, new HouseAdOptions { Delay = (_, _) => gate.Task });
        var video = slow.RewardedVideo;
        var events = Record(video, out _);

        video.Load("unit");
        video.Load("unit");
        Assert.False(video.IsLoaded);
        gate.SetResult();
        Assert.True(slow.WaitUntilQuiet(Patience));
        // The third call finds the video loaded. Three calls in all must give a single "loaded"
        // event.
        video.Load("unit");
        Assert.True(slow.WaitUntilQuiet(Patience));

        Assert.Equal(["loaded"], events);
        Assert.True(video.IsLoaded);
    }

    [Fact]
    public void An_interstitial_let_go_reports_nothing_more_and_its_card_comes_down()
    {
        var gate = new TaskCompletionSource();
        using var slow = new HouseAdNetwork(log, new HouseAdOptions { Delay = (_, _) => gate.Task });
        var loading = slow.CreateInterstitial("between");
        var shown = slow.CreateInterstitial("between");
        var events = new ConcurrentQueue<string>();
        foreach (var ad in new[] { loading, shown })
        {
            ad.Loaded += () => events.Enqueue("loaded");
            ad.Closed += () => events.Enqueue("closed");
        }

        loading.Load();
        shown.Load();
        gate.SetResult();
        Assert.True(slow.WaitUntilQuiet(Patience));
        // Drops the two "loaded" events, so the empty check at the end covers just what follows
        // the first Destroy.
        events.Clear();
        loading.Destroy();

        // A destroyed ad that had loaded is not shown; the other one is, and is let go on screen.
        loading.Show();
        shown.Show();
        var card = slow.TakeShow()!;
        shown.Destroy();
        // There is no wait before this check, so Destroy itself must end the card. Closing it
        // afterwards must not raise "closed" either.
        Assert.True(card.IsOver);
        card.Close();
        Assert.True(slow.WaitUntilQuiet(Patience));

        Assert.Empty(events);
        Assert.Null(slow.TakeShow());
        Assert.False(loading.IsLoaded || shown.IsLoaded);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_later_events_still_arrive()
    {
        var video = network.RewardedVideo;
        var later = 0;
        video.Loaded += () => throw new InvalidOperationException("handler broke");
        // Counted on the worker and read by the test. If the exception had ended the worker, this
        // later event would never arrive.
        video.Opening += () => Interlocked.Increment(ref later);

        video.Load("unit");
        Quiet();
        video.Show();
        Quiet();

        Assert.Equal(1, later);
        // Log lines begin with their level, so this asks for an error that carries the handler's
        // message.
        Assert.Contains(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("handler broke"));
    }

    [Fact]
    public void A_stopped_network_raises_nothing_more()
    {
        var events = Record(network.RewardedVideo, out _);
        network.Dispose();

        // Loading after Dispose must not throw, and the wait that follows must still report a
        // quiet network.
        network.RewardedVideo.Load("unit");
        Quiet();

        Assert.Empty(events);
    }

    /// <summary>
    /// Call this after each step that raises events and before reading them; it fails the test if
    /// the network is still busy when Patience runs out.
    /// </summary>
    private void Quiet() => Assert.True(network.WaitUntilQuiet(Patience), "the network did not settle");

    /// <summary>
    /// Must be called before the first Load so that no event is missed. The returned list and set
    /// go on filling from the worker, so read them once the network is quiet.
    /// </summary>
    private static List<string> Record(IRewardedVideo video, out HashSet<int> threads)
    {
        var events = new List<string>();
        // A local function can't capture an out parameter, so the set is held in a local and
        // handed out through threads.
        var seen = new HashSet<int>();
        threads = seen;
        void Add(string e)
        {
            lock (events)
            {
                events.Add(e);
                seen.Add(Environment.CurrentManagedThreadId);
            }
        }

        video.Loaded += () => Add("loaded");
        video.FailedToLoad += reason => Add("failed " + reason);
        video.Opening += () => Add("opening");
        video.Started += () => Add("started");
        video.Rewarded += (type, amount) => Add($"rewarded {type} {amount}");
        video.Closed += () => Add("closed");
        return events;
    }
}
