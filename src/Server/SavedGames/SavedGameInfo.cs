namespace Koril.Server.SavedGames;

/// <summary>A saved game's metadata, as the service answers an open or a commit.</summary>
/// <param name="Name">The saved game's name, unique among its player's games.</param>
/// <param name="Description">What the player sees in the save list.</param>
/// <param name="PlayedTimeMs">How long the game has been played; the longer game wins a conflict.</param>
/// <param name="LastModified">When the client says it last changed the game.</param>
/// <param name="Size">The stored bytes' length.</param>
public sealed record SavedGameInfo(string Name, string Description, long PlayedTimeMs, DateTimeOffset LastModified, int Size);
