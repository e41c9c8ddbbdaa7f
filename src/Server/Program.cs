using Koril.Server.Hosting;

var app = KorilServer.Build(args);
await KorilServer.PrepareAsync(app);
await app.RunAsync();
