/*
 * Checks how input events queued between frames turn into the touch, key, button and axis state
 * that game code reads during a frame. A test feeds events into the input of a headless world,
 * ticks it, and compares the state seen after each tick. Events take effect on a tick, so the
 * order of feeding, ticking and reading is what is under test: a snapshot must be taken before the
 * next tick replaces it. Where state has to be seen from inside a frame, or over several frames,
 * an InputRecorder component in the world collects it.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Tests.Harness;

namespace Koril.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// An arbitrary spot in screen pixels; expected positions and deltas are written as offsets
    /// from it.
    /// </summary>
    private static readonly Vector2 Point = new(300f, 200f);

    /// <summary>
    /// Fails unless exactly one touch is live, so a caller also proves that no stray second touch
    /// came with it.
    /// </summary>
    private static Touch OnlyTouch(World world)
    {
        Assert.Equal(1, world.Input.TouchCount);
        return world.Input.GetTouch(0);
    }

    /// <summary>
    /// Both events arrive before the first tick, yet neither may be lost: the release has to wait a
    /// frame so that code polling once per frame sees the press.
    /// </summary>
    [Fact]
    public void Press_and_release_between_two_frames_still_shows_began_then_ended()
    {
        var world = Worlds.New();
        world.Input.PointerDown(Point);
        world.Input.PointerUp(Point + new Vector2(5f, 0f));

        world.Tick(Worlds.Frame);
        var began = OnlyTouch(world);
        world.Tick(Worlds.Frame);
        var ended = OnlyTouch(world);
        // This third tick retires the ended touch; the count of 0 below depends on it.
        world.Tick(Worlds.Frame);

        // Began keeps the press position even though the release at +5 was already queued; the 5
        // pixels show up as the delta of the Ended frame.
        Assert.Equal((TouchPhase.Began, Point), (began.Phase, began.Position));
        Assert.Equal((TouchPhase.Ended, new Vector2(5f, 0f)), (ended.Phase, ended.DeltaPosition));
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Fact]
    public void Held_mouse_is_touch_zero_stationary_until_it_moves()
    {
        var world = Worlds.New();
        var phases = new List<(TouchPhase, Vector2)>();
        // Ticks once and logs phase and delta, also checking that the finger id stays the mouse's
        // through the whole hold.
        void Frame()
        {
            world.Tick(Worlds.Frame);
            var t = OnlyTouch(world);
            Assert.Equal(InputState.MouseFingerId, t.FingerId);
            phases.Add((t.Phase, t.DeltaPosition));
        }

        world.Input.PointerDown(Point);
        Frame();
        Frame();
        // Two moves in one frame must merge into the net travel since the last frame: (10, -3),
        // not the sum (14, -2) nor the last hop (6, -4).
        world.Input.PointerMove(Point + new Vector2(4f, 1f));
        world.Input.PointerMove(Point + new Vector2(10f, -3f));
        Frame();
        // Released where the pointer already is, so the Ended entry carries a zero delta.
        world.Input.PointerUp(Point + new Vector2(10f, -3f));
        Frame();

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Moved, new Vector2(10f, -3f)), (TouchPhase.Ended, Vector2.Zero)],
            phases);
        Assert.Equal(Point + new Vector2(10f, -3f), world.Input.MousePosition);
    }

    /// <summary>
    /// The held flag goes false in the same frame that the up flag goes true, so the two never
    /// overlap.
    /// </summary>
    [Fact]
    public void Left_mouse_button_follows_touch_zero()
    {
        var world = Worlds.New();
        world.Input.PointerDown(Point);
        world.Input.PointerUp(Point);

        world.Tick(Worlds.Frame);
        var first = (world.Input.GetMouseButtonDown(MouseButton.Left), world.Input.GetMouseButton(MouseButton.Left), world.Input.GetMouseButtonUp(MouseButton.Left));
        world.Tick(Worlds.Frame);
        var second = (world.Input.GetMouseButtonDown(MouseButton.Left), world.Input.GetMouseButton(MouseButton.Left), world.Input.GetMouseButtonUp(MouseButton.Left));

        Assert.Equal((true, true, false), first);
        Assert.Equal((false, false, true), second);
    }

    /// <summary>
    /// The last two numbers are the expected signs of travel on x and y; y grows upward, so SwipeUp
    /// is +1. A tap must not travel at all.
    /// </summary>
    [Theory]
    [InlineData(Gesture.SwipeLeft, -1f, 0f)]
    [InlineData(Gesture.SwipeRight, 1f, 0f)]
    [InlineData(Gesture.SwipeUp, 0f, 1f)]
    [InlineData(Gesture.SwipeDown, 0f, -1f)]
    [InlineData(Gesture.Tap, 0f, 0f)]
    public void A_queued_gesture_begins_at_the_centre_and_ends_the_next_frame_past_any_threshold(Gesture gesture, float dx, float dy)
    {
        var world = Worlds.New();
        // Fixes the numbers below: the centre is (960, 540), and a third of the height is 360
        // pixels.
        world.Screen.SetSize(1920, 1080);
        world.Input.QueueGesture(gesture);

        world.Tick(Worlds.Frame);
        var began = OnlyTouch(world);
        world.Tick(Worlds.Frame);
        var ended = OnlyTouch(world);
        world.Tick(Worlds.Frame);

        Assert.Equal((TouchPhase.Began, new Vector2(960f, 540f)), (began.Phase, began.Position));
        Assert.Equal((TouchPhase.Ended, began.FingerId), (ended.Phase, ended.FingerId));
        // A gesture has a finger id of its own, so it can't be mistaken for the mouse.
        Assert.NotEqual(InputState.MouseFingerId, began.FingerId);
        // The whole travel happens in one frame, so the delta of the Ended frame must equal it.
        var travel = ended.Position - began.Position;
        Assert.Equal(travel, ended.DeltaPosition);

        // Travel along the gesture is over a third of the screen height; across it, none.
        Assert.Equal(new Vector2(dx, dy), new Vector2(MathF.Sign(travel.X), MathF.Sign(travel.Y)));
        if (gesture != Gesture.Tap) Assert.True(travel.Length() > 1080f / 3f, $"travel {travel}");
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Fact]
    public void Two_queued_gestures_play_one_after_another_and_never_share_a_frame()
    {
        var world = Worlds.New();
        var rec = world.Create("rec").Add(new InputRecorder());
        world.Input.QueueGesture(Gesture.SwipeLeft);
        world.Input.QueueGesture(Gesture.SwipeLeft);

        // Two gestures take four frames; the two extra ones would expose a touch that lingers or
        // repeats.
        world.Run(6);

        var seen = rec.Touches.Select(t => (t.Frame, t.Touch.Phase)).ToArray();
        Assert.Equal([(1L, TouchPhase.Began), (2L, TouchPhase.Ended), (3L, TouchPhase.Began), (4L, TouchPhase.Ended)], seen);
        // Entries 0 and 2 are the two Began touches. Distinct ids let a reader that tracks fingers
        // tell the second swipe from the first.
        Assert.NotEqual(rec.Touches[0].Touch.FingerId, rec.Touches[2].Touch.FingerId);
    }

    [Fact]
    public void A_gesture_and_a_held_mouse_are_two_touches()
    {
        var world = Worlds.New();
        world.Input.PointerDown(Point);
        world.Input.QueueGesture(Gesture.Tap);

        world.Tick(Worlds.Frame);

        Assert.Equal(2, world.Input.TouchCount);
        Assert.NotEqual(world.Input.GetTouch(0).FingerId, world.Input.GetTouch(1).FingerId);
    }

    [Fact]
    public void A_key_pressed_this_frame_is_down_in_every_step_and_the_frame_hook_and_gone_the_next_frame()
    {
        var world = Worlds.New();
        // A 1/60 s frame holds about four steps of 1/240 s, so one key press has to stay visible
        // across several physics steps.
        world.Time.FixedDelta = 1f / 240f;
        var rec = world.Create("rec").Add(new InputRecorder { Watched = Key.Space });
        // Uses up frame 1, so the press lands in frame 2 and its effect after that in frame 3.
        world.Run(1);
        rec.Keys.Clear();

        world.Input.KeyPressed(Key.Space);
        world.Tick(Worlds.Frame);
        world.Tick(Worlds.Frame);

        var pressFrame = rec.Keys.Where(k => k.Frame == 2).ToArray();
        var nextFrame = rec.Keys.Where(k => k.Frame == 3).ToArray();
        // At least three rather than exactly four, which leaves room for rounding in the step
        // accumulator. It also keeps the check below from passing on an empty list.
        Assert.True(pressFrame.Count(k => k.Hook == "step") >= 3);
        Assert.All(pressFrame, k => Assert.True(k.Down && k.Held, $"{k.Hook} in frame {k.Frame}"));
        // The key was not released, so only the down edge ends; held stays true.
        Assert.All(nextFrame, k => Assert.True(!k.Down && k.Held, $"{k.Hook} in frame {k.Frame}"));
    }

    /// <summary>
    /// The keyboard counterpart of the quick click: the release is put off one frame so the tap
    /// isn't lost, and the third frame shows the up edge doesn't repeat.
    /// </summary>
    [Fact]
    public void A_key_tapped_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        var world = Worlds.New();
        world.Input.KeyPressed(Key.Left);
        world.Input.KeyReleased(Key.Left);

        world.Tick(Worlds.Frame);
        var first = (world.Input.GetKeyDown(Key.Left), world.Input.GetKey(Key.Left), world.Input.GetKeyUp(Key.Left));
        world.Tick(Worlds.Frame);
        var second = (world.Input.GetKeyDown(Key.Left), world.Input.GetKey(Key.Left), world.Input.GetKeyUp(Key.Left));
        world.Tick(Worlds.Frame);
        var third = (world.Input.GetKeyDown(Key.Left), world.Input.GetKey(Key.Left), world.Input.GetKeyUp(Key.Left));

        Assert.Equal((true, true, false), first);
        Assert.Equal((false, false, true), second);
        Assert.Equal((false, false, false), third);
    }

    [Fact]
    public void Key_repeats_while_held_do_not_press_again()
    {
        var world = Worlds.New();
        world.Input.KeyPressed(Key.A);
        world.Tick(Worlds.Frame);
        // A second press with no release between, as keyboard auto-repeat sends; it must not raise
        // the down edge again.
        world.Input.KeyPressed(Key.A);
        world.Tick(Worlds.Frame);

        Assert.False(world.Input.GetKeyDown(Key.A));
        Assert.True(world.Input.GetKey(Key.A));
    }

    /// <summary>
    /// Columns are held keys, stick x and y, then expected horizontal and vertical. Opposite keys
    /// cancel, diagonals are not normalised (S with Left gives -1 on both axes), a stick value
    /// outside the dead zone passes unscaled (0.6 stays 0.6), and NaN counts as no input.
    /// </summary>
    public static TheoryData<Key[], float, float, float, float> AxisCases => new()
    {
        { [], 0f, 0f, 0f, 0f },
        { [Key.D], 0f, 0f, 1f, 0f },
        { [Key.Right], 0f, 0f, 1f, 0f },
        { [Key.A], 0f, 0f, -1f, 0f },
        { [Key.Left, Key.Right], 0f, 0f, 0f, 0f },
        { [Key.W], 0f, 0f, 0f, 1f },
        { [Key.Up], 0f, 0f, 0f, 1f },
        { [Key.S, Key.Left], 0f, 0f, -1f, -1f },
        { [Key.Down], 0f, 0f, 0f, -1f },
        { [], 0.6f, -0.5f, 0.6f, -0.5f },
        { [], 0.1f, -0.15f, 0f, 0f }, // inside the dead zone
        { [], 3f, 0f, 1f, 0f }, // clamped
        { [Key.D], -0.5f, 0f, 1f, 0f }, // the key is pushed further than the stick
        { [], float.NaN, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Raw_axes_come_from_keys_and_the_stick(Key[] held, float stickX, float stickY, float horizontal, float vertical)
    {
        var world = Worlds.New();
        foreach (var k in held) world.Input.KeyPressed(k);
        world.Input.SetAxisFromGamepad(stickX, stickY);

        world.Tick(Worlds.Frame);

        Assert.Equal(horizontal, world.Input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(vertical, world.Input.GetAxisRaw("Vertical"), 4);
        // An axis name also works as a button, held whenever its raw value is not zero, whether
        // keys or the stick moved it.
        Assert.Equal(horizontal != 0f, world.Input.GetButton("Horizontal"));
        Assert.Equal(vertical != 0f, world.Input.GetButton("Vertical"));
    }

    [Fact]
    public void Smoothed_axis_moves_toward_the_raw_value_at_three_per_second_and_snaps_through_zero_on_reversal()
    {
        var world = Worlds.New();
        world.Input.KeyPressed(Key.D);
        // 10 frames at 3 per second give 3 × 10/60 = 0.5.
        world.Run(10); // 1/6 s
        var rising = world.Input.GetAxis("Horizontal");
        // Another 20 frames would add 1.0, but the value stops at 1, which is why it is compared
        // exactly below.
        world.Run(20);
        var full = world.Input.GetAxis("Horizontal");
        world.Input.KeyReleased(Key.D);
        world.Run(10);
        var falling = world.Input.GetAxis("Horizontal");
        // Brings the axis from 0.5 back to rest, so the next press starts from 0 and 30 frames are
        // ample to reach 1.
        world.Run(20);
        world.Input.KeyPressed(Key.D);
        world.Run(30);
        // Reversal within one frame from full right: the axis drops to 0 first, then moves 3/60 to
        // -0.05. Without the snap it would read 0.95.
        world.Input.KeyReleased(Key.D);
        world.Input.KeyPressed(Key.A);
        world.Run(1);
        var reversed = world.Input.GetAxis("Horizontal");

        Assert.Equal(0.5f, rising, 3);
        Assert.Equal(1f, full);
        Assert.Equal(0.5f, falling, 3);
        Assert.Equal(-0.05f, reversed, 3);
    }

    /// <summary>
    /// The down and up edges of an axis button last one frame each, like those of a key, while held
    /// spans the frames between.
    /// </summary>
    [Fact]
    public void Axis_buttons_go_down_and_up_once()
    {
        var world = Worlds.New();
        world.Input.KeyPressed(Key.Up);
        world.Tick(Worlds.Frame);
        var pressed = (world.Input.GetButtonDown("Vertical"), world.Input.GetButtonUp("Vertical"));
        world.Tick(Worlds.Frame);
        var held = (world.Input.GetButtonDown("Vertical"), world.Input.GetButton("Vertical"));
        world.Input.KeyReleased(Key.Up);
        world.Tick(Worlds.Frame);
        var released = (world.Input.GetButtonUp("Vertical"), world.Input.GetButton("Vertical"));

        Assert.Equal((true, false), pressed);
        Assert.Equal((false, true), held);
        Assert.Equal((true, false), released);
    }

    [Theory]
    [InlineData("Jump", Key.Space)]
    [InlineData("Fire1", Key.LeftControl)]
    public void Named_buttons_follow_their_keys(string button, Key key)
    {
        var world = Worlds.New();
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);

        Assert.True(world.Input.GetButtonDown(button));
        Assert.True(world.Input.GetButton(button));
    }

    /// <summary>
    /// Each row sets either a key or a pad button and leaves the other null, so a single source
    /// must drive the full cycle of down, held and up.
    /// </summary>
    [Theory]
    [InlineData("Submit", null, PadButton.A)]
    [InlineData("Submit", Key.Enter, null)]
    [InlineData("Cancel", Key.Escape, null)]
    [InlineData("Cancel", null, PadButton.B)]
    [InlineData("Cancel", null, PadButton.Start)]
    public void Menu_buttons_answer_the_keyboard_and_the_gamepad_alike(string button, Key? key, PadButton? pad)
    {
        var world = Worlds.New();
        if (key is { } k) world.Input.KeyPressed(k);
        if (pad is { } p) world.Input.PadButtonPressed(p);
        world.Tick(Worlds.Frame);
        Assert.True(world.Input.GetButtonDown(button));
        Assert.True(world.Input.GetButton(button));

        world.Tick(Worlds.Frame);
        Assert.False(world.Input.GetButtonDown(button));
        Assert.True(world.Input.GetButton(button));

        if (key is { } k2) world.Input.KeyReleased(k2);
        if (pad is { } p2) world.Input.PadButtonReleased(p2);
        world.Tick(Worlds.Frame);
        Assert.True(world.Input.GetButtonUp(button));
        Assert.False(world.Input.GetButton(button));
    }

    /// <summary>
    /// Named buttons merge the two devices, but direct queries must keep them apart: DpadUp does
    /// not read as the Up key, and Escape, though it triggers Cancel, does not read as B or Start.
    /// </summary>
    [Fact]
    public void A_pad_button_is_not_a_key_and_a_key_is_not_a_pad_button()
    {
        var world = Worlds.New();
        world.Input.PadButtonPressed(PadButton.DpadUp);
        world.Tick(Worlds.Frame);

        Assert.True(world.Input.GetPadButtonDown(PadButton.DpadUp));
        Assert.False(world.Input.GetKeyDown(Key.Up));
        Assert.False(world.Input.GetButtonDown("Cancel"));

        world.Input.KeyPressed(Key.Escape);
        world.Tick(Worlds.Frame);
        Assert.False(world.Input.GetPadButtonDown(PadButton.B));
        Assert.False(world.Input.GetPadButtonDown(PadButton.Start));
    }

    [Fact]
    public void An_unknown_axis_name_is_an_error_that_names_the_known_ones()
    {
        // No world or tick is needed, since the name is checked on lookup.
        var input = new InputState();

        // The name is misspelt on purpose; the message must offer the right spelling in quotes.
        var e = Assert.Throws<ArgumentException>(() => input.GetAxis("Horizonal"));

        Assert.Contains("\"Horizontal\"", e.Message);
    }

    [Fact]
    public void Clear_forgets_held_keys_touches_and_queued_gestures()
    {
        var world = Worlds.New();
        world.Input.KeyPressed(Key.D);
        world.Input.PointerDown(Point);
        // Makes the key and touch live, while the gesture queued next is still pending, so Clear
        // meets both applied and waiting input.
        world.Tick(Worlds.Frame);
        world.Input.QueueGesture(Gesture.Tap);

        world.Input.Clear();
        world.Tick(Worlds.Frame);

        Assert.False(world.Input.GetKey(Key.D));
        Assert.Equal(0f, world.Input.GetAxisRaw("Horizontal"));
        // The held touch vanishes without an Ended frame, and the queued tap never begins.
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Fact]
    public void Reading_a_frame_allocates_nothing()
    {
        var world = Worlds.New();
        world.Create("rec").Add(new InputRecorder()).Enabled = false;
        // One full cycle of press and release for mouse, key and gesture. Everything it queues is
        // played out within its two ticks, so repeated calls don't pile up a backlog that would
        // make the queues grow.
        void TwoFrames()
        {
            world.Input.PointerDown(Point);
            world.Input.KeyPressed(Key.Left);
            world.Input.QueueGesture(Gesture.SwipeLeft);
            world.Tick(Worlds.Frame);
            world.Input.PointerUp(Point);
            world.Input.KeyReleased(Key.Left);
            world.Tick(Worlds.Frame);
            _ = world.Input.GetAxis("Horizontal") + (world.Input.GetButtonDown("Jump") ? 1 : 0);
        }

        for (var i = 0; i < 3; i++) TwoFrames(); // first use sizes the queues
        // Covers 120 frames of feeding, ticking and reading, so even a rare allocation in that
        // path would show up in the total.
        var allocated = Allocations.In(() =>
        {
            for (var i = 0; i < 60; i++) TwoFrames();
        });

        Assert.Equal(0, allocated);
    }
}
