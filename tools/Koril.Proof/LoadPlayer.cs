using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Koril.Game.Persistence;

namespace Koril.Proof;

/// <summary>
/// One simulated player of the load test: registers, signs in, opens the game's two saved games, then until the end
/// commits, reads, looks at the board and their rank, once in a while signs in again or commits from a stale machine
/// (which must be refused), and hands in one real run's score when its moment comes. Some players play on two
/// machines at once, committing the same games. Every answer is judged as it comes; faults go to the shared list.
/// </summary>
public sealed class LoadPlayer
{
    public const string Password = "load-test-password";

    private static readonly string[] SaveNames = [PlayGamesScript.SAVE_NAME, CloudVariables.SAVE_NAME];

    private readonly Uri address;
    private readonly LoadFigures figures;
    private readonly ConcurrentQueue<string> faults;
    private readonly Stopwatch clock;
    private readonly TimeSpan end;
    private readonly int thinkMs;
    private readonly int seed;
    private (byte[] Replay, long Score, TimeSpan At)? run;

    public LoadPlayer(int index, int seed, Uri address, LoadFigures figures, ConcurrentQueue<string> faults, Stopwatch clock, TimeSpan end,
        int thinkMs, int machines, (byte[] Replay, long Score, TimeSpan At)? run)
    {
        this.address = address;
        this.figures = figures;
        this.faults = faults;
        this.clock = clock;
        this.end = end;
        this.thinkMs = thinkMs;
        this.seed = seed * 100_003 + index;
        this.run = run;
        Machines = machines;
        Name = string.Create(CultureInfo.InvariantCulture, $"load{seed}p{index}");
        Saves = [.. SaveNames.Select(save => new SaveTrack(Name, save))];
    }

    public string Name { get; }

    public int Machines { get; }

    public IReadOnlyList<SaveTrack> Saves { get; }

    /// <summary>The score the player's run was accepted with, if it was.</summary>
    public long? Accepted { get; private set; }

    /// <summary>The token of the player's first machine, for the checks at the end.</summary>
    public string? Token { get; private set; }

    /// <summary>Arrives at <paramref name="arrival"/>, then plays until the end.</summary>
    public async Task PlayAsync(TimeSpan arrival)
    {
        var random = new Random(seed);
        await Task.Delay(arrival);
        using var first = new ServerClient(address, figures);
        if (!Expect("register", await Try("register", () => first.SendAsync("register", HttpMethod.Post, "/v1/accounts", new { name = Name, password = Password })),
                HttpStatusCode.Created))
        {
            return;
        }

        if (!await SignInAsync(first)) return;
        Token = first.Token;
        foreach (var save in Saves)
        {
            Expect("open", await Try("open", () => first.SendAsync("open", HttpMethod.Post, $"/v1/saves/{save.Save}/open")), HttpStatusCode.OK);
        }

        var loops = new List<Task> { LoopAsync(first, random.Next(), submits: true) };
        for (var m = 1; m < Machines; m++) loops.Add(AnotherMachineAsync(random.Next()));
        await Task.WhenAll(loops);
    }

    private async Task AnotherMachineAsync(int machineSeed)
    {
        using var other = new ServerClient(address, figures);
        if (await SignInAsync(other)) await LoopAsync(other, machineSeed, submits: false);
    }

    private async Task LoopAsync(ServerClient machine, int machineSeed, bool submits)
    {
        try
        {
            await PlayOnAsync(machine, machineSeed, submits);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            faults.Enqueue($"{Name}: an answer the game's client could not read ({e.Message})");
        }
    }

    private async Task PlayOnAsync(ServerClient machine, int machineSeed, bool submits)
    {
        var random = new Random(machineSeed);
        while (clock.Elapsed < end)
        {
            if (submits && run is { } due && clock.Elapsed >= due.At)
            {
                run = null;
                await SubmitAsync(machine, due.Replay, due.Score);
                continue;
            }

            await Task.Delay(random.Next(thinkMs * 2 + 1));
            var save = Saves[random.Next(Saves.Count)];
            switch (random.Next(100))
            {
                case < 35:
                    await CommitAsync(machine, save, random);
                    break;
                case < 65:
                    await ReadAsync(machine, save);
                    break;
                case < 70:
                    await StaleCommitAsync(machine, save, random);
                    break;
                case < 85:
                    Expect("board", await Try("board", () => machine.SendAsync("board", HttpMethod.Get, $"/v1/leaderboards/{ServerReplays.Mode}/")), HttpStatusCode.OK);
                    break;
                case < 99:
                    Expect("rank", await Try("rank", () => machine.SendAsync("rank", HttpMethod.Get, $"/v1/leaderboards/{ServerReplays.Mode}/me")), HttpStatusCode.OK);
                    break;
                default:
                    await SignInAsync(machine);
                    break;
            }
        }
    }

