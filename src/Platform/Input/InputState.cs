using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.Replays;

namespace Koril.Platform.Input;

/// <summary>
/// What the player did, as a snapshot per frame. The backend (or a test) feeds events at any time; they take effect at
/// the next <see cref="BeginFrame"/>, so every step and frame hook of one frame reads the same touches, keys and axes.
/// Positions are pixels with the origin at the bottom-left and y growing upwards.
/// <para>
/// A touch or key changes state at most once per frame: a press and release that both arrive between two frames
/// show as pressed in one frame and released in the next, so no tap is ever lost.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>How fast <see cref="GetAxis"/> follows the raw value, in units per second (both toward and back to 0).</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>The most characters one frame takes: a paste-sized burst, not a flood.</summary>
    public const int MaxTypedPerFrame = 256;

    /// <summary>Stick values closer to 0 than this read as 0, so a worn stick does not drift.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>How far a queued swipe travels, as a fraction of the screen height: well past any swipe threshold.</summary>
    public const float GestureTravel = 0.4f;

    /// <summary>Finger id of the mouse.</summary>
    public const int MouseFingerId = 0;

    private const int KeyCount = (int)Key.RightAlt + 1;
    private const int PadCount = (int)PadButton.Start + 1;
    private const int PadSlots = KeyCount + 3;
    private const int SlotCount = PadSlots + PadCount; // keys, the mouse's right and middle buttons (left is touch 0), the pad
    private const int MaxTouches = 4;

    private readonly Screen? screen;

    // Fed between frames, applied at BeginFrame.
    private readonly List<PointerEvent> pendingPointer = new(16);
    private readonly List<(int Slot, bool Press)> pendingButtons = new(32);
    private readonly Queue<Gesture> pendingGestures = new();
    private readonly List<string> pendingCommands = new(4);
    private readonly System.Text.StringBuilder pendingText = new();
    private string typedText = "";
    private readonly List<string> commands = new(4);
    private float pendingWheel;
    private Vector2 stick;

    // This frame's snapshot.
    private readonly bool[] held = new bool[SlotCount];
    private readonly bool[] down = new bool[SlotCount];
    private readonly bool[] up = new bool[SlotCount];
    private readonly bool[] changed = new bool[SlotCount];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly int[] gameTouches = new int[MaxTouches];
    private int touchCount;
    private int gameTouchCount;

    // The mouse as touch 0, across frames.
    private bool mouseDown;
    private bool mouseUiOwned;
    private TouchPhase mousePhase;
    private Vector2 mousePosition;
    private Vector2 mouseTouchPosition;

    // The gesture in flight: it began last frame and ends this one.
    private bool gestureInFlight;
    private int gestureFinger;
    private Vector2 gestureStart;
    private Vector2 gestureEnd;
    private int nextGestureFinger = 1;

    private float rawHorizontal, rawVertical, previousRawHorizontal, previousRawVertical;
    private float horizontal, vertical;

    private KeyBindingTable bindings = GestureKeys.CreateTable();

    // Set by the world while it records a run: every input fed is noted for the frame it applies to.
    internal ReplayRecorder? Recorder { get; set; }

    /// <summary>An input state whose gestures start at the centre of <paramref name="screen"/> (1280x720 without one).</summary>
    public InputState(Screen? screen = null) => this.screen = screen;

    /// <summary>
    /// The keys that make gestures, and that drive "Horizontal" and "Vertical" (the keys of the four swipes). The
    /// game sets its own table (its defaults, the player's rebinding); until then the engine's <see cref="GestureKeys"/>.
    /// </summary>
    public KeyBindingTable Bindings
    {
        get => bindings;
        set => bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    // ---- reading: touches --------------------------------------------------------------------------------

    /// <summary>Touches the game sees this frame; touches that belong to the UI are left out.</summary>
    public int TouchCount => gameTouchCount;

    /// <summary>The game's touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)gameTouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {gameTouchCount} touches this frame.");
        return touches[gameTouches[index]];
    }

    /// <summary>Every touch of this frame, the UI's own included (for the UI system and diagnostics).</summary>
    public int TouchCountIncludingUi => touchCount;

    /// <summary>Any touch of this frame by index (0 to <see cref="TouchCountIncludingUi"/> - 1), the UI's own included.</summary>
    public Touch GetTouchIncludingUi(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        return touches[index];
    }

    // ---- reading: keys and mouse -------------------------------------------------------------------------

    /// <summary>True while <paramref name="key"/> is held (from the frame it was pressed to the frame before it is released).</summary>
    public bool GetKey(Key key) => IsKey(key) && held[(int)key];

    /// <summary>True in the one frame <paramref name="key"/> was pressed.</summary>
    public bool GetKeyDown(Key key) => IsKey(key) && down[(int)key];

    /// <summary>True in the one frame <paramref name="key"/> was released.</summary>
    public bool GetKeyUp(Key key) => IsKey(key) && up[(int)key];

    /// <summary>Last known mouse position, pixels, y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>False until the first pointer event: before that <see cref="MousePosition"/> means nothing (headless runs).</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float MouseWheelDelta { get; private set; }

    /// <summary>True while the button is held. The left button is touch 0, so it reads false while that touch belongs to the UI
    /// (pressing a menu button is not a shot in the game).</summary>
    public bool GetMouseButton(MouseButton button) => button == MouseButton.Left
        ? GameOwnsMouse && mousePhase != TouchPhase.Ended
        : IsMouse(button) && held[MouseSlot(button)];

    /// <summary>True in the one frame the button went down; for the left button, only when the game owns that touch.</summary>
    public bool GetMouseButtonDown(MouseButton button) => button == MouseButton.Left
        ? GameOwnsMouse && mousePhase == TouchPhase.Began
        : IsMouse(button) && down[MouseSlot(button)];

    /// <summary>True in the one frame the button came up; for the left button, only when the game owns that touch.</summary>
    public bool GetMouseButtonUp(MouseButton button) => button == MouseButton.Left
        ? GameOwnsMouse && mousePhase == TouchPhase.Ended
        : IsMouse(button) && up[MouseSlot(button)];

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetPadButton(PadButton button) => IsPad(button) && held[PadSlot(button)];

    /// <summary>True in the one frame the gamepad button went down.</summary>
    public bool GetPadButtonDown(PadButton button) => IsPad(button) && down[PadSlot(button)];

    /// <summary>True in the one frame the gamepad button came up.</summary>
    public bool GetPadButtonUp(PadButton button) => IsPad(button) && up[PadSlot(button)];

    // ---- reading: named axes and buttons -----------------------------------------------------------------

    /// <summary>"Horizontal" or "Vertical", -1..1, following the raw value at <see cref="AxisSensitivity"/> per second.</summary>
    public float GetAxis(string axisName) => Axis(axisName, smoothed: true);

    /// <summary>"Horizontal" or "Vertical" as pressed: -1, 0 or 1 from keys, the stick's value beyond its dead zone.</summary>
    public float GetAxisRaw(string axisName) => Axis(axisName, smoothed: false);

    /// <summary>
    /// True while the named button is held: "Horizontal"/"Vertical" (either way), "Jump" (Space), "Fire1" (left Ctrl
    /// or the left mouse button), and for menus "Submit" (Enter or the pad's A) and "Cancel" (Escape, the pad's B or
    /// Start), so a menu answers the keyboard and the gamepad alike.
    /// </summary>
    public bool GetButton(string buttonName) => Button(buttonName, 0);

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string buttonName) => Button(buttonName, 1);

    /// <summary>True in the frame the named button came up.</summary>
    public bool GetButtonUp(string buttonName) => Button(buttonName, 2);

    /// <summary>True in the frame after <paramref name="name"/> was fed with <see cref="Command"/>.</summary>
    public bool GetCommand(string name)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            if (string.Equals(commands[i], name, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    // ---- feeding (backend and tests) ---------------------------------------------------------------------

    /// <summary>
    /// A named command for the game that is not a key or a touch (the bot skipping a run's ready count): it is
    /// input like any other, so a replay carries it. Seen by <see cref="GetCommand"/> in the next frame only.
    /// </summary>
    public void Command(string name)
    {
        if (!Replay.IsCommandName(name)) throw new ArgumentException($"\"{name}\" is not a command name (letters, digits and dashes).", nameof(name));
        pendingCommands.Add(name);
        Recorder?.Input(ReplayEventKind.Command, text: name);
    }

    /// <summary>
    /// Characters typed (by the keyboard's layout) since the last frame, for text boxes. Unlike keys they are not
    /// recorded into replays: typed text goes only into text boxes, which may hold a password, and no run reads it.
    /// </summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (pendingText.Length + text.Length <= MaxTypedPerFrame) pendingText.Append(text);
    }

    /// <summary>What <see cref="TypeText"/> fed before this frame ("" when nothing was typed).</summary>
    public string TypedText => typedText;

    /// <summary>The mouse button (or a finger) went down at <paramref name="position"/> (pixels, y up).</summary>
    public void PointerDown(Vector2 position)
    {
        pendingPointer.Add(new PointerEvent(PointerKind.Down, position));
        Recorder?.Input(ReplayEventKind.PointerDown, x: position.X, y: position.Y);
    }

    /// <summary>The pointer moved, pressed or not (hover follows it).</summary>
    public void PointerMove(Vector2 position)
    {
        pendingPointer.Add(new PointerEvent(PointerKind.Move, position));
        Recorder?.Input(ReplayEventKind.PointerMove, x: position.X, y: position.Y);
    }

    /// <summary>The pointer was released at <paramref name="position"/>; a release without a press is ignored.</summary>
    public void PointerUp(Vector2 position)
    {
        pendingPointer.Add(new PointerEvent(PointerKind.Up, position));
        Recorder?.Input(ReplayEventKind.PointerUp, x: position.X, y: position.Y);
    }

    /// <summary>The key went down; repeats while held are ignored, so a held key is pressed once.</summary>
    public void KeyPressed(Key key)
    {
        if (!IsKey(key)) return;
        pendingButtons.Add(((int)key, true));
        Recorder?.Input(ReplayEventKind.KeyDown, (int)key);
    }

    /// <summary>The key came up; a release of a key never seen pressed is ignored.</summary>
    public void KeyReleased(Key key)
    {
        if (!IsKey(key)) return;
        pendingButtons.Add(((int)key, false));
        Recorder?.Input(ReplayEventKind.KeyUp, (int)key);
    }

    /// <summary>The right or middle mouse button; the left one is fed as a pointer.</summary>
    public void MouseButtonPressed(MouseButton button)
    {
        if (button == MouseButton.Left || !IsMouse(button)) return;
        pendingButtons.Add((MouseSlot(button), true));
        Recorder?.Input(ReplayEventKind.MouseDown, (int)button);
    }

    /// <summary>The right or middle mouse button came up; the left one is fed as a pointer.</summary>
    public void MouseButtonReleased(MouseButton button)
    {
        if (button == MouseButton.Left || !IsMouse(button)) return;
        pendingButtons.Add((MouseSlot(button), false));
        Recorder?.Input(ReplayEventKind.MouseUp, (int)button);
    }

    /// <summary>The gamepad button went down; as with keys, a repeat while held is ignored.</summary>
    public void PadButtonPressed(PadButton button)
    {
        if (!IsPad(button)) return;
        pendingButtons.Add((PadSlot(button), true));
        Recorder?.Input(ReplayEventKind.PadDown, (int)button);
    }

    /// <summary>The gamepad button came up.</summary>
    public void PadButtonReleased(PadButton button)
    {
        if (!IsPad(button)) return;
        pendingButtons.Add((PadSlot(button), false));
        Recorder?.Input(ReplayEventKind.PadUp, (int)button);
    }

    /// <summary>Wheel movement since the last event (positive away from the player); amounts add up until the next frame.</summary>
    public void MouseWheel(float delta)
    {
        if (!float.IsFinite(delta)) return;
        pendingWheel += delta;
        Recorder?.Input(ReplayEventKind.Wheel, x: delta);
    }

    /// <summary>The gamepad's stick, -1..1 each way, y up; it counts toward "Horizontal" and "Vertical".</summary>
    public void SetAxisFromGamepad(float x, float y)
    {
        var next = new Vector2(DeadZone(x), DeadZone(y));
        if (next != stick) Recorder?.Input(ReplayEventKind.Stick, x: next.X, y: next.Y);
        stick = next;
    }

    /// <summary>
    /// Queues a synthetic touch: it begins at the screen centre in one frame and ends in the next, a swipe's end
    /// <see cref="GestureTravel"/> of the screen height away (a tap ends where it began). Queued gestures play one
    /// after another, never overlapping.
    /// </summary>
    public void QueueGesture(Gesture gesture)
    {
        pendingGestures.Enqueue(gesture);
        Recorder?.Input(ReplayEventKind.Gesture, (int)gesture);
    }

    /// <summary>Forgets every touch, held key, axis and queued event (a scene change, the window losing focus).</summary>
    public void Clear()
    {
        Recorder?.Input(ReplayEventKind.Clear);
        ForgetAll();
    }

    // A run starts from nothing held and the gesture fingers counted afresh, recorded or played back alike.
    internal void ResetForRun()
    {
        ForgetAll();
        nextGestureFinger = 1;
        HasPointer = false;
        MousePosition = mousePosition = mouseTouchPosition = Vector2.Zero;
        mousePhase = default;
    }

    private void ForgetAll()
    {
        pendingCommands.Clear();
        commands.Clear();
        pendingText.Clear();
        typedText = "";
        pendingPointer.Clear();
        pendingButtons.Clear();
        pendingGestures.Clear();
        pendingWheel = 0f;
        stick = Vector2.Zero;
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
        touchCount = gameTouchCount = 0;
        mouseDown = mouseUiOwned = false;
        gestureInFlight = false;
        rawHorizontal = rawVertical = previousRawHorizontal = previousRawVertical = horizontal = vertical = 0f;
        MouseWheelDelta = 0f;
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>Takes this frame's snapshot from what was fed since the last one; <paramref name="realSeconds"/> drives axis smoothing.</summary>
    internal void BeginFrame(float realSeconds = 0f)
    {
        ApplyButtons();
        commands.Clear();
        commands.AddRange(pendingCommands);
        pendingCommands.Clear();
        typedText = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();
        touchCount = 0;
        ApplyPointer();
        ApplyGesture();
        RebuildGameTouches();

        MouseWheelDelta = pendingWheel;
        pendingWheel = 0f;
        UpdateAxes(float.IsFinite(realSeconds) ? Math.Max(realSeconds, 0f) : 0f);
    }

    /// <summary>The UI takes a touch that began on a button: the game no longer sees it, to its end.</summary>
    internal void ClaimTouch(int index)
    {
        var t = touches[index];
        if (t.IsUiOwned || t.IsSynthetic) return;
        touches[index] = new Touch(t.FingerId, t.Phase, t.Position, t.DeltaPosition, isUiOwned: true, isSynthetic: false);
        if (t.FingerId == MouseFingerId) mouseUiOwned = true;
        RebuildGameTouches();
    }

    private void ApplyButtons()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(changed);

        // One change per key per frame; later events for a key that already changed wait for the next frame.
        var kept = 0;
        for (var i = 0; i < pendingButtons.Count; i++)
        {
            var (slot, press) = pendingButtons[i];
            if (changed[slot])
            {
                pendingButtons[kept++] = pendingButtons[i];
                continue;
            }

            if (press == held[slot]) continue; // key repeat, or a release we never saw pressed
            held[slot] = press;
            changed[slot] = true;
            if (press) down[slot] = true;
            else up[slot] = true;
        }

        pendingButtons.RemoveRange(kept, pendingButtons.Count - kept);
    }

    private void ApplyPointer()
    {
        if (mouseDown && mousePhase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            mouseDown = false;
            mouseUiOwned = false;
        }

        var began = false;
        var ended = false;
        var used = 0;
        for (; used < pendingPointer.Count && !began && !ended; used++)
        {
            var e = pendingPointer[used];
            mousePosition = e.Position;
            switch (e.Kind)
            {
                case PointerKind.Down when !mouseDown:
                    mouseDown = true;
                    began = true;
                    break;
                case PointerKind.Up when mouseDown:
                    ended = true;
                    break;
            }
        }

        pendingPointer.RemoveRange(0, used);
        HasPointer |= used > 0;
        MousePosition = mousePosition;
        if (!mouseDown) return;

        var delta = began ? Vector2.Zero : mousePosition - mouseTouchPosition;
        mousePhase = began ? TouchPhase.Began : ended ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        mouseTouchPosition = mousePosition;
        touches[touchCount++] = new Touch(MouseFingerId, mousePhase, mousePosition, delta, mouseUiOwned, isSynthetic: false);
    }

    private void ApplyGesture()
    {
        if (gestureInFlight)
        {
            gestureInFlight = false;
            touches[touchCount++] = new Touch(gestureFinger, TouchPhase.Ended, gestureEnd, gestureEnd - gestureStart, isUiOwned: false, isSynthetic: true);
            return;
        }

        if (!pendingGestures.TryDequeue(out var gesture)) return;
        var width = screen?.Width ?? 1280;
        var height = screen?.Height ?? 720;
        var travel = GestureTravel * height;
        gestureStart = new Vector2(width * 0.5f, height * 0.5f);
        gestureEnd = gestureStart + gesture switch
        {
            Gesture.SwipeUp => new Vector2(0f, travel),
            Gesture.SwipeDown => new Vector2(0f, -travel),
            Gesture.SwipeLeft => new Vector2(-travel, 0f),
            Gesture.SwipeRight => new Vector2(travel, 0f),
            _ => Vector2.Zero,
        };

        gestureFinger = nextGestureFinger++;
        if (nextGestureFinger == int.MaxValue) nextGestureFinger = 1;
        gestureInFlight = true;
        touches[touchCount++] = new Touch(gestureFinger, TouchPhase.Began, gestureStart, Vector2.Zero, isUiOwned: false, isSynthetic: true);
    }

    private void RebuildGameTouches()
    {
        gameTouchCount = 0;
        for (var i = 0; i < touchCount; i++)
        {
            if (!touches[i].IsUiOwned) gameTouches[gameTouchCount++] = i;
        }
    }

    private void UpdateAxes(float dt)
    {
        previousRawHorizontal = rawHorizontal;
        previousRawVertical = rawVertical;
        rawHorizontal = Combine(KeyAxis(Gesture.SwipeRight, Gesture.SwipeLeft), stick.X);
        rawVertical = Combine(KeyAxis(Gesture.SwipeUp, Gesture.SwipeDown), stick.Y);
        horizontal = Follow(horizontal, rawHorizontal, dt);
        vertical = Follow(vertical, rawVertical, dt);
    }

    private float KeyAxis(Gesture plus, Gesture minus) => (AnyHeld(plus) ? 1f : 0f) - (AnyHeld(minus) ? 1f : 0f);

    private bool AnyHeld(Gesture gesture)
    {
        for (var slot = 0; slot < KeyBindingTable.SlotsPerGesture; slot++)
        {
            var key = bindings.Get(gesture, slot);
            if (IsKey(key) && held[(int)key]) return true;
        }

        return false;
    }

    // Keys and stick together: whichever is pushed further wins.
    private static float Combine(float keys, float stickValue) =>
        Math.Clamp(MathF.Abs(stickValue) > MathF.Abs(keys) ? stickValue : keys, -1f, 1f);

    private static float Follow(float current, float target, float dt)
    {
        // Reversing snaps through 0 at once, so a quick left-right does not drag.
        if (target != 0f && current != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        var step = AxisSensitivity * dt;
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }

    private static float DeadZone(float v) => float.IsFinite(v) && MathF.Abs(v) >= GamepadDeadZone ? Math.Clamp(v, -1f, 1f) : 0f;

    private float Axis(string name, bool smoothed) => name switch
    {
        "Horizontal" => smoothed ? horizontal : rawHorizontal,
        "Vertical" => smoothed ? vertical : rawVertical,
        _ => throw new ArgumentException($"No input axis \"{name}\"; there are \"Horizontal\" and \"Vertical\".", nameof(name)),
    };

    // which: 0 held, 1 down this frame, 2 up this frame.
    private bool Button(string name, int which)
    {
        switch (name)
        {
            case "Horizontal":
                return AxisButton(rawHorizontal, previousRawHorizontal, which);
            case "Vertical":
                return AxisButton(rawVertical, previousRawVertical, which);
            case "Jump":
                return which switch { 0 => GetKey(Key.Space), 1 => GetKeyDown(Key.Space), _ => GetKeyUp(Key.Space) };
            case "Fire1":
                return which switch
                {
                    0 => GetKey(Key.LeftControl) || GetMouseButton(MouseButton.Left),
                    1 => GetKeyDown(Key.LeftControl) || GetMouseButtonDown(MouseButton.Left),
                    _ => GetKeyUp(Key.LeftControl) || GetMouseButtonUp(MouseButton.Left),
                };
            case "Submit":
                return Either(Key.Enter, PadButton.A, PadButton.A, which);
            case "Cancel":
                return Either(Key.Escape, PadButton.B, PadButton.Start, which);
            default:
                throw new ArgumentException($"No input button \"{name}\"; there are \"Horizontal\", \"Vertical\", \"Jump\", \"Fire1\", \"Submit\" and \"Cancel\".", nameof(name));
        }
    }

    private static bool AxisButton(float now, float before, int which) => which switch
    {
        0 => now != 0f,
        1 => now != 0f && before == 0f,
        _ => now == 0f && before != 0f,
    };

    private bool Either(Key key, PadButton pad, PadButton pad2, int which) => which switch
    {
        0 => GetKey(key) || GetPadButton(pad) || GetPadButton(pad2),
        1 => GetKeyDown(key) || GetPadButtonDown(pad) || GetPadButtonDown(pad2),
        _ => GetKeyUp(key) || GetPadButtonUp(pad) || GetPadButtonUp(pad2),
    };

    private bool GameOwnsMouse => mouseDown && !mouseUiOwned;

    private static bool IsKey(Key key) => key > Key.None && (int)key < KeyCount;

    private static bool IsMouse(MouseButton button) => button is >= MouseButton.Left and <= MouseButton.Middle;

    private static int MouseSlot(MouseButton button) => KeyCount + (int)button;

    private static bool IsPad(PadButton button) => button is >= PadButton.DpadUp and <= PadButton.Start;

    private static int PadSlot(PadButton button) => PadSlots + (int)button;

    private enum PointerKind : byte
    {
        Down,
        Move,
        Up,
    }

    private readonly record struct PointerEvent(PointerKind Kind, Vector2 Position);
}
