/*
 * Checks how a server comes up under different start options: with its migrations applied, without
 * them, and without the fake replay verifier. Each test starts a RunningServer of its own,
 * questions it over HTTP or by SQL and disposes it at the end, so one test's options and rows do
 * not reach another.
 */
using System.Net;
using System.Net.Http.Json;
using Koril.Server.Database;
using Koril.Server.Tests.Harness;
using Npgsql;

namespace Koril.Server.Tests.Hosting;

public sealed class StartupTests
{
    [DatabaseFact]
    public async Task Migrations_apply_once_and_a_second_start_finds_nothing_to_do()
    {
        await using var server = await RunningServer.StartAsync();
        await using var dataSource = NpgsqlDataSource.Create(server.ConnectionString);

        // Starting the server has already migrated this database, so a second pass must return an
        // empty list.
        Assert.Empty(await Migrator.ApplyAsync(dataSource, CancellationToken.None));
        Assert.Equal((long)Migrator.Shipped().Count, await server.QueryAsync("SELECT count(*) FROM schema_migrations"));
        Assert.Equal(HttpStatusCode.OK, (await server.Anonymous().GetAsync("/health/ready")).StatusCode);
    }

    [DatabaseFact]
    public async Task A_database_without_the_schema_is_live_but_not_ready()
    {
        await using var server = await RunningServer.StartAsync(migrate: false);
        var client = server.Anonymous();

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync("/health/ready")).StatusCode);
    }

    [DatabaseFact]
    public async Task Without_a_replay_player_the_server_accepts_no_score()
    {
        await using var server = await RunningServer.StartAsync(fakeVerifier: false);
        var player = await server.NewPlayerAsync();

        var answer = await player.Client.PostAsJsonAsync("/v1/leaderboards/Endless/scores",
            new { score = 100, replay = FakeReplayVerifier.Replay("Endless", 100) });

        // The claim of 100 equals the score the replay was built with, so a false claim cannot be
        // the cause of this refusal.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Equal(0L, await server.QueryAsync("SELECT count(*) FROM scores"));
    }
}
