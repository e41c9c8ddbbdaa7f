using Koril.Game;
using Koril.Game.Scenes.Modes;

namespace Koril.Server.Leaderboards;

/// <summary>The run modes that keep a leaderboard, by the game's own scene names.</summary>
public static class RunModes
{
    /// <summary>Every mode with a board; the names are case-sensitive, as in the game.</summary>
    public static readonly IReadOnlySet<string> All =
        new HashSet<string>(StringComparer.Ordinal) { SceneNames.Endless, BackupScene.Name, GauntletScene.Name, SprintScene.Name };
}
