using Koril.Platform;

namespace Koril.Tests.Harness;

/// <summary>
/// The worlds a test class's helpers hand back among other things (a world and its pieces as one tuple), disposed
/// with the class after each test, so each singleton in them lets go of its static.
/// </summary>
public sealed class OwnedWorlds : IDisposable
{
    private readonly List<World> worlds = new();

    /// <summary>Takes <paramref name="world"/> into the class's keeping and hands it back.</summary>
    public World Add(World world)
    {
        worlds.Add(world);
        return world;
    }

    public void Dispose()
    {
        foreach (var world in worlds) world.Dispose();
        worlds.Clear();
    }
}
