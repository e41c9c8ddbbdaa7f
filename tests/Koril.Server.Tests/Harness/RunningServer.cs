/*
 * Runs the service inside the test process and gives tests HTTP clients, its clock, its log lines
 * and direct SQL. StartAsync creates the database, lays the settings over the service's, swaps in
 * the test's parts, prepares the schema and starts listening before it constructs the object, so
 * an instance already accepts requests. NewPlayerAsync and SignInAsync get their clients from
 * Anonymous, which keeps each one for DisposeAsync to dispose.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Koril.Server.Hosting;
using Koril.Server.Leaderboards;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Koril.Server.Tests.Harness;

/// <summary>
/// The real service on a loopback port, over a database of its own on the test PostgreSQL, with a hand-moved
/// clock and, unless told otherwise, the fake replay verifier.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly List<HttpClient> clients = [];

    private RunningServer(WebApplication app, string connectionString, Uri address, ManualClock clock, LogSink logs)
    {
        this.app = app;
        ConnectionString = connectionString;
        Address = address;
        Clock = clock;
        Logs = logs;
    }

    public string ConnectionString { get; }

    public Uri Address { get; }

    public ManualClock Clock { get; }

    public LogSink Logs { get; }

    /// <summary>
    /// A verifier passed in counts only while fakeVerifier is true; with false the service keeps
    /// its own. A connection string passed in replaces the fresh database, and that database is
    /// dropped on disposal just the same.
    /// </summary>
    public static async Task<RunningServer> StartAsync(IDictionary<string, string?>? settings = null, IReplayVerifier? verifier = null,
        bool migrate = true, string? connectionString = null, bool fakeVerifier = true)
    {
        connectionString ??= await TestDatabase.CreateAsync();
        var clock = new ManualClock();
        var logs = new LogSink();
        // Port 0 lets the system pick a free port, so several servers can run at once.
        var all = new Dictionary<string, string?>
        {
            ["ConnectionStrings:Koril"] = connectionString,
            ["Urls"] = "http://127.0.0.1:0",
        };
        // Applied last, so a caller's setting also wins over the two above.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) all[key] = value;

        var app = KorilServer.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(all);
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddProvider(logs);
            builder.Services.AddSingleton<TimeProvider>(clock);
            if (fakeVerifier) builder.Services.AddSingleton(verifier ?? new FakeReplayVerifier());
        });
        // Preparation comes before the start, so no request meets an unprepared database.
        if (migrate) await KorilServer.PrepareAsync(app);
        await app.StartAsync();
        // The real port is known only after the start, so the address is read back from the app.
        return new RunningServer(app, connectionString, new Uri(app.Urls.First()), clock, logs);
    }

    /// <summary>A client with no token.</summary>
    public HttpClient Anonymous()
    {
        var client = new HttpClient { BaseAddress = Address };
        clients.Add(client);
        return client;
    }

    /// <summary>Registers a new player with a fresh name and signs in; answers the signed-in client.</summary>
    public async Task<Player> NewPlayerAsync(string password = "correct horse")
    {
        // A letter and twelve hex digits, so players on a shared server do not collide.
        var name = "p" + Guid.NewGuid().ToString("N")[..12];
        var registered = await Anonymous().PostAsJsonAsync("/v1/accounts", new { name, password });
        registered.EnsureSuccessStatusCode();
        return await SignInAsync(name, password);
    }

    /// <summary>Signs an existing player in on a new client, as a second machine would.</summary>
    public async Task<Player> SignInAsync(string name, string password)
    {
        var answer = await Anonymous().PostAsJsonAsync("/v1/sessions", new { name, password });
        answer.EnsureSuccessStatusCode();
        var token = (await answer.Content.ReadFromJsonAsync<TokenAnswer>())!.Token;
        // The token goes on a second client's default headers; the one that asked for it stays
        // without.
        var client = Anonymous();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return new Player(name, password, token, client);
    }

    /// <summary>Runs one query straight against the service's database and answers its first value.</summary>
    public async Task<object?> QueryAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        // Null when no row matches, DBNull when the value is a SQL NULL.
        return await command.ExecuteScalarAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Callers go first, then the app, and the database last, when the service no longer uses
        // it.
        foreach (var client in clients) client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        await TestDatabase.DropAsync(ConnectionString);
    }

    private sealed record TokenAnswer(string Token);
}
