/*
 * Checks that the fake game services and the fake ad network behave as code tested against them
 * expects: saves are stored on success and as copies, callbacks can be held back, and video events
 * come in order. Results arrive through callbacks, which the tests catch in locals. Unless
 * Deferred is set, a services callback has run by the time the call returns, so the local can be
 * checked straight away.
 */
using Koril.Platform.Services;
using Koril.Tests.Harness;

namespace Koril.Tests.Services;

public sealed class FakeServicesTests
{
    [Fact]
    public void Fake_saved_games_round_trip_once_signed_in_and_keep_their_own_copy()
    {
        var services = new FakeGameServices();
        // Signing in comes first, as a commit without it ends in AuthenticationError.
        services.SignIn(_ => { });
        SavedGameHandle? handle = null;
        services.OpenSavedGame("progress", (_, opened) => handle = opened);
        byte[] data = [1, 2, 3];

        services.CommitSavedGame(handle!, new SavedGameChanges { Description = "day 1" }, data, _ => { });
        // Changes the caller's array after the commit. A fake that kept the reference would read
        // back 99, 2, 3.
        data[0] = 99;
        byte[]? read = null;
        services.ReadSavedGame(handle!, (_, bytes) => read = bytes);

        Assert.Equal([1, 2, 3], read);
        Assert.Equal("day 1", services.Descriptions["progress"]);
    }

    [Theory]
    [InlineData(false, null, GameServicesStatus.AuthenticationError)]
    [InlineData(true, null, GameServicesStatus.Success)]
    [InlineData(true, GameServicesStatus.InternalError, GameServicesStatus.InternalError)]
    public void Fake_commits_store_only_on_success(bool signedIn, GameServicesStatus? failure, GameServicesStatus expected)
    {
        var services = new FakeGameServices { IsSignedIn = signedIn, CommitFailure = failure };
        GameServicesStatus? status = null;

        // The handle is made directly, not opened, so an entry under "progress" can come from
        // nothing but this commit.
        services.CommitSavedGame(new SavedGameHandle("progress"), new SavedGameChanges { Description = "x" }, [7], s => status = s);

        Assert.Equal(expected, status);
        Assert.Equal(expected == GameServicesStatus.Success, services.SavedGames.ContainsKey("progress"));
    }

    [Fact]
    public void Deferred_fake_callbacks_wait_for_RunPending()
    {
        var services = new FakeGameServices { Deferred = true, SignInResult = true };
        bool? result = null;

        services.SignIn(signedIn => result = signedIn);
        Assert.Null(result);

        // The return value counts the callbacks run, here the one sign-in held back above.
        Assert.Equal(1, services.RunPending());
        Assert.True(result);
    }

    [Fact]
    public void Fake_rewarded_video_plays_its_events_in_order_on_another_thread()
    {
        var network = new FakeAdNetwork { RaiseOnBackgroundThread = true, RewardType = "revive", RewardAmount = 2 };
        IRewardedVideo video = ((IAdNetwork)network).RewardedVideo;
        int mainThread = Environment.CurrentManagedThreadId;
        var events = new List<string>();
        var threads = new HashSet<int>();
        void Record(string name)
        {
            // Events are raised on another thread than the one that checks them, so the list and
            // the set change under one lock.
            lock (events)
            {
                events.Add(name);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        video.Loaded += () => Record("loaded");
        video.Opening += () => Record("opening");
        video.Started += () => Record("started");
        video.Rewarded += (type, amount) => Record($"rewarded {type} {amount}");
        video.Closed += () => Record("closed");

        // Nothing waits after Load or Show, so both must have raised their events before they
        // return, even with a background thread raising them.
        video.Load("revive-unit");
        Assert.True(video.IsLoaded);
        video.Show();

        Assert.Equal(["loaded", "opening", "started", "rewarded revive 2", "closed"], events);
        Assert.DoesNotContain(mainThread, threads);
        // Showing uses up the loaded video.
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void Fake_network_without_fill_fails_loads_and_skipped_videos_earn_nothing()
    {
        var network = new FakeAdNetwork { Fill = false, WatchToTheEnd = false };
        var failures = new List<string>();
        int rewards = 0;
        network.RewardedVideo.FailedToLoad += failures.Add;
        network.RewardedVideo.Rewarded += (_, _) => rewards++;

        network.RewardedVideo.Load("revive-unit");
        // The first load has failed with "no fill"; with fill back, the same video must load and
        // play.
        network.Fill = true;
        network.RewardedVideo.Load("revive-unit");
        network.RewardedVideo.Show();

        Assert.Equal(["no fill"], failures);
        Assert.Equal(0, rewards);
        // One show proves that the video did play, so the zero rewards come from skipping it and
        // not from a show that never happened.
        Assert.Equal(1, network.RewardedVideo.Shows);
    }
}
