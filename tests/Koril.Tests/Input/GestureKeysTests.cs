/*
 * Pins the keyboard table behind gestures: arrows and WASD give the four swipes, Space and J a
 * tap, and keys outside it are refused through a false return.
 */
using Koril.Platform.Input;

namespace Koril.Tests.Input;

public class GestureKeysTests
{
    [Theory]
    [InlineData(Key.Up, Gesture.SwipeUp)]
    [InlineData(Key.W, Gesture.SwipeUp)]
    [InlineData(Key.Down, Gesture.SwipeDown)]
    [InlineData(Key.S, Gesture.SwipeDown)]
    [InlineData(Key.Left, Gesture.SwipeLeft)]
    [InlineData(Key.A, Gesture.SwipeLeft)]
    [InlineData(Key.Right, Gesture.SwipeRight)]
    [InlineData(Key.D, Gesture.SwipeRight)]
    [InlineData(Key.Space, Gesture.Tap)]
    [InlineData(Key.J, Gesture.Tap)]
    public void Movement_keys_stand_for_swipes_and_space_for_a_tap(Key key, Gesture expected)
    {
        Assert.True(GestureKeys.TryGetGesture(key, out var gesture));
        Assert.Equal(expected, gesture);
    }

    /// <summary>
    /// The bool result alone is checked, so the out value after a refusal is left open.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Tab)]
    [InlineData(Key.None)]
    public void Other_keys_make_no_gesture(Key key) => Assert.False(GestureKeys.TryGetGesture(key, out _));
}
