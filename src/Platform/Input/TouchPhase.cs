namespace Koril.Platform.Input;

/// <summary>Where a touch is in its life; a touch has exactly one phase per frame.</summary>
public enum TouchPhase
{
    /// <summary>The first frame of the touch.</summary>
    Began,
    /// <summary>Held, and moved since the last frame.</summary>
    Moved,
    /// <summary>Held without moving since the last frame.</summary>
    Stationary,
    /// <summary>The last frame of the touch: it was lifted.</summary>
    Ended,
    /// <summary>The last frame of a touch taken away without being lifted: a button clicks nothing on it.</summary>
    Canceled,
}
