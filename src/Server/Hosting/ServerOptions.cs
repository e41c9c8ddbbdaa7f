namespace Koril.Server.Hosting;

/// <summary>The service's limits and lifetimes, bound from the "Server" section of the settings.</summary>
public sealed class ServerOptions
{
    /// <summary>The settings section these options are read from.</summary>
    public const string Section = "Server";

    /// <summary>How long a sign-in's bearer token is honoured.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The largest saved game a player may store, in bytes.</summary>
    public int MaxSavedGameBytes { get; set; } = 256 * 1024;

    /// <summary>How many saved games one player may keep.</summary>
    public int MaxSavedGames { get; set; } = 32;

    /// <summary>The longest saved-game description, in characters.</summary>
    public int MaxDescriptionLength { get; set; } = 256;

    /// <summary>The largest replay a score may come with, in bytes.</summary>
    public int MaxReplayBytes { get; set; } = 1024 * 1024;

    /// <summary>The largest request body of any kind; a replay or a saved game travels as base64 inside JSON.</summary>
    public long MaxRequestBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Sign-in attempts allowed per account name within <see cref="SignInWindow"/>.</summary>
    public int SignInAttempts { get; set; } = 10;

    /// <summary>The window the sign-in attempts are counted in.</summary>
    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How many entries above and below the player's own a rank answer carries.</summary>
    public int Neighbours { get; set; } = 5;

    /// <summary>How long one replay may take to verify before the score is refused.</summary>
    public TimeSpan VerifyTimeout { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>How long the service waits at start for PostgreSQL to answer before it gives up.</summary>
    public TimeSpan DatabaseWaitAtStart { get; set; } = TimeSpan.FromSeconds(30);
}
