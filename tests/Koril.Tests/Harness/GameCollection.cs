namespace Koril.Tests.Harness;

/// <summary>
/// The game's behaviours keep static <c>Instance</c> fields, as the game expects; tests that build game objects
/// join this collection so they never run beside each other, and dispose their worlds so each singleton lets go.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[NoGameStaticsLeft]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}
