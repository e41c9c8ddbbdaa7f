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
/// server takes or refuses it.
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
    private readonly CancellationTokenSource closing = new();
    private readonly TimeSpan firstRetryDelay;
    private string? token;
    private int retrying;

    /// <summary>Creates the provider for the service at <paramref name="server"/>.</summary>
    /// <param name="log">Where failures are told (never a password or a token).</param>
    /// <param name="server">The service's address, e.g. https://koril.example/.</param>
    /// <param name="playedTime">How long the player has played in all; sent with each commit, the longer game wins on the server.</param>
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
            return Status(answer);
        }, GameServicesStatus.InternalError, status => onOpened(status, status == GameServicesStatus.Success ? new SavedGameHandle(name) : null));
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
        var played = changes.PlayedTime ?? playedTime();
        var commit = new PendingCommit(game.Name, [.. data], description, (long)played.TotalMilliseconds, DateTimeOffset.UtcNow);
        lock (pending) pending[game.Name] = commit;
        Run(cancel => SendCommit(commit, cancel), GameServicesStatus.InternalError, status =>
        {
            if (status != GameServicesStatus.Success) StartRetrying();
            onCommitted(status);
        });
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
                    if (due.Length == 0 || !IsSignedIn) break;
                    var failed = false;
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

            if (PendingCommits > 0 && IsSignedIn && !closing.IsCancellationRequested) StartRetrying();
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

    private sealed record Session(string Token, DateTimeOffset ExpiresAt, string Name);

    private sealed record Me(string Name);

    private sealed record SavedGameData(string Name, byte[] Data);
}
