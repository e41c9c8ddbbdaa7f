using System.Text;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Replays;

namespace Koril.Proof;

/// <summary>
/// Real runs for the score submits of the server tools, recorded once by the game's own recorder: a seeded bot plays
/// a few seconds of Endless per seed. Every seed gives a different replay, since the service takes each replay once.
/// </summary>
public static class ServerReplays
{
    /// <summary>The mode the replays are runs of.</summary>
    public const string Mode = "Endless";

    /// <summary><paramref name="count"/> replays as a file's bytes, each with the score it reaches.</summary>
    public static List<(byte[] Replay, long Score)> Record(int count, int seed, float seconds)
    {
        var runs = new List<(byte[], long)>(count);
        for (var i = 0; i < count; i++)
        {
            Replay replay;
            using (var world = new World(new WorldOptions { Seed = (ulong)(seed * 100_003L + i), Scenes = GameScenes.CreateRegistry() }))
            {
                var recorder = GameReplays.Record(world);
                GameScenes.AttachBot(world, restartDelay: 0f);
                world.BuildScene(Mode);
                for (var f = 0; f < (int)(seconds * 60f); f++) world.Tick(1f / 60f);
                replay = recorder.Finish()!;
            }

            var text = new StringWriter();
            replay.Write(text);
            runs.Add((Encoding.UTF8.GetBytes(text.ToString()), ScoreOf(replay.Result)));
        }

        return runs;
    }

    private static long ScoreOf(string result) =>
        long.Parse(result.Split(' ').Single(p => p.StartsWith("score=", StringComparison.Ordinal))[6..], System.Globalization.CultureInfo.InvariantCulture);
}
