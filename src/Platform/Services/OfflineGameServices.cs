using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// The desktop's game services: there is no account to sign in to, so sign-in completes with false and
/// every saved-game call answers <see cref="GameServicesStatus.AuthenticationError"/>, all at once on the caller's thread.
/// </summary>
public sealed class OfflineGameServices : IGameServices
{
    private readonly Log log;

    /// <summary>Creates the stand-in; sign-in attempts are logged to <paramref name="log"/>.</summary>
    public OfflineGameServices(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <inheritdoc/>
    public bool IsSignedIn => false;

    /// <inheritdoc/>
    public void SignIn(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        log.Info("game services: no game services on the desktop; sign-in declined");
        onComplete(false);
    }

    /// <inheritdoc/>
    public void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(onOpened);
        onOpened(GameServicesStatus.AuthenticationError, null);
    }

    /// <inheritdoc/>
    public void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead)
    {
        ArgumentNullException.ThrowIfNull(onRead);
        onRead(GameServicesStatus.AuthenticationError, []);
    }

    /// <inheritdoc/>
    public void CommitSavedGame(SavedGameHandle game, SavedGameChanges changes, byte[] data, Action<GameServicesStatus> onCommitted)
    {
        ArgumentNullException.ThrowIfNull(onCommitted);
        onCommitted(GameServicesStatus.AuthenticationError);
    }

    /// <inheritdoc/>
    public void DeliverAnswers(double now)
    {
        // Every answer was given at once.
    }
}
