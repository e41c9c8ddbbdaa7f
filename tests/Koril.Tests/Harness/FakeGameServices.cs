using Koril.Platform.Services;

namespace Koril.Tests.Harness;

/// <summary>
/// Game services for tests: sign-in answers <see cref="SignInResult"/>, saved games live in <see cref="SavedGames"/>,
/// and any call can be made to fail. Callbacks run at once, or, when <see cref="Deferred"/> is set, wait for
/// <see cref="RunPending"/> or the next frame's <see cref="DeliverAnswers"/>, to play a slow network.
/// </summary>
public sealed class FakeGameServices : IGameServices
{
    private readonly Queue<Action> pending = new();

    /// <summary>What the next sign-in completes with.</summary>
    public bool SignInResult { get; set; } = true;

    /// <summary>Whether a player is signed in; set it to start a test signed in.</summary>
    public bool IsSignedIn { get; set; }

    /// <summary>Hold callbacks until <see cref="RunPending"/>.</summary>
    public bool Deferred { get; set; }

    /// <summary>The saved games in the cloud, by name.</summary>
    public Dictionary<string, byte[]> SavedGames { get; } = new(StringComparer.Ordinal);

    /// <summary>The description of the last commit of each saved game.</summary>
    public Dictionary<string, string> Descriptions { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, opening fails with this status.</summary>
    public GameServicesStatus? OpenFailure { get; set; }

    /// <summary>When set, reading fails with this status.</summary>
    public GameServicesStatus? ReadFailure { get; set; }

    /// <summary>When set, committing fails with this status (and stores nothing).</summary>
    public GameServicesStatus? CommitFailure { get; set; }

    public int SignInCalls { get; private set; }

    public int CommitCalls { get; private set; }

    public void SignIn(Action<bool> onComplete)
    {
        SignInCalls++;
        Answer(() =>
        {
            IsSignedIn = SignInResult;
            onComplete(SignInResult);
        });
    }

    public void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened)
    {
        Answer(() =>
        {
            GameServicesStatus status = Check(OpenFailure);
            onOpened(status, status == GameServicesStatus.Success ? new SavedGameHandle(name) : null);
        });
    }

    public void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead)
    {
        Answer(() =>
        {
            GameServicesStatus status = Check(ReadFailure);
            if (status != GameServicesStatus.Success)
            {
                onRead(status, []);
                return;
            }

            onRead(status, SavedGames.TryGetValue(game.Name, out byte[]? data) ? [.. data] : []);
        });
    }

    public void CommitSavedGame(SavedGameHandle game, SavedGameChanges changes, byte[] data, Action<GameServicesStatus> onCommitted)
    {
        CommitCalls++;
        byte[] copy = [.. data];
        Answer(() =>
        {
            GameServicesStatus status = Check(CommitFailure);
            if (status == GameServicesStatus.Success)
            {
                SavedGames[game.Name] = copy;
                Descriptions[game.Name] = changes.Description ?? "";
            }

            onCommitted(status);
        });
    }

    /// <summary>Runs the held callbacks, in the order the calls were made; returns how many ran.</summary>
    public int RunPending()
    {
        int count = 0;
        while (pending.TryDequeue(out Action? callback))
        {
            callback();
            count++;
        }

        return count;
    }

    /// <summary>The frame's delivery: runs the callbacks held before it began (those it makes wait for the next).</summary>
    public void DeliverAnswers(double now)
    {
        for (int count = pending.Count; count > 0 && pending.TryDequeue(out Action? callback); count--) callback();
    }

    private GameServicesStatus Check(GameServicesStatus? failure) =>
        !IsSignedIn ? GameServicesStatus.AuthenticationError : failure ?? GameServicesStatus.Success;

    private void Answer(Action callback)
    {
        if (Deferred)
        {
            pending.Enqueue(callback);
        }
        else
        {
            callback();
        }
    }
}
