namespace Koril.Platform.Services;

/// <summary>The steps of the saved-games round a fault can be put on (<see cref="SavedGamesFolder.Inject"/>).</summary>
public enum SavedGameStep
{
    /// <summary>Signing in.</summary>
    SignIn,

    /// <summary>Opening a saved game.</summary>
    Open,

    /// <summary>Reading an opened saved game.</summary>
    Read,

    /// <summary>Committing new bytes to an opened saved game.</summary>
    Commit,
}
