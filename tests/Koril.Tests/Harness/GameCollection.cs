namespace Koril.Tests.Harness;

/// <summary>
/// The game's behaviours keep static <c>Instance</c> fields, as the game expects; tests that build game objects
/// join this collection so they never run beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}
