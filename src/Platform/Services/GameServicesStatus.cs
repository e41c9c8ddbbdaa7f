namespace Koril.Platform.Services;

/// <summary>How a call to <see cref="IGameServices"/> ended: the phone service's own five answers.</summary>
public enum GameServicesStatus
{
    /// <summary>The call did what it was asked.</summary>
    Success,

    /// <summary>No answer came in time; nothing is known to have changed.</summary>
    TimeoutError,

    /// <summary>The service was reached but failed (a folder or file it could not use, a service error).</summary>
    InternalError,

    /// <summary>Nobody is signed in, so saved games are out of reach; sign in and try again.</summary>
    AuthenticationError,

    /// <summary>The call itself was wrong: an unknown handle, a name the service cannot store.</summary>
    BadInputError,
}
