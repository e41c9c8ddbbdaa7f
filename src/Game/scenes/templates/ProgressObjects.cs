using Koril.Game.Persistence;
using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The progress record and its bridge, on one object that lives for the whole game. Every scene calls
/// <see cref="Ensure"/>, so whichever one the game opens first makes them, and no other scene makes a second.
/// </summary>
public static class ProgressObjects
{
    public const string Name = "Progress";

    // How many leading entries of each list a load fills: the skins of the shop, the modes and their highscores.
    public const int MaxSkins = 32;
    public const int MaxModes = 16;
    public const int MaxHighs = 16;

    /// <summary>The object carrying <see cref="GameInfoKoril"/> and <see cref="PlayGamesScript"/>, made if this world has none.</summary>
    public static SceneObject Ensure(World world)
    {
        // A destroyed record has let go of the static; one of another world still running (a tool, a test beside
        // this one) does not count.
        var existing = GameInfoKoril.Instance;
        if (existing != null && existing.World == world) return existing.Object;

        var progress = world.Create(Name);
        world.SurviveSceneLoads(progress);
        progress.Add(new GameInfoKoril { maxSkins = MaxSkins, maxLevel = MaxModes, maxHigh = MaxHighs });
        progress.Add(new PlayGamesScript());
        return progress;
    }
}
