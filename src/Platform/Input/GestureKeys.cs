namespace Koril.Platform.Input;

/// <summary>
/// Which keys stand in for which swipes on a keyboard until the game hands the engine its own table
/// (<see cref="InputState.Bindings"/>). The backend turns each press of a bound key into a queued gesture, so the
/// game reads one kind of input; the key itself stays visible through GetKey as well.
/// </summary>
public static class GestureKeys
{
    private static readonly (Key Key, Gesture Gesture)[] table =
    [
        (Key.Up, Gesture.SwipeUp),
        (Key.W, Gesture.SwipeUp),
        (Key.Down, Gesture.SwipeDown),
        (Key.S, Gesture.SwipeDown),
        (Key.Left, Gesture.SwipeLeft),
        (Key.A, Gesture.SwipeLeft),
        (Key.Right, Gesture.SwipeRight),
        (Key.D, Gesture.SwipeRight),
        (Key.Space, Gesture.Tap),
        (Key.J, Gesture.Tap),
    ];

    /// <summary>Every key that makes a gesture, with its gesture.</summary>
    public static ReadOnlySpan<(Key Key, Gesture Gesture)> Table => table;

    /// <summary>A new table holding these keys, for a world the game has not given its own.</summary>
    public static KeyBindingTable CreateTable() => KeyBindingTable.FromPairs(table);

    /// <summary>The gesture a press of <paramref name="key"/> makes, if any.</summary>
    public static bool TryGetGesture(Key key, out Gesture gesture)
    {
        foreach (var (k, g) in table)
        {
            if (k == key)
            {
                gesture = g;
                return true;
            }
        }

        gesture = default;
        return false;
    }
}