    private async Task<bool> SignInAsync(ServerClient machine)
    {
        var answer = await Try("sign-in", () => machine.SendAsync("sign-in", HttpMethod.Post, "/v1/sessions", new { name = Name, password = Password }));
        if (!Expect("sign-in", answer, HttpStatusCode.OK)) return false;
        machine.Token = answer!.Value.Body.GetProperty("token").GetString();
        return true;
    }

    // A payload of 256 bytes to 32 KB, most of them small, as progress strings are.
    private static int Size(Random random) => (256 << random.Next(8)) + random.Next(256);

    private async Task CommitAsync(ServerClient machine, SaveTrack save, Random random)
    {
        var (played, data) = save.Next(random, Size(random));
        var answer = await Try("commit", () => machine.SendAsync("commit", HttpMethod.Put, $"/v1/saves/{save.Save}", Body(data, played)));
        if (answer == null)
        {
            save.NoAnswer(played);
            return;
        }

        var (status, body) = answer.Value;
        if (status == HttpStatusCode.OK)
        {
            if (body.GetProperty("playedTimeMs").GetInt64() != played) faults.Enqueue($"{Name}/{save.Save}: a commit of {played} ms answered with another game");
            save.Written(played);
        }
        else if (status == HttpStatusCode.Conflict)
        {
            // Only a longer game committed by the other machine meanwhile may turn this one away.
            var kept = body.GetProperty("current").GetProperty("playedTimeMs").GetInt64();
            if (kept <= played) faults.Enqueue($"{Name}/{save.Save}: a commit of {played} ms refused for a game of {kept} ms");
        }
        else
        {
            figures.Error("commit", $"answered {(int)status}");
        }
    }

    // A machine that missed the last commits sends a shorter game: it must be refused and the longer one kept.
    private async Task StaleCommitAsync(ServerClient machine, SaveTrack save, Random random)
    {
        var longest = save.Acked;
        if (longest < 1) return;
        var played = longest - 1;
        var data = SavePayload.Make(Name, save.Save, played, Size(random), random);
        var answer = await Try("stale-commit", () => machine.SendAsync("stale-commit", HttpMethod.Put, $"/v1/saves/{save.Save}", Body(data, played)));
        if (answer is not var (status, body)) return;
        if (status == HttpStatusCode.OK)
        {
            faults.Enqueue($"{Name}/{save.Save}: a stale commit of {played} ms replaced a game of {longest} ms");
        }
        else if (status != HttpStatusCode.Conflict || body.GetProperty("current").GetProperty("playedTimeMs").GetInt64() < longest)
        {
            figures.Error("stale-commit", $"answered {(int)status}");
        }
    }

    private async Task ReadAsync(ServerClient machine, SaveTrack save)
    {
        var before = save.Acked;
        var answer = await Try("read", () => machine.SendAsync("read", HttpMethod.Get, $"/v1/saves/{save.Save}"));
        if (!Expect("read", answer, HttpStatusCode.OK)) return;
        if (ReadProblem(save, answer!.Value.Body, before) is { } problem) faults.Enqueue($"{Name}/{save.Save}: read {problem}");
    }

    private async Task SubmitAsync(ServerClient machine, byte[] replay, long score)
    {
        var answer = await Try("submit", () => machine.SendAsync("submit", HttpMethod.Post, $"/v1/leaderboards/{ServerReplays.Mode}/scores", new { score, replay }));
        if (!Expect("submit", answer, HttpStatusCode.OK)) return;
        var reached = answer!.Value.Body.GetProperty("score").GetInt64();
        if (reached != score) faults.Enqueue($"{Name}: a run of {score} accepted as {reached}");
        Accepted = reached;
    }

    /// <summary>What is wrong with a saved game as the server served it, judged by its track; null when sound.</summary>
    public static string? ReadProblem(SaveTrack save, JsonElement game, long ackedBefore) =>
        save.ReadProblem(game.GetProperty("data").GetBytesFromBase64(), game.GetProperty("description").GetString() ?? "",
            game.GetProperty("playedTimeMs").GetInt64(), ackedBefore);

    /// <summary>A commit's body as the game's client sends it.</summary>
    public static object Body(byte[] data, long played) =>
        new { data, description = SavePayload.Description(played), playedTimeMs = played, lastModified = DateTimeOffset.UtcNow };

    private async Task<(HttpStatusCode Status, JsonElement Body)?> Try(string kind, Func<Task<(HttpStatusCode, JsonElement)>> send)
    {
        try
        {
            return await send();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            figures.Error(kind, e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    private bool Expect(string kind, (HttpStatusCode Status, JsonElement Body)? answer, HttpStatusCode expected)
    {
        if (answer is not { } got) return false;
        if (got.Status == expected) return true;
        var detail = got.Body.ValueKind == JsonValueKind.Object && got.Body.TryGetProperty("detail", out var d) ? ": " + d.GetString() : "";
        figures.Error(kind, $"answered {(int)got.Status}{detail}");
        return false;
    }
}
