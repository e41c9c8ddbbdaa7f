using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Koril.Proof;

/// <summary>
/// The server under load on loopback: simulated players (<see cref="LoadPlayer"/>) for the given seconds against the
/// real server in its own process over a fresh database, with real replays for the scores. Prints requests per
/// second and p50/p99 per kind of request as JSON lines, then reads every saved game back: each must be the longest
/// commit acknowledged, whole; and each accepted score must stand as the player's best.
/// </summary>
public static class ServerLoad
{
    private const string Prefix = "server-load";

    public static int Run(int seconds, int players, int seed, int thinkMs) => RunAsync(seconds, players, seed, thinkMs).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(int seconds, int players, int seed, int thinkMs)
    {
        if (ServerDatabase.WhyUnavailable() is { } why)
        {
            Console.Error.WriteLine(why);
            return 2;
        }

        var work = Directory.CreateTempSubdirectory("koril-server-load-").FullName;
        var faults = new ConcurrentQueue<string>();

        // The replays cost the server a process and about a second each: a minority of requests, a share of
        // what this machine's verifier slots can take in the time, and at most one per player.
        var submits = Math.Min(players, Math.Max(10, (Environment.ProcessorCount - 1) * seconds / 4));
        var recording = Stopwatch.StartNew();
        var replays = ServerReplays.Record(submits, seed, 4f);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{submits} runs recorded in {recording.Elapsed.TotalSeconds:F1} s"));

        var database = await ServerDatabase.CreateAsync("load");
        var kept = false;
        try
        {
            using var server = await ServerProcess.StartAsync(database, Path.Combine(work, "server.log"));
            var figures = new LoadFigures();
            var random = new Random(seed);
            var clock = Stopwatch.StartNew();
            var end = TimeSpan.FromSeconds(seconds);
            var arrivals = TimeSpan.FromSeconds(Math.Min(5.0, seconds / 10.0));
            var everyone = Enumerable.Range(0, players).Select(i => new LoadPlayer(i, seed, server.Address, figures, faults, clock, end, thinkMs,
                machines: i % 8 == 7 ? 2 : 1,
                run: i < submits ? (replays[i].Replay, replays[i].Score, end * (0.1 + 0.8 * random.NextDouble())) : null)).ToList();
            await Task.WhenAll(everyone.Select((p, i) => p.PlayAsync(arrivals * i / players)));
            var elapsed = clock.Elapsed.TotalSeconds;

            var (checkedSaves, lost) = await CheckEveryoneAsync(server.Address, everyone, faults);
            figures.Print(Prefix, elapsed);
            LoadFigures.Line($"{Prefix}.players", players, "players");
            LoadFigures.Line($"{Prefix}.seconds", elapsed, "s");
            LoadFigures.Line($"{Prefix}.commits_acknowledged", everyone.Sum(p => p.Saves.Sum(s => s.Commits)), "commits");
            LoadFigures.Line($"{Prefix}.saves_checked", checkedSaves, "saves");
            LoadFigures.Line($"{Prefix}.saves_lost", lost, "saves");
            LoadFigures.Line($"{Prefix}.scores_accepted", everyone.Count(p => p.Accepted != null), "scores");

            foreach (var error in figures.ErrorExamples) faults.Enqueue("error " + error);
            server.Dispose();
            foreach (var line in ServerProcess.Errors(Path.Combine(work, "server.log")).Take(5)) faults.Enqueue("the server logged: " + line);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server load: {players} players for {elapsed:F0} s, {figures.Requests} requests ({figures.Requests / elapsed:F0}/s), {figures.Errors} errors, {checkedSaves} saves read back, {lost} lost, faults {faults.Count}"));
            foreach (var fault in faults.Take(20)) Console.WriteLine("  FAULT " + fault);
            kept = !faults.IsEmpty;
            if (kept) Console.WriteLine($"  the server's log and database are kept: {work}, {ServerDatabase.Name(database)}");
            return faults.IsEmpty && figures.Errors == 0 ? 0 : 1;
        }
        finally
        {
            if (!kept)
            {
                await ServerDatabase.DropAsync(database);
                Directory.Delete(work, recursive: true);
            }
        }
    }

    // Every game read back once all is quiet, and every accepted score looked up as the player's best.
    private static async Task<(int Checked, int Lost)> CheckEveryoneAsync(Uri address, List<LoadPlayer> everyone, ConcurrentQueue<string> faults)
    {
        int saves = 0, lost = 0;
        foreach (var player in everyone.Where(p => p.Token != null))
        {
            using var client = new ServerClient(address, null) { Token = player.Token };
            foreach (var save in player.Saves)
            {
                saves++;
                var (status, game) = await client.SendAsync("final", HttpMethod.Get, $"/v1/saves/{save.Save}");
                var problem = status == HttpStatusCode.OK
                    ? save.FinalProblem(game.GetProperty("data").GetBytesFromBase64(), game.GetProperty("description").GetString() ?? "", game.GetProperty("playedTimeMs").GetInt64())
                    : $"answered {(int)status}";
                if (problem == null) continue;
                lost++;
                faults.Enqueue($"{player.Name}/{save.Save} at the end: {problem}");
            }

            if (player.Accepted is { } score)
            {
                var (status, standing) = await client.SendAsync("final", HttpMethod.Get, $"/v1/leaderboards/{ServerReplays.Mode}/me");
                var best = status == HttpStatusCode.OK && standing.GetProperty("own").ValueKind == System.Text.Json.JsonValueKind.Object
                    ? standing.GetProperty("own").GetProperty("score").GetInt64() : -1;
                if (best != score) faults.Enqueue($"{player.Name}: the accepted score {score} stands as {best}");
            }
        }

        return (saves, lost);
    }
}
