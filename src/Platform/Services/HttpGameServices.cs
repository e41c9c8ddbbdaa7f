using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// Game services over HTTP to the online service: an account signed in with a bearer token, saved games stored on
/// the server. Every call returns at once; the request runs in the background and its answer waits in a queue
/// that <see cref="DeliverAnswers()"/> empties on the main thread, once a frame, so answers arrive in a later frame
/// and nothing stalls one. Offline or with the server down a call answers <see cref="GameServicesStatus.InternalError"/>
/// (the game then keeps its local copy), and the last commit of each saved game is sent again later until the
/// server takes or refuses it; so is a score the server could not be reached for. Leaderboards: a score goes with
/// its run's replay, which the server plays to find the score it really reaches.
/// </summary>
public sealed class HttpGameServices : IGameServices, IDisposable
{
    private static readonly JsonSerializerOptions jsonOptions = new(JsonSerializerDefaults.Web);

    private readonly Log log;
    private readonly HttpClient http;
    private readonly Func<TimeSpan> playedTime;
    private readonly Action<string?>? tokenChanged;
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly Dictionary<string, PendingCommit> pending = new(StringComparer.Ordinal);
    private readonly List<PendingScore> pendingScores = new();
    // Main thread only: each saved game's played time as last opened or committed here, and this game's clock then.
    private readonly Dictionary<string, (long PlayedMs, TimeSpan At)> playedBase = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource closing = new();
    private readonly TimeSpan firstRetryDelay;
    private string? token;
    private int retrying;

