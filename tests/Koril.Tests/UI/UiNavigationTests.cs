/*
 * Checks how focus moves between buttons and how a focused button is pressed. Each test starts
 * from the same five-button menu, usually sets the focus by hand, then feeds key, pad or pointer
 * input and advances frames. The outcome is read from the world's focused button, the buttons' own
 * flags and the list of clicked names. Focus has to exist before input can move it, and several
 * tests depend on that.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.UI;

/// <summary>Menus without a mouse: the arrows and the d-pad move the focus, Enter and the pad's A press.</summary>
public class UiNavigationTests
{
    // A menu like the game's: a column of three, then a row of two under it.
    //   Top
    //   Middle
    //   Bottom
    //   Left  Right
    private static (World World, Dictionary<string, UiButton> Buttons, List<string> Clicks) Menu()
    {
        var world = Worlds.New();
        var canvas = UiScenes.Canvas(world);
        var clicks = new List<string>();
        var buttons = new Dictionary<string, UiButton>();
        // Larger y is higher up. Left and Right sit 110 to either side of the column and 90 below
        // Bottom, so they are equally far from it.
        foreach (var (name, at) in new[]
        {
            ("Top", new Vector2(0f, 150f)),
            ("Middle", new Vector2(0f, 60f)),
            ("Bottom", new Vector2(0f, -30f)),
            ("Left", new Vector2(-110f, -120f)),
            ("Right", new Vector2(110f, -120f)),
        })
        {
            var button = UiScenes.Button(canvas, at, new Vector2(200f, 70f), name);
            // The loop variable is new on each pass, so each handler records its own button's
            // name.
            button.AddClick(() => clicks.Add(name));
            buttons[name] = button;
        }

        // One frame passes before any test touches the menu; no focus is set here.
        world.Run(1);
        return (world, buttons, clicks);
    }

    private static void Tap(World world, Key key)
    {
        // Press and release each get a frame of their own, so the world sees the key go down and
        // come up, and a later tap of the same key counts as a new press.
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    private static void Tap(World world, PadButton button)
    {
        world.Input.PadButtonPressed(button);
        world.Tick(Worlds.Frame);
        world.Input.PadButtonReleased(button);
        world.Tick(Worlds.Frame);
    }

    /// <summary>
    /// From Bottom, Left and Right are both 90 down and 110 aside; Left, added first, is expected
    /// to win. The same tie is settled the same way when Up from Top wraps round. Right is 110
    /// further right than Top but 270 below it, and that does not count as being to the right.
    /// </summary>
    [Theory]
    [InlineData("Top", Key.Down, "Middle")]
    [InlineData("Middle", Key.Up, "Top")]
    [InlineData("Bottom", Key.Down, "Left")] // the nearer of the row below, straight down counting more than aside
    [InlineData("Left", Key.Right, "Right")]
    [InlineData("Right", Key.Left, "Left")]
    [InlineData("Right", Key.Up, "Bottom")]
    [InlineData("Left", Key.Down, "Top")] // past the last, round to the first
    [InlineData("Top", Key.Up, "Left")] // and back the other way
    [InlineData("Top", Key.Right, "Top")] // nothing that way: the focus stays
    public void An_arrow_moves_the_focus_to_the_nearest_button_that_way(string from, Key key, string expected)
    {
        var (world, buttons, _) = Menu();
        world.Ui.FocusedButton = buttons[from];

        Tap(world, key);

        Assert.Same(buttons[expected], world.Ui.FocusedButton);
        Assert.True(buttons[expected].IsFocused);
        // True only in the row where the focus stays put; in the others the button that was left
        // must have lost its flag.
        Assert.Equal(from == expected, buttons[from].IsFocused);
    }

    [Theory]
    [InlineData(PadButton.DpadDown, "Middle")]
    [InlineData(PadButton.DpadUp, "Left")]
    public void The_d_pad_moves_the_focus_as_the_arrows_do(PadButton pad, string expected)
    {
        var (world, buttons, _) = Menu();
        world.Ui.FocusedButton = buttons["Top"];

        Tap(world, pad);

        Assert.Same(buttons[expected], world.Ui.FocusedButton);
    }

    [Fact]
    public void Arrows_give_no_focus_where_there_is_none_so_a_run_steers_without_lighting_its_pause_button()
    {
        var (world, _, clicks) = Menu();

        // Enter comes after the four arrows, so a focus wrongly given by any of them would also
        // show up as a click.
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter }) Tap(world, key);
        Tap(world, PadButton.DpadDown);
        Tap(world, PadButton.A);

        Assert.Null(world.Ui.FocusedButton);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_the_pads_A_presses_the_focused_button_once(bool pad)
    {
        var (world, buttons, clicks) = Menu();
        world.Ui.FocusedButton = buttons["Middle"];

        if (pad) Tap(world, PadButton.A);
        else Tap(world, Key.Enter);

        // The tap covers both press and release, so a button that fired on each would list
        // "Middle" twice.
        Assert.Equal(["Middle"], clicks);
    }

    [Fact]
    public void The_focus_stays_on_the_menus_own_canvas()
    {
        var (world, buttons, _) = Menu();
        // The menu's column lies straight below "Only", with Top 150 lower, so Down would find a
        // target there if the search crossed canvases.
        var front = UiScenes.Canvas(world, sortOrder: 5, name: "Front");
        var only = UiScenes.Button(front, new Vector2(0f, 300f), new Vector2(200f, 70f), "Only");
        world.Run(1);
        world.Ui.FocusedButton = only;

        Tap(world, Key.Down);

        Assert.Same(only, world.Ui.FocusedButton);
        Assert.DoesNotContain(buttons.Values, b => b.IsFocused);
    }

    [Fact]
    public void A_moving_pointer_carries_a_menus_focus_but_a_menu_opening_under_a_resting_one_keeps_its_own()
    {
        var (world, buttons, _) = Menu();
        var onBottom = UiScenes.CenterOf(world, buttons["Bottom"]);
        world.Input.PointerMove(onBottom);
        world.Run(1);
        // Set after the pointer has come to rest on Bottom. In the next two frames the pointer
        // does not move, so hovering alone must not take the focus back.
        world.Ui.FocusedButton = buttons["Top"];
        world.Run(2);
        Assert.Same(buttons["Top"], world.Ui.FocusedButton);
        Assert.True(buttons["Bottom"].IsHovered);

        // This time the pointer really moves, and the focus that already exists follows it to
        // Right.
        world.Input.PointerMove(UiScenes.CenterOf(world, buttons["Right"]));
        world.Run(1);

        Assert.Same(buttons["Right"], world.Ui.FocusedButton);
        Assert.False(buttons["Top"].IsFocused);
    }

    [Fact]
    public void A_pointer_gives_no_focus_where_there_is_none()
    {
        var (world, buttons, _) = Menu();

        world.Input.PointerMove(UiScenes.CenterOf(world, buttons["Left"]));
        world.Run(1);

        // Hovering still works without a focus, which shows the pointer did reach the button and
        // the null below is not a missed hit.
        Assert.True(buttons["Left"].IsHovered);
        Assert.Null(world.Ui.FocusedButton);
    }
}
