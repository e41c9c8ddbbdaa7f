namespace Koril.Platform.Services;

/// <summary>
/// The phone's game services: sign-in and saved games in the cloud. Every callback arrives on the main
/// thread, and may arrive before the call returns (the desktop stand-in answers at once).
/// </summary>
public interface IGameServices
{
    /// <summary>Whether a player is signed in; saved games need it.</summary>
    bool IsSignedIn { get; }

    /// <summary>Asks the player to sign in; <paramref name="onComplete"/> receives whether they now are.</summary>
    void SignIn(Action<bool> onComplete);

    /// <summary>
    /// Opens the saved game called <paramref name="name"/>, creating it when there is none. Conflicts between
    /// devices are resolved by the service, so the caller never sees one. The handle is null unless the status is
    /// <see cref="GameServicesStatus.Success"/>.
    /// </summary>
    void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened);

    /// <summary>Reads an opened saved game; the bytes are empty for a new game and when the status is not a success.</summary>
    void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead);

    /// <summary>Replaces an opened saved game's bytes; <paramref name="description"/> is what the player sees in the save list.</summary>
    void CommitSavedGame(SavedGameHandle game, byte[] data, string description, Action<GameServicesStatus> onCommitted);
}
