using Koril.Server.Hosting;
using Koril.Server.Leaderboards;

// The service starts a copy of itself to play each submitted replay alone (see ReplayCheck).
if (args is [ReplayCheck.Argument, var mode])
{
    return ReplayCheck.Run(mode, Console.OpenStandardInput(), Console.Out);
}

var app = KorilServer.Build(args);
await KorilServer.PrepareAsync(app);
await app.RunAsync();
return 0;
