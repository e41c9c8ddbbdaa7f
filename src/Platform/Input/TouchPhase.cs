namespace Koril.Platform.Input;

/// <summary>Where a touch is in its life; a touch has exactly one phase per frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
