using Koril.Game.Scenes.Templates;
using Koril.Platform;

namespace Koril.Game.Scenes.Endless;

/// <summary>
/// The endless run: the character on a three-lane track of ground tiles dressed with obstacles, the HUD with score,
/// highscore and orb rows, and the end-of-run screen.
/// </summary>
public static class EndlessScene
{
    public const string Name = "Endless";

    public static void Build(World world) => Build(world, EndlessLayout.Default);

    public static void Build(World world, EndlessLayout layout)
    {
        RunKit.Build(world, Name, ModeIndices.Endless);
        var track = world.Create("Track");
        EndlessLayout.Lay(world, track, layout, world.Random);
    }
}
