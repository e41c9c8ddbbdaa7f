/*
 * Checks how a key binding table settles conflicts, survives a round trip through its text form,
 * refuses malformed text and drives the horizontal axis of a running world. Three tests work on
 * the table alone; the axis test goes through a world's input, where each key change is followed
 * by one Run before the axis is read.
 */
using Koril.Platform.Input;
using Koril.Tests.Harness;

namespace Koril.Tests.Input;

public class KeyBindingTableTests
{
    [Fact]
    public void A_key_bound_to_a_second_gesture_leaves_the_first()
    {
        var table = GestureKeys.CreateTable();
        // A key serves one gesture at a time: giving W to Tap leaves SwipeUp's slot 1 empty, while
        // its slot 0 keeps Up.
        table.Set(Gesture.Tap, 1, Key.W);

        Assert.True(table.TryGetGesture(Key.W, out var gesture));
        Assert.Equal(Gesture.Tap, gesture);
        Assert.Equal(Key.None, table.Get(Gesture.SwipeUp, 1));
        Assert.Equal(Key.Up, table.Get(Gesture.SwipeUp, 0));
        Assert.False(table.TryGetGesture(Key.J, out _));
    }

    [Fact]
    public void The_text_form_reads_back_the_same_table()
    {
        var table = GestureKeys.CreateTable();
        // An emptied slot has to come back from the text as None.
        table.Set(Gesture.SwipeDown, 1, Key.None);
        table.Set(Gesture.SwipeLeft, 0, Key.LeftShift);

        Assert.True(KeyBindingTable.TryParse(table.ToText(), out var back));
        Assert.True(back.SameAs(table));
        Assert.Equal(Key.None, back.Get(Gesture.SwipeDown, 1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("SwipeUp=Up,W,X")]
    [InlineData("SwipeUp=Upp")]
    [InlineData("Fly=Up")]
    [InlineData("SwipeUp=7")]
    [InlineData("SwipeUp")]
    public void A_damaged_text_is_refused_whole(string text) => Assert.False(KeyBindingTable.TryParse(text, out _));

    [Fact]
    public void The_axes_follow_the_swipe_keys_of_the_table()
    {
        using var world = Worlds.New();
        world.Input.Bindings.Set(Gesture.SwipeRight, 0, Key.L);
        world.Input.KeyPressed(Key.L);
        world.Run(1);
        Assert.Equal(1f, world.Input.GetAxisRaw("Horizontal"));

        world.Input.KeyReleased(Key.L);
        // Slot 0 now holds L, so pressing Right must leave the axis at 0.
        world.Input.KeyPressed(Key.Right);
        world.Run(1);
        Assert.Equal(0f, world.Input.GetAxisRaw("Horizontal"));
    }
}
