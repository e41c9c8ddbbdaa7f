/*
 * Plays the leaderboard endpoints from the outside: players submit a claimed score with a replay,
 * and the tests check the HTTP answer, the board as the API shows it and the rows in the scores
 * table. One server and one database, held by the fixture, serve the whole class, so rows outlive
 * the test that made them. Tests that check places therefore use a mode in which no other test
 * here stores a score, and the others count only the rows of players they have just created.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Koril.Server.Tests.Harness;

namespace Koril.Server.Tests.Leaderboards;

public sealed class LeaderboardTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// The byte array travels as a base64 string inside the JSON body. The status is not checked
    /// here, so a caller that needs a success has to assert it.
    /// </summary>
    private static Task<HttpResponseMessage> SubmitAsync(Player player, string mode, long claimed, byte[] replay) =>
        player.Client.PostAsJsonAsync($"/v1/leaderboards/{mode}/scores", new { score = claimed, replay });

    private static async Task<string> DetailAsync(HttpResponseMessage answer) =>
        (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("detail").GetString()!;

    /// <summary>
    /// Counts one player's rows over all modes. PostgreSQL's count(*) is a bigint, which arrives as
    /// a boxed long, so it can only be unboxed to long and not to int.
    /// </summary>
    private async Task<long> BoardLinesOf(Player player) =>
        (long)(await Server.QueryAsync($"SELECT count(*) FROM scores s JOIN players p ON p.id = s.player_id WHERE p.name = '{player.Name}'"))!;

    [DatabaseFact]
    public async Task An_accepted_score_stands_on_the_board_in_its_place()
    {
        // Its own mode's board, so the other tests' scores do not move the places.
        var players = new List<Player>();
        // The scores come neither rising nor falling, so a board that merely kept the order of
        // arrival, or reversed it, would fail the check of places.
        foreach (var score in new[] { 300, 900, 600 })
        {
            var player = await Server.NewPlayerAsync();
            players.Add(player);
            var answer = await SubmitAsync(player, "Gauntlet", score, FakeReplayVerifier.Replay("Gauntlet", score));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        var top = await players[0].Client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/Gauntlet");
        var lines = top.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64())).ToList();
        // The list of players is in order of submission: 900 came second and belongs to
        // players[1], 600 came third and belongs to players[2].
        Assert.Equal([(1L, players[1].Name, 900L), (2L, players[2].Name, 600L), (3L, players[0].Name, 300L)], lines);

        var mine = await players[2].Client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/Gauntlet/me");
        Assert.Equal(2, mine.GetProperty("own").GetProperty("rank").GetInt64());
        // The player's own line counts among the neighbours: 900 above, their own 600, and 300
        // below make three.
        Assert.Equal(3, mine.GetProperty("neighbours").GetArrayLength());
    }

    [DatabaseFact]
    public async Task A_forged_score_is_refused_with_the_score_its_replay_really_reaches()
    {
        var player = await Server.NewPlayerAsync();

        // The replay itself is acceptable and reaches 120; only the claim beside it is false. The
        // answer has to name both numbers.
        var answer = await SubmitAsync(player, "Endless", 99_999, FakeReplayVerifier.Replay("Endless", 120));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Equal("the replay reaches 120, not the claimed 99999", await DetailAsync(answer));
        Assert.Equal(0, await BoardLinesOf(player));
    }

    /// <summary>
    /// The first text is no run at all. The second is a run with the claimed score of 500 but of
    /// another mode, so the mode alone must get it refused.
    /// </summary>
    [DatabaseTheory]
    [InlineData("not a replay", "it does not decode as a run")]
    [InlineData("run Sprint 500 x", "it is a run of Sprint")]
    public async Task A_replay_that_does_not_play_as_a_run_of_the_mode_is_refused_with_the_reason(string replay, string reason)
    {
        var player = await Server.NewPlayerAsync();

        var answer = await SubmitAsync(player, "Endless", 500, System.Text.Encoding.ASCII.GetBytes(replay));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Equal($"the replay was refused: {reason}", await DetailAsync(answer));
        Assert.Equal(0, await BoardLinesOf(player));
    }

    [DatabaseFact]
    public async Task A_replay_handed_in_twice_is_refused_even_from_another_player()
    {
        var player = await Server.NewPlayerAsync();
        var copier = await Server.NewPlayerAsync();
        // The same bytes are sent three times with a true claim, so after the first success only
        // the repetition can be the reason for a refusal.
        var replay = FakeReplayVerifier.Replay("Endless", 700);
        Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(player, "Endless", 700, replay)).StatusCode);

        Assert.Equal(HttpStatusCode.Conflict, (await SubmitAsync(player, "Endless", 700, replay)).StatusCode);
        // The second player has no score yet, so this conflict shows that a replay is used up for
        // everyone and not just for the player who sent it first.
        Assert.Equal(HttpStatusCode.Conflict, (await SubmitAsync(copier, "Endless", 700, replay)).StatusCode);
        Assert.Equal(0, await BoardLinesOf(copier));
    }

    [DatabaseFact]
    public async Task A_lower_score_leaves_the_best_on_the_board()
    {
        var player = await Server.NewPlayerAsync();
        await SubmitAsync(player, "Backup", 800, FakeReplayVerifier.Replay("Backup", 800));

        // The lower run needs a replay of its own, since sending the first one again would be
        // refused as a duplicate before the scores could be compared.
        var lower = await (await SubmitAsync(player, "Backup", 200, FakeReplayVerifier.Replay("Backup", 200))).Content.ReadFromJsonAsync<JsonElement>();

        // The lower run is still answered with the standing best, so the body has to tell the two
        // apart: not a new best, and best remains 800.
        Assert.False(lower.GetProperty("newBest").GetBoolean());
        Assert.Equal(800, lower.GetProperty("best").GetInt64());
        var mine = await player.Client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/Backup/me");
        Assert.Equal(800, mine.GetProperty("own").GetProperty("score").GetInt64());
    }

    [DatabaseFact]
    public async Task Own_place_comes_with_the_neighbours_above_and_below_only()
    {
        var players = new List<Player>();
        // Fifteen players get the distinct scores 1000 down to 986, so there are no ties and the
        // player at index i holds rank i + 1.
        for (var i = 0; i < 15; i++)
        {
            var player = await Server.NewPlayerAsync();
            players.Add(player);
            await SubmitAsync(player, "Sprint", 1000 - i, FakeReplayVerifier.Replay("Sprint", 1000 - i));
        }

        var mine = await players[8].Client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/Sprint/me");

        var ranks = mine.GetProperty("neighbours").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()).ToList();
        // Index 8 is rank 9, and the window reaches five places each way: 9 - 5 = 4 up to 9 + 5 =
        // 14. Ranks 1 to 3 and 15 exist but must be left out, which is why fifteen players are
        // needed.
        Assert.Equal([4L, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14], ranks);
        Assert.True(mine.GetProperty("own").GetProperty("isYou").GetBoolean());
        Assert.Equal(players[8].Name, mine.GetProperty("own").GetProperty("name").GetString());
    }

    /// <summary>
    /// Each row breaks one rule: an unknown mode, a known mode in the wrong case, a negative score,
    /// an empty replay and an oversized one. Mode names are thus matched case-sensitively.
    /// </summary>
    [DatabaseTheory]
    [InlineData("Nowhere", 10, "run", HttpStatusCode.NotFound)]
    [InlineData("endless", 10, "run", HttpStatusCode.NotFound)]
    [InlineData("Endless", -1, "run", HttpStatusCode.BadRequest)]
    [InlineData("Endless", 10, "", HttpStatusCode.BadRequest)]
    [InlineData("Endless", 10, "huge", HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_submission_outside_the_rules_gets_a_clear_4xx(string mode, long score, string replay, HttpStatusCode expected)
    {
        var player = await Server.NewPlayerAsync();
        // The word in the row picks the bytes. "run" builds a replay that agrees with the mode and
        // score of the row, "huge" is one byte over 1 MiB (1,048,577 bytes), and anything else
        // gives an empty array.
        var bytes = replay switch
        {
            "run" => FakeReplayVerifier.Replay(mode, score),
            "huge" => new byte[1024 * 1024 + 1],
            _ => [],
        };

        var answer = await SubmitAsync(player, mode, score, bytes);

        Assert.Equal(expected, answer.StatusCode);
        Assert.False(string.IsNullOrEmpty(await DetailAsync(answer)));
        Assert.Equal(0, await BoardLinesOf(player));
    }
}
