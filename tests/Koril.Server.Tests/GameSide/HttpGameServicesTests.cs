/*
 * Drives an HttpGameServices against a running server by pumping DeliverAnswers in a loop, and
 * checks the statuses, bytes and database rows that come out. SignedInAsync registers a player,
 * builds the client and signs it in. A test then starts an operation whose callback stores its
 * result in a local, and FramesUntil polls that local while it pumps. The server, with its clock
 * and database, is shared through the class fixture, so queries pick out their own player's rows
 * and a moved clock has to be put back.
 */
using System.Text;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Server.Tests.Harness;

namespace Koril.Server.Tests.GameSide;

/// <summary>The game's HTTP provider against the real service, frame by frame as the game would drive it.</summary>
public sealed class HttpGameServicesTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    // Plays frames until the answer is in; bounded by a count of frames, not by a clock.
    private static async Task<T> FramesUntil<T>(HttpGameServices services, Func<T?> answer) where T : class
    {
        // Null means "no answer yet", which is why T is a class and callers box their enums and
        // tuples into an object. With 2 ms asked for between frames, 5000 frames give an answer
        // roughly ten seconds or more.
        for (var frame = 0; frame < 5000; frame++)
        {
            services.DeliverAnswers();
            if (answer() is { } done) return done;
            await Task.Delay(2);
        }

        throw new TimeoutException("no answer after 5000 frames");
    }

    /// <summary>
    /// Tokens collects what the client reports through tokenChanged, in order. The play time is
    /// fixed at 42 minutes so that a commit's stored value can be checked, and the short retry
    /// delay lets a resend happen well within FramesUntil's bound.
    /// </summary>
    private async Task<(HttpGameServices Services, Player Player, List<string?> Tokens)> SignedInAsync(UnpluggableHandler? handler = null)
    {
        var player = await Server.NewPlayerAsync();
        var tokens = new List<string?>();
        var services = new HttpGameServices(Log.InMemory(), Server.Address, () => TimeSpan.FromMinutes(42), tokenChanged: tokens.Add,
            handler: handler, retryDelay: TimeSpan.FromMilliseconds(20));
        object? signedIn = null;
        services.SignInWithPassword(player.Name, player.Password, (status, _) => signedIn = status);
        Assert.Equal(GameServicesStatus.Success, await FramesUntil(services, () => signedIn));
        return (services, player, tokens);
    }

    [DatabaseFact]
    public async Task Open_commit_and_read_answer_in_later_frames_and_round_trip()
    {
        var (services, _, tokens) = await SignedInAsync();
        using var _ = services;
        Assert.Single(tokens);

        object? opened = null;
        services.OpenSavedGame("Law", (status, handle) => opened = (status, handle));
        // Still null straight after the call: the callback must not run inside OpenSavedGame.
        Assert.Null(opened);
        // Unboxing a tuple needs its exact type, so the cast has to match what the callback
        // stored.
        var (openStatus, game) = ((GameServicesStatus, SavedGameHandle?))await FramesUntil(services, () => opened);
        Assert.Equal(GameServicesStatus.Success, openStatus);

        object? committed = null;
        services.CommitSavedGame(game!, new SavedGameChanges { Description = "Save at" }, Encoding.ASCII.GetBytes("250A3A1|1A9|0A1|0"), status => committed = status);
        Assert.Null(committed);
        Assert.Equal(GameServicesStatus.Success, await FramesUntil(services, () => committed));

        object? read = null;
        services.ReadSavedGame(game!, (status, bytes) => read = (status, Encoding.ASCII.GetString(bytes)));
        Assert.Equal((GameServicesStatus.Success, "250A3A1|1A9|0A1|0"), await FramesUntil(services, () => read));
        // The fixed 42 minutes come to 2,520,000 ms; the L keeps the number a long for comparison
        // with the boxed query value.
        Assert.Equal(42L * 60 * 1000, await Server.QueryAsync("SELECT played_time_ms FROM saved_games"
            + $" WHERE player_id = (SELECT id FROM players WHERE name_key = lower('{services.SignedInName}'))"));
    }

    [DatabaseFact]
    public async Task A_commit_made_offline_fails_at_once_and_reaches_the_server_when_it_is_back()
    {
        var cable = new UnpluggableHandler();
        var (services, player, _) = await SignedInAsync(cable);
        using var _ = services;
        // Unplugged only now, because signing in needed the server.
        cable.Unplugged = true;

        object? committed = null;
        // The handle is made by hand from the name, since opening the game first would need the
        // connection.
        services.CommitSavedGame(new SavedGameHandle("Law"), new SavedGameChanges { Description = "Save at" }, Encoding.ASCII.GetBytes("offline progress"), status => committed = status);
        Assert.Equal(GameServicesStatus.InternalError, await FramesUntil(services, () => committed));
        Assert.Equal(1, services.PendingCommits);

        cable.Unplugged = false;
        // A count cannot be null, so it is mapped to a string or null to suit FramesUntil.
        await FramesUntil(services, () => services.PendingCommits == 0 ? "sent" : null);

        var stored = (byte[])(await Server.QueryAsync(
            $"SELECT data FROM saved_games WHERE player_id = (SELECT id FROM players WHERE name = '{player.Name}') AND name = 'Law'"))!;
        Assert.Equal("offline progress", Encoding.ASCII.GetString(stored));
    }

    [DatabaseFact]
    public async Task An_expired_sign_in_signs_the_game_out_and_says_so()
    {
        var (services, _, tokens) = await SignedInAsync();
        using var _ = services;
        // Only the server's clock moves, so the client finds out from the answer to its next
        // request.
        Server.Clock.Advance(TimeSpan.FromDays(31));

        object? opened = null;
        services.OpenSavedGame("Law", (status, handle) => opened = status);

        Assert.Equal(GameServicesStatus.AuthenticationError, await FramesUntil(services, () => opened));
        Assert.False(services.IsSignedIn);
        // The sign-out is reported as a null token, the last entry in the list.
        Assert.Null(tokens[^1]);
        // Later tests of the class use the same server and would otherwise start 31 days ahead.
        Server.Clock.Advance(-TimeSpan.FromDays(31));
    }

    [DatabaseFact]
    public async Task A_wrong_password_is_refused_with_the_servers_reason()
    {
        var player = await Server.NewPlayerAsync();
        using var services = new HttpGameServices(Log.InMemory(), Server.Address, () => TimeSpan.Zero);

        object? answer = null;
        services.SignInWithPassword(player.Name, "not the password", (status, reason) => answer = (status, reason));

        // The refusal carries the general error status; the reason text is what tells a wrong
        // password apart.
        Assert.Equal((GameServicesStatus.InternalError, "wrong name or password"), await FramesUntil(services, () => answer));
        Assert.False(services.IsSignedIn);
    }
}
