namespace Koril.Platform.Services;

/// <summary>An opened saved game, as handed out by <see cref="IGameServices.OpenSavedGame"/>; pass it back to read or commit.</summary>
/// <param name="Name">The name the saved game was opened by.</param>
public sealed record SavedGameHandle(string Name);
