namespace Koril.Server.Tests.Harness;

/// <summary>One running server shared by a test class; nothing starts where the tests are skipped.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private RunningServer? server;

    public RunningServer Server => server ?? throw new InvalidOperationException(TestDatabase.WhyUnreachable ?? "the server did not start");

    public async Task InitializeAsync()
    {
        if (TestDatabase.WhyUnreachable != null && !TestDatabase.Required) return;
        server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["Server:MaxSavedGames"] = "4" });
    }

    public async Task DisposeAsync()
    {
        if (server != null) await server.DisposeAsync();
    }
}
