namespace Koril.Platform.Services;

/// <summary>
/// The phone's game services: sign-in and saved games in the cloud. Every callback runs on the main thread, inside
/// <see cref="DeliverAnswers"/>, which the frame loop calls at the start of each frame; a provider may also answer
/// before the call returns (the offline stand-in does). Requests may overlap: each answer goes to the callback of
/// its own request, in the order the requests were made.
/// </summary>
public interface IGameServices
{
    /// <summary>Whether a player is signed in now; saved games need it.</summary>
    bool IsSignedIn { get; }

    /// <summary>Asks the player to sign in; <paramref name="onComplete"/> receives whether they now are.</summary>
    void SignIn(Action<bool> onComplete);

    /// <summary>
    /// Opens the saved game called <paramref name="name"/> (a new, empty one when there is none). When the service
    /// holds two versions of it (two devices wrote without seeing each other), the one with the longest played time
    /// is opened, so the caller never sees a conflict. The handle is null unless the status is
    /// <see cref="GameServicesStatus.Success"/>.
    /// </summary>
    void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened);

    /// <summary>Reads an opened saved game; the bytes are empty for a new game and when the status is not a success.</summary>
    void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead);

    /// <summary>Replaces an opened saved game's bytes and changes its metadata as <paramref name="changes"/> says.</summary>
    void CommitSavedGame(SavedGameHandle game, SavedGameChanges changes, byte[] data, Action<GameServicesStatus> onCommitted);

    /// <summary>
    /// Runs the callbacks whose answers are in. The frame loop calls it on the main thread at the start of every
    /// frame with the unscaled seconds since the game began; an answer to a request made during one call is never
    /// delivered before the next.
    /// </summary>
    void DeliverAnswers(double now);
}
