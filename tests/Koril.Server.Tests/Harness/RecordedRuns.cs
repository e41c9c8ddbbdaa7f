using System.Text;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Replays;

namespace Koril.Server.Tests.Harness;

/// <summary>Real runs recorded by the game's own recorder: a seeded bot plays a mode for a while.</summary>
public static class RecordedRuns
{
    /// <summary>A bot's run of <paramref name="scene"/>; answers the replay as a file's bytes and the score it reached.</summary>
    public static (byte[] Replay, long Score) Bot(string scene, ulong seed, float seconds)
    {
        Replay replay;
        using (var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() }))
        {
            var recorder = GameReplays.Record(world);
            GameScenes.AttachBot(world, restartDelay: 0f);
            world.BuildScene(scene);
            for (var i = 0; i < (int)(seconds * 60f); i++) world.Tick(1f / 60f);
            replay = recorder.Finish()!;
        }

        return (Bytes(replay), ScoreOf(replay.Result));
    }

    public static byte[] Bytes(Replay replay)
    {
        var text = new StringWriter();
        replay.Write(text);
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public static long ScoreOf(string result) =>
        long.Parse(result.Split(' ').Single(p => p.StartsWith("score=", StringComparison.Ordinal))[6..], System.Globalization.CultureInfo.InvariantCulture);
}
