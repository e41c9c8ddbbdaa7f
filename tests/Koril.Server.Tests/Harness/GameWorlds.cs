namespace Koril.Server.Tests.Harness;

/// <summary>
/// Tests that build a game world in this process: the game's behaviours keep process-wide singletons, so these never
/// run beside each other (the server plays its replays in processes of their own, so it never crosses them).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWorlds
{
    public const string Name = "Game worlds";
}
