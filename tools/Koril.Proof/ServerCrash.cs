/*
 * Drives rounds of load, kill and check against one database and turns the findings into an exit
 * code. RunAsync registers the players once; each round then starts a WriteAsync task per machine,
 * waits until Round reports enough acknowledged commits, kills the server and lets those tasks end
 * before it restarts the server and judges the saved games. The SaveTrack objects outlive the
 * rounds and are shared by a player's machines, so a commit acknowledged before one kill still
 * binds after later ones. Faults from the machines and from the checks meet in one concurrent
 * queue, which decides the result and whether the database and log are kept.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Koril.Proof;

/// <summary>
/// Kills the server with SIGKILL in the middle of commits, again and again, and starts it again over the same
/// database. Players on two machines each commit and read their two saved games flat out; after each kill, once the
/// server is back, every game must be the longest one acknowledged (or a longer one whose answer the kill cut off),
/// whole, and every read before and after must serve a whole game once committed, never an older one than was
/// acknowledged when it was asked for.
/// </summary>
public static class ServerCrash
{
    private const int Players = 16;
    /// <summary>
    /// Both machines write to the same two SaveTrack objects, so they race on one game. Each sends
    /// one request at a time, so at most 16 * 2 = 32 commits are in flight.
    /// </summary>
    private const int MachinesEach = 2;

    /// <summary>
    /// Blocks until the run is over and returns 0 without faults, 1 with faults, or 2 when no
    /// database can be made.
    /// </summary>
    public static int Run(int kills, int seed) => RunAsync(kills, seed).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(int kills, int seed)
    {
        if (ServerDatabase.WhyUnavailable() is { } why)
        {
            Console.Error.WriteLine(why);
            return 2;
        }

        var work = Directory.CreateTempSubdirectory("koril-server-crash-").FullName;
        // Each start of the server appends to this one log, so it spans all the kills.
        var log = Path.Combine(work, "server.log");
        var faults = new ConcurrentQueue<string>();
        // The seed fixes the account names, the commit targets, the delays and each machine's own
        // seed; how the requests interleave still varies from run to run.
        var random = new Random(seed);
        var database = await ServerDatabase.CreateAsync("crash");
        var kept = false;
        ServerProcess? server = null;
        try
        {
            server = await ServerProcess.StartAsync(database, log);
            var players = new List<(string Name, string Token, SaveTrack[] Saves)>();
            using (var setup = new ServerClient(server.Address, null))
            {
                for (var p = 0; p < Players; p++)
                {
                    var name = string.Create(CultureInfo.InvariantCulture, $"crash{seed}p{p}");
                    var body = new { name, password = LoadPlayer.Password };
                    if ((await setup.SendAsync("register", HttpMethod.Post, "/v1/accounts", body)).Status != HttpStatusCode.Created) throw new InvalidOperationException("cannot register");
                    var (status, session) = await setup.SendAsync("sign-in", HttpMethod.Post, "/v1/sessions", body);
                    if (status != HttpStatusCode.OK) throw new InvalidOperationException("cannot sign in");
                    // The token is taken once and used again after each restart, so sessions have
                    // to survive the kills as well.
                    players.Add((name, session.GetProperty("token").GetString()!, [new SaveTrack(name, "Law"), new SaveTrack(name, "Koril")]));
                }
            }

            var acked = 0;
            var reads = 0;
            var restarts = new List<double>();
            var inFlightAtKill = new List<int>();
            // The fault limit is looked at only between rounds, so one bad round can leave more
            // than ten.
            for (var kill = 0; kill < kills && faults.Count < 10; kill++)
            {
                // Flat out until a random number of commits is acknowledged, then a kill a few microseconds to
                // milliseconds later, which always finds commits in flight.
                var target = random.Next(1, 80);
                var stop = new CancellationTokenSource();
                var round = new Round(target);
                // ToList starts the machines here and draws their seeds one after another on this
                // flow; Random is not made for use from several threads.
                var machines = players.SelectMany(p => Enumerable.Range(0, MachinesEach).Select(m =>
                    WriteAsync(server.Address, p.Token, p.Saves, new Random(random.Next()), round, faults, kill))).ToList();
                // Fewer acknowledged commits than the target within 60 seconds raises a
                // TimeoutException, which ends the whole run.
                await round.Enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
                Spin(random.NextDouble() * 3);
                inFlightAtKill.Add(Volatile.Read(ref round.InFlight));
                // Set before the kill, because a machine whose request fails while this is still
                // false reports a fault with the server up.
                round.Killed = true;
                server.Kill();
                // Every machine must have ended before the check: FinalProblem accepts an
                // unacknowledged game only if NoAnswer has already recorded it.
                await Task.WhenAll(machines);
                acked += round.Acked;
                reads += round.Reads;
                server.Dispose();
                // Cleared so that the finally block has no ended server to dispose if the next
                // start throws.
                server = null;

                var restart = Stopwatch.StartNew();
                server = await ServerProcess.StartAsync(database, log);
                restarts.Add(restart.Elapsed.TotalMilliseconds);
                using var check = new ServerClient(server.Address, null);
                foreach (var (name, token, saves) in players)
                {
                    check.Token = token;
                    foreach (var save in saves)
                    {
                        var (status, game) = await check.SendAsync("read", HttpMethod.Get, $"/v1/saves/{save.Save}");
                        // A missing game is sound only while none of its commits was acknowledged;
                        // any other status than OK is a fault.
                        var problem = status == HttpStatusCode.OK
                            ? save.FinalProblem(game.GetProperty("data").GetBytesFromBase64(), game.GetProperty("description").GetString() ?? "",
                                game.GetProperty("playedTimeMs").GetInt64())
                            : status == HttpStatusCode.NotFound && save.Acked < 0 ? null : $"answered {(int)status}";
                        if (problem != null) faults.Enqueue($"after kill {kill}: {name}/{save.Save}: {problem}");
                    }
                }
            }

            var cutOff = players.Sum(p => p.Saves.Sum(s => s.CutOff));
            var landed = players.Sum(p => p.Saves.Sum(s => s.Landed));
            // Sorted for the summary: the first and last entries give the range, and index Count /
            // 2 the median, which for 4 restarts is the third shortest. With no kills the figures
            // fall back to 0.
            restarts.Sort();
            inFlightAtKill.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server crash: {restarts.Count} kills, {acked} commits acknowledged, {cutOff} cut off by a kill ({landed} of them committed all the same), " +
                $"{reads} reads, commits in flight at a kill {inFlightAtKill.FirstOrDefault()}-{inFlightAtKill.LastOrDefault()}, " +
                $"restart to ready {restarts.ElementAtOrDefault(restarts.Count / 2):F0} ms, faults {faults.Count}"));
            foreach (var fault in faults.Take(20)) Console.WriteLine("  FAULT " + fault);
            kept = !faults.IsEmpty;
            if (kept) Console.WriteLine($"  the server's log and database are kept: {work}, {ServerDatabase.Name(database)}");
            return faults.IsEmpty ? 0 : 1;
        }
        finally
        {
            // The server goes first: its disposal waits until the log file is closed, and only
            // then are the database and the directory removed.
            server?.Dispose();
            if (!kept)
            {
                await ServerDatabase.DropAsync(database);
                Directory.Delete(work, recursive: true);
            }
        }
    }

    private static async Task WriteAsync(Uri address, string token, SaveTrack[] saves, Random random, Round round, ConcurrentQueue<string> faults, int kill)
    {
        try
        {
            await WriteOnAsync(address, token, saves, random, round, faults, kill);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // JSON with a missing property, a value of the wrong kind or bad base64 ends up here.
            // It ends this machine for the round while the others go on.
            faults.Enqueue($"before kill {kill}: an answer the game's client could not read ({e.Message})");
        }
    }

    // One machine: commits (three in four) and reads, one at a time, until the server is killed under it.
    private static async Task WriteOnAsync(Uri address, string token, SaveTrack[] saves, Random random, Round round, ConcurrentQueue<string> faults, int kill)
    {
        using var machine = new ServerClient(address, null) { Token = token };
        while (!round.Killed)
        {
            var save = saves[random.Next(saves.Length)];
            // Commit sizes double from 256 bytes: a shift of 10 gives 262,144, which is capped at
            // 262,080, and up to 63 more bytes make 262,143 the largest.
            if (random.Next(4) > 0)
            {
                // 256 bytes to the largest a player may store.
                var (played, data) = save.Next(random, Math.Min(256 << random.Next(11), 256 * 1024 - 64) + random.Next(64));
                // Counted only once the payload is built, so the figure covers requests and not
                // their preparation; the finally block takes it back on every way out.
                Interlocked.Increment(ref round.InFlight);
                try
                {
                    var (status, body) = await machine.SendAsync("commit", HttpMethod.Put, $"/v1/saves/{save.Save}", LoadPlayer.Body(data, played));
                    if (status == HttpStatusCode.OK)
                    {
                        save.Written(played);
                        round.Written();
                    }
                    else if (status != HttpStatusCode.Conflict || body.GetProperty("current").GetProperty("playedTimeMs").GetInt64() <= played)
                    {
                        // A conflict is expected when the other machine's longer game was stored
                        // first: 7,000 ms refused against a current 9,000 ms is no fault, but
                        // refused against 7,000 ms or less it is.
                        faults.Enqueue($"before kill {kill}: {save.Player}/{save.Save}: a commit of {played} ms answered {(int)status}");
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Recorded whether or not the kill was the cause, since the commit may be
                    // stored all the same and the check after the restart must then accept it.
                    save.NoAnswer(played);
                    if (!round.Killed) faults.Enqueue($"before kill {kill}: {save.Player}/{save.Save}: a commit failed with the server up: {e.Message}");
                    return;
                }
                finally
                {
                    Interlocked.Decrement(ref round.InFlight);
                }
            }
            else
            {
                // Taken before the request is sent: if the other machine's 8,000 ms is
                // acknowledged while this read is under way, an answer of 5,000 ms can still be
                // right.
                var before = save.Acked;
                try
                {
                    var (status, game) = await machine.SendAsync("read", HttpMethod.Get, $"/v1/saves/{save.Save}");
                    Interlocked.Increment(ref round.Reads);
                    var problem = status == HttpStatusCode.OK ? LoadPlayer.ReadProblem(save, game, before)
                        : status == HttpStatusCode.NotFound && before < 0 ? null : $"answered {(int)status}";
                    if (problem != null) faults.Enqueue($"before kill {kill}: {save.Player}/{save.Save}: read {problem}");
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    if (!round.Killed) faults.Enqueue($"before kill {kill}: {save.Player}/{save.Save}: a read failed with the server up: {e.Message}");
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Waits by spinning, since a timer is too coarse for fractions of a millisecond; it holds its
    /// thread for the whole wait.
    /// </summary>
    private static void Spin(double ms)
    {
        // Converts milliseconds to Stopwatch ticks: 1.5 ms at 10,000,000 ticks a second is 15,000.
        var until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    // What the machines of one life of the server share.
    private sealed class Round(int target)
    {
        /// <summary>
        /// Continuations run asynchronously so that the spin and the kill do not run inside the
        /// Written call of the machine that reached the target.
        /// </summary>
        public readonly TaskCompletionSource Enough = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public volatile bool Killed;
        /// <summary>
        /// A field rather than a property, as Interlocked and Volatile need a reference to it; the
        /// same goes for Reads.
        /// </summary>
        public int InFlight;
        public int Reads;
        private int acked;

        public int Acked => Volatile.Read(ref acked);

        public void Written()
        {
            // Commits keep being counted after the target until the server dies, so Acked can end
            // above it; the repeated TrySetResult calls then do nothing.
            if (Interlocked.Increment(ref acked) >= target) Enough.TrySetResult();
        }
    }
}
