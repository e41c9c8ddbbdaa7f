namespace Koril.Platform.Services;

/// <summary>
/// An opened saved game, as handed out by <see cref="IGameServices.OpenSavedGame"/>; pass it back to read or commit.
/// It carries the metadata of the version the open chose.
/// </summary>
/// <param name="Name">The name the saved game was opened by.</param>
public sealed record SavedGameHandle(string Name)
{
    /// <summary>What the player sees in a list of saves; empty when none was ever given.</summary>
    public string Description { get; init; } = "";

    /// <summary>How long the game had been played when this version was written; zero for a new saved game.</summary>
    public TimeSpan PlayedTime { get; init; }

    /// <summary>When this version was written; null for a new saved game.</summary>
    public DateTimeOffset? LastModified { get; init; }

    /// <summary>The provider's own mark of the version that was opened (empty for a new saved game); callers only pass it back.</summary>
    public string Version { get; init; } = "";
}
