namespace Koril.Platform.Services;

/// <summary>How a call to <see cref="IGameServices"/> ended.</summary>
public enum GameServicesStatus
{
    /// <summary>The call did what it was asked.</summary>
    Success,

    /// <summary>Nobody is signed in, so saved games are out of reach; sign in and try again.</summary>
    NotSignedIn,

    /// <summary>The service was reached but the call failed (network, unknown handle, service error).</summary>
    Failed,
}
