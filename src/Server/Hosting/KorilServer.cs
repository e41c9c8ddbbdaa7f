using Koril.Server.Accounts;
using Koril.Server.Database;
using Koril.Server.Leaderboards;
using Koril.Server.SavedGames;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Koril.Server.Hosting;

/// <summary>
/// Builds and starts the service. Settings come, each over the one before, from appsettings.json beside the
/// program, appsettings.{Environment}.json, the file named by KORIL_SETTINGS, the environment (also with the
/// prefix KORIL_, e.g. KORIL_ConnectionStrings__Koril) and the command line.
/// </summary>
public static class KorilServer
{
    /// <summary>The name of the connection string the service reads.</summary>
    public const string ConnectionName = "Koril";

    /// <summary>Builds the service; <paramref name="configure"/> may add settings or replace services (tests do).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var settingsFile = Environment.GetEnvironmentVariable("KORIL_SETTINGS");
        if (!string.IsNullOrEmpty(settingsFile)) builder.Configuration.AddJsonFile(settingsFile, optional: false, reloadOnChange: false);
        builder.Configuration.AddEnvironmentVariables("KORIL_");
        builder.Configuration.AddCommandLine(args);
        var services = builder.Services;
        services.AddOptions<ServerOptions>().Bind(builder.Configuration.GetSection(ServerOptions.Section));
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<ServerOptions>>((kestrel, options) =>
        {
            kestrel.Limits.MaxRequestBodySize = options.Value.MaxRequestBytes;
            kestrel.AddServerHeader = false;
        });

        services.AddSingleton(provider =>
            new NpgsqlDataSourceBuilder(provider.GetRequiredService<IConfiguration>().GetConnectionString(ConnectionName)).Build());
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Passwords>();
        services.AddSingleton<VerificationGate>();
        services.AddSingleton<IReplayVerifier, GameReplayVerifier>();
        services.AddProblemDetails();
        services.AddExceptionHandler<BadRequestHandler>();
        services.Configure<Microsoft.AspNetCore.Routing.RouteHandlerOptions>(routes => routes.ThrowOnBadRequest = true);
        services.AddAuthentication(BearerAuthenticationHandler.SchemeName)
            .AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, BearerAuthenticationHandler>(BearerAuthenticationHandler.SchemeName, null);
        services.AddAuthorization();
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: ["ready"]);

        // Tests and hosts add settings and swap services after the defaults (a fake clock, the real replay player).
        configure?.Invoke(builder);
        if (string.IsNullOrWhiteSpace(builder.Configuration.GetConnectionString(ConnectionName)))
        {
            throw new InvalidOperationException(
                $"no connection string: set ConnectionStrings:{ConnectionName} in a settings file or KORIL_ConnectionStrings__{ConnectionName} in the environment");
        }

        var app = builder.Build();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRequestLog();
        app.UseAuthentication();
        app.UseAuthorization();

        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains("ready") });
        app.MapAccounts();
        app.MapSavedGames();
        app.MapLeaderboards();
        return app;
    }

    /// <summary>
    /// Waits for PostgreSQL (up to the configured time) and brings the schema up to date; call before the service
    /// takes requests.
    /// </summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken cancellationToken = default)
    {
        var dataSource = app.Services.GetRequiredService<NpgsqlDataSource>();
        var wait = app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.DatabaseWaitAtStart;
        var log = app.Logger;
        var giveUp = DateTimeOffset.UtcNow + wait;
        while (true)
        {
            try
            {
                var applied = await Migrator.ApplyAsync(dataSource, cancellationToken);
                foreach (var version in applied) log.LogInformation("schema migration {Version} applied", version);
                return;
            }
            catch (NpgsqlException e) when (e is not PostgresException && DateTimeOffset.UtcNow < giveUp)
            {
                log.LogWarning("PostgreSQL does not answer yet ({Message}); trying again", e.Message);
                await Task.Delay(TimeSpan.FromSeconds(1), cancellationToken);
            }
        }
    }
}
