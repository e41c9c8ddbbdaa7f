/*
 * Checks the services used when nothing real stands behind them: requests are still answered, with
 * a refusal, and the log tells what was asked. Each test builds its service on the in-memory log,
 * which starts empty because xUnit constructs the class anew for each test, so exact line counts
 * can be asserted. No frame is pumped here, so the asserts after a call hold only if its callback
 * or event ran before the call returned.
 */
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;

namespace Koril.Tests.Services;

public sealed class OfflineServicesTests
{
    private readonly Log log = Log.InMemory();

    [Fact]
    public void Offline_sign_in_completes_with_false_and_logs_one_line()
    {
        var services = new OfflineGameServices(log);
        bool? result = null;

        services.SignIn(signedIn => result = signedIn);

        Assert.False(result);
        Assert.False(services.IsSignedIn);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Offline_saved_games_answer_not_signed_in()
    {
        var services = new OfflineGameServices(log);
        var statuses = new List<GameServicesStatus>();
        // Starts as a real handle, so the null assert below proves that the callback passed null
        // rather than that it did not run.
        SavedGameHandle? handle = new("placeholder");
        byte[]? read = null;

        services.OpenSavedGame("progress", (status, opened) =>
        {
            statuses.Add(status);
            handle = opened;
        });
        services.ReadSavedGame(new SavedGameHandle("progress"), (status, bytes) =>
        {
            statuses.Add(status);
            read = bytes;
        });
        services.CommitSavedGame(new SavedGameHandle("progress"), new SavedGameChanges { Description = "day 1" }, [1, 2], statuses.Add);

        Assert.Equal([GameServicesStatus.AuthenticationError, GameServicesStatus.AuthenticationError, GameServicesStatus.AuthenticationError], statuses);
        Assert.Null(handle);
        Assert.NotNull(read);
        Assert.Empty(read);
    }

    [Fact]
    public void Every_no_fill_load_fails_with_no_fill_and_only_the_first_is_logged()
    {
        var network = new NoFillAdNetwork(log);
        IInterstitialAd interstitial = network.CreateInterstitial("between-runs");
        var failures = new List<string>();
        network.RewardedVideo.FailedToLoad += failures.Add;
        interstitial.FailedToLoad += failures.Add;

        network.RewardedVideo.Load("revive");
        // Three loads in all, this repeat included, give three failures but one log line, and the
        // two shows after them add neither.
        network.RewardedVideo.Load("revive");
        interstitial.Load();
        network.RewardedVideo.Show();
        interstitial.Show();

        Assert.Equal(["no fill", "no fill", "no fill"], failures);
        Assert.False(network.RewardedVideo.IsLoaded);
        Assert.False(interstitial.IsLoaded);
        // Handlers are attached through this property, so it must hand back one instance, or a
        // subscriber would miss the failures.
        Assert.Same(network.RewardedVideo, network.RewardedVideo);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_logging_share_sheet_logs_one_line_with_what_would_be_shared()
    {
        new LoggingShareSheet(log).Share("My score", "I ran 1200 m", "/tmp/shot.png", "com.example.chat");

        string line = Assert.Single(log.Lines);
        Assert.Contains("I ran 1200 m", line);
        Assert.Contains("/tmp/shot.png", line);
        Assert.Contains("com.example.chat", line);
    }

    [Fact]
    public void Offline_services_never_start_a_real_browser_but_the_desktop_ones_do()
    {
        // Only the type of the browser is checked; nothing is opened, so the test starts no
        // process.
        Assert.IsType<LoggingBrowser>(GameServicesSet.Offline(log).Browser);
        Assert.IsType<SystemBrowser>(GameServicesSet.Desktop(log).Browser);
    }
}
