/*
 * Checks who gets a touch, a key or the mouse: a UI button, a blocking panel, or the game behind
 * them. Scene supplies the usual setup, a button below the screen's centre that adds 5 to a list
 * when clicked, and an InputRecorder whose Touches show what reached the game. Tests about
 * overlap, focus order or special positions build their own canvases. Input is fed to world.Input
 * and takes effect when the world runs a frame, so states that last only while a pointer is held
 * or over a button are copied between frames and asserted at the end.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.UI;

public class UiSystemTests
{
    private static readonly Vector2 ButtonSize = new(200f, 80f);

    private static (World World, UiButton Button, List<int> Clicks, InputRecorder Game) Scene(int width = 1280, int height = 720)
    {
        var world = Worlds.New();
        world.Screen.SetSize(width, height);
        var game = world.Create("game").Add(new InputRecorder());
        // At 1280x720 the button's centre is (640, 160) and it spans y 120 to 200. Tests that add
        // 300 to y therefore land at 460, well clear of it.
        var button = UiScenes.Button(UiScenes.Canvas(world), new Vector2(0f, -200f), ButtonSize);
        var clicks = new List<int>();
        button.AddClick<int>(clicks.Add, 5);
        return (world, button, clicks, game);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Pressing_a_button_clicks_it_and_the_game_sees_no_touch(int width, int height)
    {
        var (world, button, clicks, game) = Scene(width, height);

        world.Press(UiScenes.CenterOf(world, button));
        // The extra frames would bring out a second click or a touch passed on late.
        world.Run(2);

        Assert.Equal([5], clicks);
        Assert.Empty(game.Touches);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)] // began off the button: the game's touch, not a click
    [InlineData(true, false, 0)] // slid off before release: a change of mind
    public void Only_a_touch_that_begins_and_ends_on_the_button_clicks(bool beginOn, bool endOn, int expected)
    {
        var (world, button, clicks, _) = Scene();
        var on = UiScenes.CenterOf(world, button);
        var off = on + new Vector2(0f, 300f);

        world.Drag(beginOn ? on : off, endOn ? on : off);

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_touch_owned_by_a_button_stays_hidden_from_the_game_until_it_ends_even_off_the_button()
    {
        var (world, button, _, game) = Scene();
        var on = UiScenes.CenterOf(world, button);

        world.Input.PointerDown(on);
        world.Tick(Worlds.Frame);
        // Read now, because the next frame changes it; the same goes for slidOff below.
        var pressed = button.IsPressed;
        // The pointer is still down, so the button keeps the touch although it no longer shows as
        // pressed.
        world.Input.PointerMove(on + new Vector2(0f, 300f));
        world.Tick(Worlds.Frame);
        var slidOff = button.IsPressed;
        world.Input.PointerUp(on + new Vector2(0f, 300f));
        world.Run(2);

        Assert.True(pressed);
        Assert.False(slidOff);
        Assert.Empty(game.Touches);
        // The count that includes the UI's touches must fall to zero too: the hidden touch is
        // released, not kept.
        Assert.Equal(0, world.Input.TouchCountIncludingUi);
    }

    [Fact]
    public void Clicking_a_button_is_not_a_left_mouse_press_or_fire_for_the_game()
    {
        var (world, button, _, _) = Scene();
        var on = UiScenes.CenterOf(world, button);
        var seen = new List<bool>();

        world.Input.PointerDown(on);
        world.Tick(Worlds.Frame);
        // Down and up are reported for a single frame, so each is read straight after its tick.
        // Here "or" is used because neither the mouse button nor Fire1 may report.
        seen.Add(world.Input.GetMouseButtonDown(MouseButton.Left) || world.Input.GetButtonDown("Fire1"));
        world.Input.PointerUp(on);
        world.Tick(Worlds.Frame);
        seen.Add(world.Input.GetMouseButtonUp(MouseButton.Left) || world.Input.GetButtonUp("Fire1"));
        world.Input.PointerDown(on + new Vector2(0f, 300f));
        world.Tick(Worlds.Frame);
        // The counter-check off the button uses "and": both must report, which shows that the
        // false results above come from the UI and not from dead input.
        seen.Add(world.Input.GetMouseButtonDown(MouseButton.Left) && world.Input.GetButtonDown("Fire1"));

        Assert.Equal([false, false, true], seen);
    }

    [Fact]
    public void A_touch_that_begins_off_every_button_is_the_games()
    {
        var (world, button, _, game) = Scene();

        world.Press(UiScenes.CenterOf(world, button) + new Vector2(0f, 300f));

        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], game.Touches.Select(t => t.Touch.Phase));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hidden_or_non_interactable_button_lets_the_touch_through_to_the_game(bool active, bool interactable)
    {
        var (world, button, clicks, game) = Scene();
        button.Object.SetActive(active);
        button.Interactable = interactable;
        // The button's centre at 1280x720, 640 across and 360 - 200 = 160 up, so the press lands
        // where an active, interactable button would have taken it.
        var at = new Vector2(640f, 160f);

        world.Press(at);

        Assert.Empty(clicks);
        // The beginning and the end of the one touch.
        Assert.Equal(2, game.Touches.Count);
    }

    [Fact]
    public void The_front_canvas_takes_the_touch_where_buttons_overlap()
    {
        var world = Worlds.New();
        var hits = new List<string>();
        // The front button is created first, so that sort order, and not creation order, has to
        // decide.
        var front = UiScenes.Button(UiScenes.Canvas(world, sortOrder: 5), Vector2.Zero, ButtonSize, "front");
        var back = UiScenes.Button(UiScenes.Canvas(world, sortOrder: 0), Vector2.Zero, ButtonSize, "back");
        front.AddClick<string>(hits.Add, "front");
        back.AddClick<string>(hits.Add, "back");

        world.Press(UiScenes.CenterOf(world, back));

        Assert.Equal(["front"], hits);
    }

    [Fact]
    public void Inside_a_canvas_the_later_sibling_is_on_top()
    {
        var world = Worlds.New();
        var canvas = UiScenes.Canvas(world);
        var hits = new List<string>();
        var first = UiScenes.Button(canvas, Vector2.Zero, ButtonSize, "first");
        var second = UiScenes.Button(canvas, new Vector2(50f, 0f), ButtonSize, "second");
        first.AddClick<string>(hits.Add, "first");
        second.AddClick<string>(hits.Add, "second");

        // The first button spans x 540 to 740 and the second 590 to 790. This press is at x 700,
        // inside both; the next is at 580, left of the second.
        world.Press(UiScenes.CenterOf(world, first) + new Vector2(60f, 0f)); // where both overlap
        world.Press(UiScenes.CenterOf(world, first) - new Vector2(60f, 0f)); // only the first

        Assert.Equal(["second", "first"], hits);
    }

    [Fact]
    public void A_pointer_blocking_panel_shields_the_buttons_beneath_and_the_game()
    {
        var (world, button, clicks, game) = Scene();
        var modal = UiScenes.Canvas(world, sortOrder: 10);
        // Fill without a margin covers the whole screen. The veil has no button: BlocksPointer on
        // its image is what stops the touch.
        modal.CreateChild("veil").Add(UiRect.Fill()).Object.Add(new UiImage { BlocksPointer = true });

        world.Press(UiScenes.CenterOf(world, button));

        Assert.Empty(clicks);
        Assert.Empty(game.Touches);
        // A point far from the button, so only the veil can account for it.
        Assert.True(world.Ui.IsOverUi(new Vector2(5f, 5f)));
    }

    [Fact]
    public void A_keyboard_tap_never_presses_the_button_in_the_middle_of_the_screen()
    {
        var world = Worlds.New();
        // In the exact centre, where a tap without a position would hit if it were turned into a
        // touch at mid-screen.
        var button = UiScenes.Button(UiScenes.Canvas(world), Vector2.Zero, ButtonSize);
        var clicks = 0;
        button.AddClick(() => clicks++);

        world.Input.QueueGesture(Gesture.Tap);
        world.Run(3);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_mouse_hovers_the_button_under_it()
    {
        var (world, button, _, _) = Scene();
        var on = UiScenes.CenterOf(world, button);

        world.Input.PointerMove(on);
        world.Tick(Worlds.Frame);
        // Copied while the pointer is on the button, since the asserts run after it has left.
        var over = (button.IsHovered, world.Ui.IsPointerOverUi, world.Ui.HoveredButton);
        world.Input.PointerMove(on + new Vector2(0f, 300f));
        world.Tick(Worlds.Frame);

        Assert.Equal((true, true, button), over);
        Assert.False(button.IsHovered);
        Assert.False(world.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Without_any_pointer_nothing_is_hovered_even_at_the_origin()
    {
        var world = Worlds.New();
        var corner = UiScenes.Canvas(world).CreateChild("corner");
        // Spans (0, 0) to (200, 80), so a pointer position left at zero would count as over the
        // button. No pointer input is sent in this test.
        corner.Add(UiRect.At(Vector2.Zero, Vector2.Zero, ButtonSize));
        var button = corner.Add(new UiButton());

        world.Run(2);

        Assert.False(button.IsHovered);
        Assert.False(world.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Tab_cycles_the_front_canvas_buttons_and_enter_clicks_the_focused_one()
    {
        var world = Worlds.New();
        var hud = UiScenes.Canvas(world, sortOrder: 0);
        var hudButton = UiScenes.Button(hud, new Vector2(0f, 300f), ButtonSize, "pause");
        var menu = UiScenes.Canvas(world, sortOrder: 1);
        var picks = new List<string>();
        string[] names = ["play", "disabled", "shop", "quit"];
        // ToArray matters: Select is lazy, and going through it again would create a second set of
        // buttons, leaving the flags and click handlers on different objects.
        var buttons = names.Select((n, i) => UiScenes.Button(menu, new Vector2(0f, 100f * i), ButtonSize, n)).ToArray();
        buttons[1].Interactable = false;
        foreach (var b in buttons.Append(hudButton)) b.AddClick<string>(picks.Add, b.Object.Name);

        var focus = new List<string?>();
        // The local function hides the enum of the same name in expressions, hence the longer
        // Platform.Input.Key below. Press and release both come before the frames, so a key that
        // is already up again must still count; shift stays down until the frames have run.
        void Key(Key k, bool shift = false)
        {
            if (shift) world.Input.KeyPressed(Platform.Input.Key.LeftShift);
            world.Input.KeyPressed(k);
            world.Input.KeyReleased(k);
            world.Run(2);
            if (shift) world.Input.KeyReleased(Platform.Input.Key.LeftShift);
            focus.Add(world.Ui.FocusedButton?.Object.Name);
        }

        Key(Platform.Input.Key.Tab);
        Key(Platform.Input.Key.Tab);
        Key(Platform.Input.Key.Tab);
        Key(Platform.Input.Key.Tab);
        Key(Platform.Input.Key.Tab, shift: true);
        Key(Platform.Input.Key.Enter);

        // Tab skips the disabled button and wraps from quit to play; shift+Tab wraps back to quit,
        // which Enter then clicks. The button on the lower canvas, "pause", is not visited.
        Assert.Equal(["play", "shop", "quit", "play", "quit", "quit"], focus);
        Assert.Equal(["quit"], picks);
        Assert.True(buttons[3].IsFocused);
        Assert.False(buttons[0].IsFocused);
    }

    [Fact]
    public void Focus_leaves_a_button_that_is_hidden()
    {
        var (world, button, clicks, _) = Scene();
        world.Ui.FocusedButton = button;

        // Hidden after it got the focus, and Enter comes before the next frame: focus must be
        // dropped without that key clicking the button.
        button.Object.SetActive(false);
        world.Input.KeyPressed(Key.Enter);
        world.Run(1);

        Assert.Null(world.Ui.FocusedButton);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_steady_frame_with_a_hovered_canvas_allocates_nothing()
    {
        var (world, button, _, game) = Scene();
        // Keeps the recorder's own work out of the measurement.
        game.Enabled = false;
        var on = UiScenes.CenterOf(world, button);
        world.Input.PointerMove(on);
        world.Run(5);
        // A warm-up with the same steps as the measured loop, so that one-time costs such as JIT
        // compilation and growing buffers are paid first. The pointer shifts by 0, 1 or 2 px,
        // which keeps it moving yet over the 200 px wide button.
        for (var i = 0; i < 30; i++)
        {
            world.Input.PointerMove(on + new Vector2(i % 3, 0f));
            world.Tick(Worlds.Frame);
        }

        var allocated = Allocations.In(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                world.Input.PointerMove(on + new Vector2(i % 3, 0f));
                world.Tick(Worlds.Frame);
            }
        });

        Assert.Equal(0, allocated);
    }
}
