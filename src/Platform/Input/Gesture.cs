namespace Koril.Platform.Input;

/// <summary>A synthetic touch the keyboard or a gamepad stands in for (see <see cref="InputState.QueueGesture"/>).</summary>
public enum Gesture
{
    SwipeUp,
    SwipeDown,
    SwipeLeft,
    SwipeRight,
    Tap,
}
