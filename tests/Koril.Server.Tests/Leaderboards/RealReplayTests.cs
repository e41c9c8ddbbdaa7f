/*
 * Sends a genuinely recorded bot run, and several forgeries of it, to a server that replays runs
 * with the game's own player. The run is recorded once and shared by the tests, which work on
 * copies of its text. The server is not shared: xUnit makes a new instance of the class for each
 * test case and calls InitializeAsync before and DisposeAsync after it. Each case therefore begins
 * with an empty scores table, and the queries need no filter by player.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Koril.Server.Tests.Harness;

namespace Koril.Server.Tests.Leaderboards;

/// <summary>The service with the game's own replay player: real recorded runs, honest and forged.</summary>
[Collection(GameWorlds.Name)]
public sealed class RealReplayTests : IAsyncLifetime
{
    /// <summary>
    /// Recorded on first use and then kept for all cases, so cases that never ask for it do not pay
    /// for it. The array is shared and must not be changed in place.
    /// </summary>
    private static readonly Lazy<(byte[] Replay, long Score)> Run = new(() => RecordedRuns.Bot("Endless", 5, 20f));

    private RunningServer? server;

    /// <summary>
    /// Holds a value only once InitializeAsync has started a server; without a database it stays
    /// null and must not be touched.
    /// </summary>
    private RunningServer Server => server!;

    public async Task InitializeAsync()
    {
        // Without a database nothing starts, unless one is required; then the start goes ahead so
        // that its failure is seen.
        if (TestDatabase.WhyUnreachable != null && !TestDatabase.Required) return;
        server = await RunningServer.StartAsync(fakeVerifier: false);
    }

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
    }

    private static Task<HttpResponseMessage> SubmitAsync(Player player, string mode, long claimed, byte[] replay) =>
        player.Client.PostAsJsonAsync($"/v1/leaderboards/{mode}/scores", new { score = claimed, replay });

    private static async Task<string> DetailAsync(HttpResponseMessage answer) =>
        (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("detail").GetString()!;

    [DatabaseFact]
    public async Task A_recorded_run_is_accepted_with_the_score_it_really_reaches()
    {
        var (replay, score) = Run.Value;
        // A run that scored nothing would prove little, since a score of zero could also come from
        // a replay that was never really played.
        Assert.True(score > 0);
        var player = await Server.NewPlayerAsync();

        var answer = await SubmitAsync(player, "Endless", score, replay);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var accepted = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(score, accepted.GetProperty("score").GetInt64());
        Assert.Equal(1, accepted.GetProperty("rank").GetInt64());
        // This query reads the score without naming the player, which works because the run just
        // accepted is the only row in this case's database.
        Assert.Equal(score, await Server.QueryAsync("SELECT score FROM scores WHERE mode = 'Endless'"));
    }

    // Each forgery of the same real run, and the reason the player reads.
    [DatabaseTheory]
    [InlineData("claim", "the replay reaches {score}, not the claimed {claim}")]
    [InlineData("result", "the replay was refused: it does not give the run it claims: replay diverges")]
    [InlineData("input", "the replay was refused: it does not give the run it claims: replay diverges")]
    [InlineData("mode", "the replay was refused: it is a run of \"Endless\", not of Backup")]
    [InlineData("garbage", "the replay was refused: it does not decode as a replay (replay line 1: expected \"koril-replay\"")]
    public async Task A_forged_run_is_refused_with_a_clear_reason(string forgery, string reason)
    {
        // The untouched run is the starting point; each branch below changes the claim, the mode
        // or the text, and whatever it leaves alone stays honest.
        var (replay, score) = Run.Value;
        var text = Encoding.UTF8.GetString(replay);
        var claim = score;
        var mode = "Endless";
        switch (forgery)
        {
            case "claim":
                // The false claim is larger than any positive score it is made from: 120 would
                // become 1207.
                claim = score * 10 + 7;
                break;
            case "result":
                // The summary claims more than the run reached; the same claim goes with it.
                text = text.Replace($"result score={score} ", $"result score={score * 10 + 7} ", StringComparison.Ordinal);
                // The claim agrees with the altered summary, so comparing those two finds nothing
                // wrong; only playing the run again shows the difference.
                claim = score * 10 + 7;
                break;
            case "input":
                // One jump more in the first second: the run parts from its recorded state hashes.
                var lines = text.Split('\n').ToList();
                // Events begin on the line after "events", each starting with a number.
                var first = lines.IndexOf("events") + 1;
                // Finds the first event numbered above 30, or "end" if there is none, so the
                // insertion keeps the numbers in order. With events at 12, 30 and 45 the new line
                // goes before 45. Testing for "end" first also keeps that word from being parsed
                // as a number.
                var at = lines.FindIndex(first, l => l == "end" || long.Parse(l.Split(' ')[0]) > 30);
                lines.Insert(at, "30 gesture SwipeUp");
                text = string.Join('\n', lines);
                break;
            case "mode":
                mode = "Backup";
                break;
            case "garbage":
                text = "score=" + score;
                break;
        }

        var player = await Server.NewPlayerAsync();
        var answer = await SubmitAsync(player, mode, claim, Encoding.UTF8.GetBytes(text));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        // Only the beginning is compared, because some of the expected reasons stop before the
        // details that follow them. The placeholders are filled in here since the score is not
        // known until the run is recorded.
        Assert.StartsWith(reason.Replace("{score}", score.ToString()).Replace("{claim}", claim.ToString()), await DetailAsync(answer));
        Assert.Equal(0L, await Server.QueryAsync("SELECT count(*) FROM scores"));
    }
}