    /// <summary>Creates the provider for the service at <paramref name="server"/>.</summary>
    /// <param name="log">Where failures are told (never a password or a token).</param>
    /// <param name="server">The service's address, e.g. https://koril.example/.</param>
    /// <param name="playedTime">
    /// How long this game has run (a clock). A commit sends the saved game's played time as opened plus the time this
    /// game ran since its last commit of it, so each machine's play counts once and the longer game wins on the server.
    /// </param>
    /// <param name="token">A token kept from an earlier sign-in, or null.</param>
    /// <param name="tokenChanged">Told, on the main thread, of each new token and of null on sign-out, so the caller can keep it.</param>
    /// <param name="handler">The HTTP handler; tests pass their own.</param>
    /// <param name="retryDelay">The first wait before a failed commit is sent again (default 5 s), doubled up to 5 minutes.</param>
    public HttpGameServices(Log log, Uri server, Func<TimeSpan> playedTime, string? token = null, Action<string?>? tokenChanged = null,
        HttpMessageHandler? handler = null, TimeSpan? retryDelay = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(playedTime);
        this.log = log;
        this.playedTime = playedTime;
        this.token = string.IsNullOrEmpty(token) ? null : token;
        this.tokenChanged = tokenChanged;
        firstRetryDelay = retryDelay ?? TimeSpan.FromSeconds(5);
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = server;
        http.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>The most scores kept to send again while the server cannot be reached; older ones give way.</summary>
    public const int MaxPendingScores = 16;

    /// <summary>The service's address.</summary>
    public Uri Server => http.BaseAddress!;

    /// <inheritdoc/>
    public bool IsSignedIn => Volatile.Read(ref token) != null;

    /// <summary>The signed-in player's name once a sign-in has answered, else null.</summary>
    public string? SignedInName { get; private set; }

    /// <summary>Commits that the server has not taken yet and will be sent again.</summary>
    public int PendingCommits
    {
        get
        {
            lock (pending) return pending.Count;
        }
    }

    /// <summary>Scores that could not reach the server yet and will be sent again.</summary>
    public int PendingScores
    {
        get
        {
            lock (pendingScores) return pendingScores.Count;
        }
    }

    /// <summary>Runs the answers that have arrived since the last call; call once a frame on the main thread.</summary>
    public void DeliverAnswers(double now) => DeliverAnswers();

    /// <summary>Hands out the answers that have come in, on the calling (main) thread.</summary>
    public void DeliverAnswers()
    {
        while (answers.TryDequeue(out var answer)) answer();
    }

    /// <summary>Creates an account; the answer's text says why it was refused, for the player to read.</summary>
    public void Register(string name, string password, Action<GameServicesStatus, string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Run(async cancel =>
        {
            using var answer = await http.PostAsJsonAsync("/v1/accounts", new { name, password }, jsonOptions, cancel);
            return answer.IsSuccessStatusCode ? (GameServicesStatus.Success, null) : (GameServicesStatus.InternalError, await Reason(answer, cancel));
        }, (GameServicesStatus.InternalError, "the server does not answer"), result => onComplete(result.Item1, result.Item2));
    }

    /// <summary>Signs in with a name and a password; on success the token replaces any earlier one.</summary>
    public void SignInWithPassword(string name, string password, Action<GameServicesStatus, string?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Run(async cancel =>
        {
            using var answer = await http.PostAsJsonAsync("/v1/sessions", new { name, password }, jsonOptions, cancel);
            if (!answer.IsSuccessStatusCode) return (GameServicesStatus.InternalError, await Reason(answer, cancel), (Session?)null);
            return (GameServicesStatus.Success, (string?)null, await answer.Content.ReadFromJsonAsync<Session>(jsonOptions, cancel));
        }, (GameServicesStatus.InternalError, "the server does not answer", null), result =>
        {
            if (result.Item3 is { } session)
            {
                Volatile.Write(ref token, session.Token);
                SignedInName = session.Name;
                tokenChanged?.Invoke(session.Token);
            }

            onComplete(result.Item1, result.Item2);
        });
    }

    /// <summary>Forgets the token at once and ends the session on the server when it answers.</summary>
    public void SignOut()
    {
        var old = Interlocked.Exchange(ref token, null);
        SignedInName = null;
        lock (pending) pending.Clear();
        lock (pendingScores) pendingScores.Clear();
        tokenChanged?.Invoke(null);
        if (old == null) return;
        Run(async cancel =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Delete, "/v1/sessions/current");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", old);
            using var answer = await http.SendAsync(request, cancel);
            return true;
        }, false, _ => { });
    }

    /// <inheritdoc/>
    public void SignIn(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!IsSignedIn)
        {
            answers.Enqueue(() => onComplete(false));
            return;
        }

        Run(async cancel =>
        {
            using var answer = await Send(HttpMethod.Get, "/v1/me", null, cancel);
            if (!answer.IsSuccessStatusCode) return (Status(answer), (string?)null);
            return (GameServicesStatus.Success, (await answer.Content.ReadFromJsonAsync<Me>(jsonOptions, cancel))?.Name);
        }, (GameServicesStatus.InternalError, null), result =>
        {
            if (result.Item1 == GameServicesStatus.Success) SignedInName = result.Item2;
            onComplete(result.Item1 == GameServicesStatus.Success);
        });
    }

    /// <inheritdoc/>
    public void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(onOpened);
        if (!IsSignedIn)
        {
            answers.Enqueue(() => onOpened(GameServicesStatus.AuthenticationError, null));
            return;
        }

        Run(async cancel =>
        {
            using var answer = await Send(HttpMethod.Post, $"/v1/saves/{Uri.EscapeDataString(name)}/open", null, cancel);
            if (!answer.IsSuccessStatusCode) return (Status(answer), (OpenedGame?)null);
            return (GameServicesStatus.Success, await answer.Content.ReadFromJsonAsync<OpenedGame>(jsonOptions, cancel));
        }, (GameServicesStatus.InternalError, null), result =>
        {
            if (result.Item1 != GameServicesStatus.Success)
            {
                onOpened(result.Item1, null);
                return;
            }

            // The opened game's play, with this machine's since its last commit still to add.
            var at = playedBase.TryGetValue(name, out var known) ? known.At : TimeSpan.Zero;
            playedBase[name] = (Math.Max(result.Item2?.PlayedTimeMs ?? 0, known.PlayedMs), at);
            onOpened(GameServicesStatus.Success, new SavedGameHandle(name) { Description = result.Item2?.Description ?? "" });
        });
    }

    /// <inheritdoc/>
    public void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(onRead);
        if (!IsSignedIn)
        {
            answers.Enqueue(() => onRead(GameServicesStatus.AuthenticationError, []));
            return;
        }

        Run(async cancel =>
        {
            using var answer = await Send(HttpMethod.Get, $"/v1/saves/{Uri.EscapeDataString(game.Name)}", null, cancel);
            if (!answer.IsSuccessStatusCode) return (Status(answer), Array.Empty<byte>());
            var data = await answer.Content.ReadFromJsonAsync<SavedGameData>(jsonOptions, cancel);
            return (GameServicesStatus.Success, data?.Data ?? []);
        }, (GameServicesStatus.InternalError, Array.Empty<byte>()), result => onRead(result.Item1, result.Item2));
    }

    /// <inheritdoc/>
    public void CommitSavedGame(SavedGameHandle game, SavedGameChanges changes, byte[] data, Action<GameServicesStatus> onCommitted)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(changes);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(onCommitted);
        if (!IsSignedIn)
        {
            answers.Enqueue(() => onCommitted(GameServicesStatus.AuthenticationError));
            return;
        }

        // The bytes and the played time are taken now, on the main thread, so later changes to the record do not leak in.
        var description = changes.Description ?? game.Description;
        var now = playedTime();
        var known = playedBase.TryGetValue(game.Name, out var b) ? b : (0L, TimeSpan.Zero);
        var playedMs = changes.PlayedTime is { } given ? (long)given.TotalMilliseconds : known.Item1 + (long)Math.Max(0, (now - known.Item2).TotalMilliseconds);
        var commit = new PendingCommit(game.Name, [.. data], description, playedMs, DateTimeOffset.UtcNow);
        lock (pending) pending[game.Name] = commit;
        playedBase[game.Name] = (playedMs, now);
        Run(cancel => SendCommit(commit, cancel), GameServicesStatus.InternalError, status =>
        {
            if (status != GameServicesStatus.Success) StartRetrying();
            onCommitted(status);
        });
    }

    /// <summary>
    /// Hands in a run's score with its replay (the replay file's bytes). The answer says where the player's best now
    /// stands, or why the server refused it; when the server cannot be reached it says so, and the score is sent
    /// again later while the player stays signed in.
    /// </summary>
    public void SubmitScore(string mode, long score, byte[] replay, Action<ScoreAnswer> onAnswered)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(onAnswered);
        if (!IsSignedIn)
        {
            answers.Enqueue(() => onAnswered(new ScoreAnswer(GameServicesStatus.AuthenticationError, score, 0, false, "not signed in", Offline: false)));
            return;
        }

        var submission = new PendingScore(mode, score, [.. replay]);
        Run(cancel => SendScore(submission, cancel), Unreachable(submission), answer =>
        {
            if (answer.Offline) Keep(submission);
            onAnswered(answer);
        });
    }

    /// <summary>Reads the top of <paramref name="mode"/>'s board and, when signed in, the player's own line.</summary>
    public void ReadBoard(string mode, Action<BoardAnswer> onRead)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(onRead);
        var board = $"/v1/leaderboards/{Uri.EscapeDataString(mode)}";
        Run(async cancel =>
        {
            using var top = await Send(HttpMethod.Get, board, null, cancel);
            if (!top.IsSuccessStatusCode) return new BoardAnswer(Status(top), [], null);
            var lines = (await top.Content.ReadFromJsonAsync<Board>(jsonOptions, cancel))?.Entries ?? [];
            LeaderboardLine? own = null;
            if (IsSignedIn)
            {
                using var mine = await Send(HttpMethod.Get, board + "/me", null, cancel);
                if (mine.IsSuccessStatusCode) own = (await mine.Content.ReadFromJsonAsync<Standing>(jsonOptions, cancel))?.Own;
            }

            return new BoardAnswer(GameServicesStatus.Success, lines, own ?? lines.FirstOrDefault(l => l.IsYou));
        }, new BoardAnswer(GameServicesStatus.InternalError, [], null), onRead);
    }

    /// <summary>Stops the retries and the requests in flight; their answers are dropped.</summary>
    public void Dispose()
    {
        closing.Cancel();
        http.Dispose();
        closing.Dispose();
    }

    // Sends one commit; it leaves the pending list when the server took it or refused it for good.
    private async Task<GameServicesStatus> SendCommit(PendingCommit commit, CancellationToken cancel)
    {
        var body = new { data = commit.Data, description = commit.Description, playedTimeMs = commit.PlayedTimeMs, lastModified = commit.At };
        using var answer = await Send(HttpMethod.Put, $"/v1/saves/{Uri.EscapeDataString(commit.Name)}", JsonContent.Create(body, options: jsonOptions), cancel);
        var status = Status(answer);
        var final = answer.IsSuccessStatusCode || (int)answer.StatusCode is >= 400 and < 500;
        if (final)
        {
            lock (pending)
            {
                if (pending.TryGetValue(commit.Name, out var current) && ReferenceEquals(current, commit)) pending.Remove(commit.Name);
            }

            if (answer.StatusCode == HttpStatusCode.Conflict) log.Info($"game services: the server kept a longer-played \"{commit.Name}\"");
        }

        return status;
    }

    // Sends one score; a 5xx or no answer at all is "offline" and the score is kept to send again.
    private async Task<ScoreAnswer> SendScore(PendingScore submission, CancellationToken cancel)
    {
        var body = JsonContent.Create(new { score = submission.Score, replay = submission.Replay }, options: jsonOptions);
        using var answer = await Send(HttpMethod.Post, $"/v1/leaderboards/{Uri.EscapeDataString(submission.Mode)}/scores", body, cancel);
        if (answer.IsSuccessStatusCode)
        {
            var taken = await answer.Content.ReadFromJsonAsync<Submission>(jsonOptions, cancel);
            return new ScoreAnswer(GameServicesStatus.Success, taken?.Score ?? submission.Score, taken?.Rank ?? 0, taken?.NewBest ?? false, null, Offline: false);
        }

        if ((int)answer.StatusCode >= 500) return Unreachable(submission);
        return new ScoreAnswer(Status(answer), submission.Score, 0, false, await Reason(answer, cancel) ?? $"refused ({(int)answer.StatusCode})", Offline: false);
    }

    private static ScoreAnswer Unreachable(PendingScore submission) =>
        new(GameServicesStatus.InternalError, submission.Score, 0, false, "the server does not answer", Offline: true);

    private void Keep(PendingScore submission)
    {
        lock (pendingScores)
        {
            if (pendingScores.Count == MaxPendingScores) pendingScores.RemoveAt(0);
            pendingScores.Add(submission);
        }

        StartRetrying();
    }

    // Sends the kept scores again; those the server answered, either way, are done.
    private async Task<bool> RetryScores(CancellationToken cancel)
    {
        PendingScore[] due;
        lock (pendingScores) due = [.. pendingScores];
        var failed = false;
        foreach (var submission in due)
        {
            ScoreAnswer answer;
            try
            {
                answer = await SendScore(submission, cancel);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                failed = true;
                continue;
            }

            if (answer.Offline)
            {
                failed = true;
                continue;
            }

            lock (pendingScores) pendingScores.Remove(submission);
            log.Info(answer.Status == GameServicesStatus.Success
                ? $"game services: a score of {submission.Score} in {submission.Mode} sent again and taken (rank {answer.Rank})"
                : $"game services: a score of {submission.Score} in {submission.Mode} sent again and refused: {answer.Reason}");
        }

        return failed;
    }

    private void StartRetrying()
    {
        if (Interlocked.Exchange(ref retrying, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            var delay = firstRetryDelay;
            try
            {
                while (!closing.IsCancellationRequested)
                {
                    await Task.Delay(delay, closing.Token);
                    PendingCommit[] due;
                    lock (pending) due = [.. pending.Values];
                    if ((due.Length == 0 && PendingScores == 0) || !IsSignedIn) break;
                    var failed = await RetryScores(closing.Token);
                    foreach (var commit in due)
                    {
                        try
                        {
                            failed |= await SendCommit(commit, closing.Token) != GameServicesStatus.Success && PendingContains(commit);
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                            failed = true;
                        }
                    }

                    delay = failed ? TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, TimeSpan.FromMinutes(5).Ticks)) : firstRetryDelay;
                }
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                Volatile.Write(ref retrying, 0);
            }

            if ((PendingCommits > 0 || PendingScores > 0) && IsSignedIn && !closing.IsCancellationRequested) StartRetrying();
        });
    }

    private bool PendingContains(PendingCommit commit)
    {
        lock (pending) return pending.TryGetValue(commit.Name, out var current) && ReferenceEquals(current, commit);
    }

    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, HttpContent? content, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        var current = Volatile.Read(ref token);
        if (current != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current);
        var answer = await http.SendAsync(request, cancel);
        if (answer.StatusCode == HttpStatusCode.Unauthorized && current != null && Interlocked.CompareExchange(ref token, null, current) == current)
        {
            // The token expired or was ended elsewhere: signed out, which the caller learns on the main thread.
            log.Info("game services: the server no longer knows this sign-in; signed out");
            answers.Enqueue(() =>
            {
                SignedInName = null;
                tokenChanged?.Invoke(null);
            });
        }

        return answer;
    }

    private static GameServicesStatus Status(HttpResponseMessage answer) => answer.StatusCode switch
    {
        _ when answer.IsSuccessStatusCode => GameServicesStatus.Success,
        HttpStatusCode.Unauthorized => GameServicesStatus.AuthenticationError,
        _ => GameServicesStatus.InternalError,
    };

    private static async Task<string?> Reason(HttpResponseMessage answer, CancellationToken cancel)
    {
        try
        {
            var problem = await answer.Content.ReadFromJsonAsync<JsonElement>(jsonOptions, cancel);
            return problem.TryGetProperty("detail", out var detail) ? detail.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Runs a request off the main thread; its result, or the fallback when the server cannot be reached, is queued
    // for the main thread.
    private void Run<T>(Func<CancellationToken, Task<T>> request, T unreachable, Action<T> deliver)
    {
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await request(closing.Token);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException)
            {
                if (closing.IsCancellationRequested) return;
                log.Warning($"game services: the server did not answer ({e.GetType().Name}: {e.Message})");
                result = unreachable;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            answers.Enqueue(() => deliver(result));
        });
    }

    private sealed record PendingCommit(string Name, byte[] Data, string Description, long PlayedTimeMs, DateTimeOffset At);

    private sealed record PendingScore(string Mode, long Score, byte[] Replay);

    private sealed record OpenedGame(string Name, string Description, long PlayedTimeMs);

    private sealed record Board(string Mode, List<LeaderboardLine> Entries);

    private sealed record Standing(LeaderboardLine? Own);

    private sealed record Submission(long Score, bool NewBest, long Best, long Rank);

    private sealed record Session(string Token, DateTimeOffset ExpiresAt, string Name);

    private sealed record Me(string Name);

    private sealed record SavedGameData(string Name, byte[] Data);
}
