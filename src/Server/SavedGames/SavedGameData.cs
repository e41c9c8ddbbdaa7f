namespace Koril.Server.SavedGames;

/// <summary>A saved game read back: its metadata and its bytes (base64 in JSON).</summary>
public sealed record SavedGameData(string Name, string Description, long PlayedTimeMs, DateTimeOffset LastModified, byte[] Data);
