using System.Numerics;

namespace Koril.Platform.Input;

/// <summary>
/// One finger (or the mouse, or a key standing in for a swipe) as seen in this frame. Positions are in pixels with
/// the origin at the bottom-left and y growing upwards.
/// </summary>
public readonly struct Touch
{
    internal Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition, bool isUiOwned, bool isSynthetic)
    {
        FingerId = fingerId;
        Phase = phase;
        Position = position;
        DeltaPosition = deltaPosition;
        IsUiOwned = isUiOwned;
        IsSynthetic = isSynthetic;
    }

    /// <summary>Stays the same for the whole life of the touch; the mouse is finger 0.</summary>
    public int FingerId { get; }

    /// <summary>Where the touch is in its life this frame: one phase per frame, so Began and Ended never share one.</summary>
    public TouchPhase Phase { get; }

    /// <summary>Where the touch is this frame, in pixels with y growing upwards from the bottom row.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 DeltaPosition { get; }

    /// <summary>True when the touch began on a UI button: it belongs to the button, and the game's touch list skips it.</summary>
    public bool IsUiOwned { get; }

    /// <summary>True for the touch of a queued gesture (a key or the gamepad); the UI never claims these.</summary>
    public bool IsSynthetic { get; }
}
