namespace Koril.Server.SavedGames;

/// <summary>What a client commits to a saved game: the new bytes (base64 in JSON) and their metadata.</summary>
public sealed record SavedGameCommit(byte[]? Data, string? Description, long? PlayedTimeMs, DateTimeOffset? LastModified);
