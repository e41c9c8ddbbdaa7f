/*
 * Drives a slider with pointer and key input, running a frame or more before its Value is read.
 * Scene puts the UiSlider and a UiButton on one object, and the tests steer the slider through
 * that button: focus on it lets the arrow keys in, and clearing its Interactable flag keeps a drag
 * out.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.UI;

public class UiSliderTests
{
    // 400 px wide and 40 high at the screen's centre: the knob travels from x 460 to 820.
    private static (World World, UiSlider Slider, UiButton Button) Scene()
    {
        var world = Worlds.New();
        var canvas = UiScenes.Canvas(world);
        var obj = canvas.CreateChild("Volume");
        obj.Add(new UiRect { Size = new Vector2(400f, 40f) });
        var button = obj.Add(new UiButton());
        var slider = obj.Add(new UiSlider { Value = 0.5f, Step = 0.1f });
        world.Run(1);
        return (world, slider, button);
    }

    [Fact]
    public void The_knob_follows_the_drag_and_stays_at_the_end_past_the_bar()
    {
        var (world, slider, _) = Scene();
        using var _w = world;
        // 90 px into the 360 px of travel, hence 0.25.
        world.Input.PointerDown(new Vector2(460f + 90f, 360f));
        world.Run(1);
        Assert.Equal(0.25f, slider.Value, 3);

        world.Input.PointerMove(new Vector2(1200f, 100f));
        world.Run(1);
        Assert.Equal(1f, slider.Value);

        // The release position still counts, so the value goes from 1 to 0. The later move to
        // mid-bar, worth 0.5, changes nothing because the pointer is up.
        world.Input.PointerUp(new Vector2(0f, 100f));
        world.Run(1);
        Assert.Equal(0f, slider.Value);

        world.Input.PointerMove(new Vector2(640f, 360f));
        world.Run(1);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Left_and_Right_step_it_only_while_it_has_focus()
    {
        var (world, slider, button) = Scene();
        using var _w = world;
        Tap(world, Key.Right);
        Assert.Equal(0.5f, slider.Value);

        world.Ui.FocusedButton = button;
        Tap(world, Key.Right);
        Assert.Equal(0.6f, slider.Value, 4);
        // Six steps take 0.6 down to 0; the two spare ones show that it stops there and absorb any
        // float remainder.
        for (var i = 0; i < 8; i++) Tap(world, Key.Left);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_does_not_move()
    {
        var (world, slider, button) = Scene();
        using var _w = world;
        button.Interactable = false;
        world.Drag(new Vector2(500f, 360f), new Vector2(800f, 360f));
        Assert.Equal(0.5f, slider.Value);
    }

    private static void Tap(World world, Key key)
    {
        // One frame with the key down and one with it up, so that repeated taps are separate
        // presses and not one held key.
        world.Input.KeyPressed(key);
        world.Run(1);
        world.Input.KeyReleased(key);
        world.Run(1);
    }
}
