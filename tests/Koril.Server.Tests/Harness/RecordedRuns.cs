using System.Diagnostics;
using System.Globalization;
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

    /// <summary>
    /// A bot's run of <paramref name="scene"/> recorded by the game program in a process of its own, with
    /// <paramref name="environment"/> added to it (to record it as a CPU without FMA would).
    /// </summary>
    public static (byte[] Replay, long Score) BotInItsOwnProcess(string scene, ulong seed, float seconds, IReadOnlyDictionary<string, string> environment)
    {
        var dir = Directory.CreateTempSubdirectory("koril-recorded-").FullName;
        try
        {
            var file = Path.Combine(dir, "run.replay");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Koril.dll"));
            foreach (var a in new[] { "--headless", "--bot", "--mute", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--record", file })
            {
                start.ArgumentList.Add(a);
            }

            foreach (var (name, value) in environment) start.Environment[name] = value;
            using var game = Process.Start(start)!;
            var errors = game.StandardError.ReadToEndAsync();
            game.StandardOutput.ReadToEnd();
            if (!game.WaitForExit(120_000)) game.Kill(entireProcessTree: true);
            Assert.True(game.ExitCode == 0, $"the recording ended with {game.ExitCode}: {errors.Result}");
            var replay = Replay.Load(file);
            return (File.ReadAllBytes(file), ScoreOf(replay.Result));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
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
