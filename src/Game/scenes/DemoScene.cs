using Koril.Platform;

namespace Koril.Game.Scenes;

/// <summary>A small lit test track that shows the engine at work until the game's own scenes exist.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        world.Create("Ground");
    }
}
