/*
 * Checks the static conversions from Raylib's input to the engine's, mouse height and key codes,
 * by calling them directly without opening a window. The last test ties the key mapping to the
 * gesture table, so that a gesture cannot depend on a key the mapping never yields.
 */
using System.Numerics;
using Koril.Desktop.Input;
using Koril.Platform.Input;
using Raylib_cs;

namespace Koril.Tests.Input;

public class RaylibInputTests
{
    /// <summary>
    /// The flip is height - 1 - y: with 720 rows, 0 becomes 719 and 360 becomes 359.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 719f)] // Raylib's top row is the game's highest
    [InlineData(0f, 719f, 0f)]
    [InlineData(640f, 360f, 359f)]
    public void Mouse_y_is_flipped_to_grow_upwards_from_the_bottom_row(float x, float raylibY, float expectedY) =>
        Assert.Equal(new Vector2(x, expectedY), RaylibInput.ToYUp(new Vector2(x, raylibY), 720));

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.RightAlt, Key.RightAlt)]
    [InlineData(KeyboardKey.Insert, Key.None)]
    public void Raylib_keys_map_onto_the_engines_keys(KeyboardKey raylib, Key expected) =>
        Assert.Equal(expected, RaylibInput.MapKey(raylib));

    [Fact]
    public void Every_gesture_key_is_one_the_backend_reports()
    {
        // The set folds together Raylib keys that map to the same engine key.
        var mapped = Enum.GetValues<KeyboardKey>().Select(RaylibInput.MapKey).ToHashSet();

        foreach (var (key, _) in GestureKeys.Table.ToArray()) Assert.Contains(key, mapped);
    }
}
