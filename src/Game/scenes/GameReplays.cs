using System.Globalization;
using System.Reflection;
using Koril.Game.Economy;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Replays;

namespace Koril.Game.Scenes;

/// <summary>
/// The game's side of replays: which scenes are runs, how a run is summed up (score, gold, deaths), the game's
/// version, and the set-up a fresh world needs before a replay plays in it. The desktop program and a server that
/// verifies scores use the same pieces, so they judge a run alike.
/// </summary>
public static class GameReplays
{
    /// <summary>The game's version as written into replays.</summary>
    public static string Version { get; } =
        typeof(GameReplays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameReplays).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>True for the game's modes: the scenes that are runs, neither menus nor developer views.</summary>
    public static bool IsRun(string scene) =>
        !GameScenes.Menus.Contains(scene) && !GameScenes.DeveloperViews.Contains(scene);

    /// <summary>"score=N gold=N deaths=N" for the run in <paramref name="world"/> ("none" for what the scene lacks).</summary>
    public static string Describe(World world)
    {
        var score = world.FindComponent<Score>() is { } s ? s.score.ToString(CultureInfo.InvariantCulture) : "none";
        var gold = world.FindComponent<GoldManager>() is { } g ? g.goldEarned.ToString(CultureInfo.InvariantCulture) : "none";
        var deaths = world.FindComponent<PlayerController>() is { } p ? p.deaths.ToString(CultureInfo.InvariantCulture)
            : world.FindComponent<playerSystem>() is { } q ? q.deaths.ToString(CultureInfo.InvariantCulture)
            : "none";
        return $"score={score} gold={gold} deaths={deaths}";
    }

    /// <summary>A recorder for <paramref name="world"/> that records every run and sums it up as <see cref="Describe"/> does.</summary>
    public static ReplayRecorder Record(World world, Action<Replay>? finished = null)
    {
        var recorder = new ReplayRecorder(world, Version) { Records = IsRun, DescribeResult = Describe, Finished = finished, LeavesOut = SettingKeys.LeftOutOfReplays };
        world.Recorder = recorder;
        return recorder;
    }

    /// <summary>What a fresh world needs before a replay's scene is built in it: the settings from its preferences.</summary>
    public static void SetUp(World world) => GameSettings.Apply(world);

    /// <summary>Plays <paramref name="replay"/> headless with the game's scenes and says whether it gives the recorded run.</summary>
    public static ReplayVerdict Verify(Replay replay) =>
        ReplayPlayer.Verify(replay, GameScenes.CreateRegistry(), SetUp, Describe);
}
