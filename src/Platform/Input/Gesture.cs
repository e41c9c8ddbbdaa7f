namespace Koril.Platform.Input;

/// <summary>A synthetic touch the keyboard or a gamepad stands in for (see <see cref="InputState.QueueGesture"/>).</summary>
public enum Gesture
{
    /// <summary>A swipe upwards, its end well past any swipe threshold.</summary>
    SwipeUp,
    /// <summary>A swipe downwards, its end well past any swipe threshold.</summary>
    SwipeDown,
    /// <summary>A swipe to the screen's left, its end well past any swipe threshold.</summary>
    SwipeLeft,
    /// <summary>A swipe to the screen's right, its end well past any swipe threshold.</summary>
    SwipeRight,
    /// <summary>A touch that ends where it began, at the screen's centre (which the UI never claims).</summary>
    Tap,
}
