/*
 * Exercises the saved-game endpoints over HTTP: opening, committing and reading back, keeping
 * players apart, refusing bad input, and choosing between competing commits by played time. Commit
 * builds the request body and ReadAsync fetches what is stored, so most tests commit, provoke a
 * refusal or a race, and read again. The fixture's one server is shared by the class; tests stay
 * apart by creating new players, as a saved game belongs to a player and a name. The limit test
 * also relies on the limit of four games that the fixture configures.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Koril.Server.Tests.Harness;

namespace Koril.Server.Tests.SavedGames;

public sealed class SavedGameTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// The property names are the JSON contract of the endpoint, and the bytes go out as base64.
    /// The text must be ASCII, as other characters would turn into question marks and not read back
    /// the same.
    /// </summary>
    private static object Commit(string text, long played, string description = "Save at noon") =>
        new { data = Encoding.ASCII.GetBytes(text), description, playedTimeMs = played, lastModified = DateTimeOffset.UnixEpoch };

    /// <summary>
    /// Throws when the answer is not a success, so it can only be used for a game that exists.
    /// </summary>
    private static async Task<(string Text, long Played, string Description)> ReadAsync(HttpClient client, string name)
    {
        var game = await client.GetFromJsonAsync<JsonElement>($"/v1/saves/{name}");
        return (Encoding.ASCII.GetString(game.GetProperty("data").GetBytesFromBase64()), game.GetProperty("playedTimeMs").GetInt64(),
            game.GetProperty("description").GetString()!);
    }

    [DatabaseFact]
    public async Task Open_makes_an_empty_game_and_a_commit_reads_back_byte_for_byte()
    {
        var player = await Server.NewPlayerAsync();

        var opened = await (await player.Client.PostAsync("/v1/saves/Law/open", null)).Content.ReadFromJsonAsync<JsonElement>();
        // Opening a name not used before creates the game at once, with no data in it.
        Assert.Equal(0, opened.GetProperty("size").GetInt32());
        Assert.Equal(HttpStatusCode.OK, (await player.Client.PutAsJsonAsync("/v1/saves/Law", Commit("120A0A1|0|0A5|0A1|0", 60_000))).StatusCode);

        Assert.Equal(("120A0A1|0|0A5|0A1|0", 60_000L, "Save at noon"), await ReadAsync(player.Client, "Law"));
    }

    [DatabaseFact]
    public async Task Another_players_game_of_the_same_name_is_out_of_reach()
    {
        var owner = await Server.NewPlayerAsync();
        var other = await Server.NewPlayerAsync();
        await owner.Client.PutAsJsonAsync("/v1/saves/Law", Commit("owner's progress", 5_000));

        // The other player gets a 404, as if there were no such game, although the owner has just
        // stored one under that name.
        Assert.Equal(HttpStatusCode.NotFound, (await other.Client.GetAsync("/v1/saves/Law")).StatusCode);
        await other.Client.PostAsync("/v1/saves/Law/open", null);
        // Opening gives the other player a new game with no bytes, no played time and no
        // description, and nothing of the owner's shows through.
        Assert.Equal((string.Empty, 0L, string.Empty), await ReadAsync(other.Client, "Law"));
        // The played time is longer than the owner's on purpose: if both names led to one row,
        // 9,000 would win over 5,000 and the last read would show the wrong text.
        Assert.Equal(HttpStatusCode.OK, (await other.Client.PutAsJsonAsync("/v1/saves/Law", Commit("other's progress", 9_000))).StatusCode);

        Assert.Equal(("owner's progress", 5_000L, "Save at noon"), await ReadAsync(owner.Client, "Law"));
    }

    [DatabaseTheory]
    [InlineData("POST", "/v1/saves/Law/open")]
    [InlineData("GET", "/v1/saves/Law")]
    [InlineData("PUT", "/v1/saves/Law")]
    [InlineData("GET", "/v1/leaderboards/Endless/me")]
    [InlineData("POST", "/v1/leaderboards/Endless/scores")]
    public async Task Requests_without_a_token_are_refused(string method, string path)
    {
        // Every request carries the same saved-game body, even the one that submits a score, for
        // which it has the wrong shape. A 401 therefore has to be decided before the body is
        // judged.
        var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = JsonContent.Create(Commit("x", 1)) };

        var answer = await Server.Anonymous().SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        // Single also fails the test when the challenge header is missing or is sent more than
        // once.
        Assert.Equal("Bearer", answer.Headers.WwwAuthenticate.Single().Scheme);
    }

    [DatabaseFact]
    public async Task A_commit_played_less_than_the_stored_game_is_refused_and_the_longer_game_kept()
    {
        var player = await Server.NewPlayerAsync();
        await player.Client.PutAsJsonAsync("/v1/saves/Law", Commit("long game", 90_000));

        var answer = await player.Client.PutAsJsonAsync("/v1/saves/Law", Commit("short game", 30_000));

        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        var problem = await answer.Content.ReadFromJsonAsync<JsonElement>();
        // The refusal carries the stored game's state, so the client can see the 90,000 it lost to
        // without a second request.
        Assert.Equal(90_000, problem.GetProperty("current").GetProperty("playedTimeMs").GetInt64());
        Assert.Equal("long game", (await ReadAsync(player.Client, "Law")).Text);
    }

    /// <summary>
    /// Two machines of one player commit at the same moment, round after round, each with its own played time; the
    /// game kept must always be the longest played of everything committed so far, with its own bytes.
    /// </summary>
    [DatabaseFact]
    public async Task Two_machines_committing_at_once_never_lose_the_longer_game()
    {
        var first = await Server.NewPlayerAsync();
        // A second sign-in with the same name and password gives the same player another client,
        // standing for the other machine.
        var second = await Server.SignInAsync(first.Name, first.Password);
        // The fixed seed repeats the same played times on every run; only the timing of the
        // requests varies.
        var random = new Random(7);
        long longest = 0;
        for (var round = 0; round < 40; round++)
        {
            // Both times exceed the stored game by 1 to 999, so either commit alone would be
            // accepted and only their order decides the answers. With 500 stored and 700 against
            // 900: if 700 lands first both succeed, if 900 lands first 700 gets a conflict, and
            // 900 is kept either way.
            var a = longest + random.Next(1, 1000);
            var b = longest + random.Next(1, 1000);
            // Holds each task until the other has arrived, so the two requests leave as close
            // together as possible. The wait blocks its thread, which is why each commit needs a
            // task of its own.
            using var start = new Barrier(2);
            var commits = new[] { (first.Client, a), (second.Client, b) }.Select(pair => Task.Run(async () =>
            {
                start.SignalAndWait();
                return await pair.Client.PutAsJsonAsync("/v1/saves/Law", Commit($"played {pair.Item2}", pair.Item2));
            })).ToArray();
            var answers = await Task.WhenAll(commits);
            longest = Math.Max(a, b);

            // A conflict is a proper answer for the shorter commit when it arrives second.
            // Anything else, such as a server error from the collision, fails here with its status
            // shown.
            Assert.All(answers, answer => Assert.True(answer.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict, answer.StatusCode.ToString()));
            var kept = await ReadAsync(first.Client, "Law");
            // The text repeats the played time, so a time stored with the other commit's bytes
            // would be noticed. If both drew the same number their texts are equal too, and the
            // check still holds.
            Assert.Equal((longest, $"played {longest}"), (kept.Played, kept.Text));
        }
    }

    [DatabaseTheory]
    [InlineData("{\"data\":\"AAAA\",\"playedTimeMs\":", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"AAAA\",\"playedTimeMs\":\"lots\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"not base64!\",\"playedTimeMs\":5000000}", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"AAAA\",\"playedTimeMs\":-1}", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"AAAA\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"playedTimeMs\":5000000}", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"AAAA\",\"playedTimeMs\":5000000,\"description\":\"line\\nbreak\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"AAAA\",\"playedTimeMs\":5000000,\"description\":\"DESCRIPTION\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"data\":\"DATA\",\"playedTimeMs\":5000000}", HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("BODY", HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_bad_commit_gets_a_clear_4xx_and_leaves_the_stored_game_as_it_was(string body, HttpStatusCode expected)
    {
        var player = await Server.NewPlayerAsync();
        // The stored game has 1,000 ms played while most bad bodies claim 5,000,000. They would
        // win on played time, so the refusal has to come from the fault in the body.
        await player.Client.PutAsJsonAsync("/v1/saves/Law", Commit("kept", 1_000));
        // The capital words stand for values too long for a test row: a description of 257
        // characters, data one byte over 256 KiB, and a body of 3 MiB of spaces. Ordinal
        // replacement is case-sensitive, so the lower-case property names are left alone.
        body = body.Replace("DESCRIPTION", new string('d', 257), StringComparison.Ordinal)
            .Replace("DATA", Convert.ToBase64String(new byte[256 * 1024 + 1]), StringComparison.Ordinal)
            .Replace("BODY", new string(' ', 3 * 1024 * 1024), StringComparison.Ordinal);

        // The body is sent as raw text because some rows are broken JSON, which a serializer would
        // not produce.
        var answer = await player.Client.PutAsync("/v1/saves/Law", new StringContent(body, new MediaTypeHeaderValue("application/json")));

        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(("kept", 1_000L, "Save at noon"), await ReadAsync(player.Client, "Law"));
    }

    /// <summary>
    /// Names are given as they appear in the URL, with percent escapes for a non-ASCII letter,
    /// slashes and a space. The last row is a placeholder for a name of 65 characters.
    /// </summary>
    [DatabaseTheory]
    [InlineData("Law';DROP TABLE saved_games;--")]
    [InlineData("L%C3%A2w")]
    [InlineData("..%2F..%2Fetc")]
    [InlineData("a%20b")]
    [InlineData("NAME")]
    public async Task Saved_game_names_outside_the_rules_get_a_400_and_store_nothing(string name)
    {
        var player = await Server.NewPlayerAsync();
        name = name.Replace("NAME", new string('n', 65), StringComparison.Ordinal);

        var opened = await player.Client.PostAsync($"/v1/saves/{name}/open", null);
        // Both ways of creating a game are tried, since a commit to an unused name also creates
        // one and has to apply the same rule.
        var committed = await player.Client.PutAsJsonAsync($"/v1/saves/{name}", Commit("x", 1));

        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.BadRequest), (opened.StatusCode, committed.StatusCode));
        // The join limits the count to this player, because other tests store games in the same
        // database.
        Assert.Equal(0L, await Server.QueryAsync(
            $"SELECT count(*) FROM saved_games g JOIN players p ON p.id = g.player_id WHERE p.name = '{player.Name}'"));
    }

    [DatabaseFact]
    public async Task A_player_keeps_no_more_saved_games_than_the_limit()
    {
        var player = await Server.NewPlayerAsync();
        // Fills the player's allowance with game0 to game3, matching the limit of 4 set by the
        // fixture; changing that setting means changing this loop.
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await player.Client.PostAsync($"/v1/saves/game{i}/open", null)).StatusCode);

        Assert.Equal(HttpStatusCode.Conflict, (await player.Client.PostAsync("/v1/saves/game4/open", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await player.Client.PutAsJsonAsync("/v1/saves/game5", Commit("x", 1))).StatusCode);
        // A full allowance blocks only new names: game0 exists already, so a commit to it adds no
        // game and is accepted.
        Assert.Equal(HttpStatusCode.OK, (await player.Client.PutAsJsonAsync("/v1/saves/game0", Commit("x", 1))).StatusCode);
    }
}
