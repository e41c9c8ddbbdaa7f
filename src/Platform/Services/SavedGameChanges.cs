namespace Koril.Platform.Services;

/// <summary>The metadata a commit changes; what is left null keeps the provider's own value.</summary>
public sealed record SavedGameChanges
{
    /// <summary>No metadata changes: the description stays, and the played time is what the provider counted.</summary>
    public static readonly SavedGameChanges None = new();

    /// <summary>A new description for the list of saves, or null to keep the old one.</summary>
    public string? Description { get; init; }

    /// <summary>
    /// The played time to store, or null to let the provider count it: the opened version's played time plus the
    /// time this game has run since its last commit of that saved game.
    /// </summary>
    public TimeSpan? PlayedTime { get; init; }
}
