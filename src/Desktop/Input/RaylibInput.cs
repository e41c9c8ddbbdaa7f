using System.Numerics;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Raylib_cs;
using Gesture = Koril.Platform.Input.Gesture;
using RlMouse = Raylib_cs.MouseButton;
using static Raylib_cs.Raylib;

namespace Koril.Desktop.Input;

/// <summary>
/// Feeds the engine's input from Raylib once per frame, before <see cref="World.Update"/>: the mouse as touch 0
/// (y flipped to grow upwards), every key press from Raylib's queue (a key tapped faster than a frame still counts),
/// key releases, the wheel, and the first gamepad. Keys and d-pad that stand for swipes also queue the gesture
/// (<see cref="InputState.Bindings"/>), so the game reads one kind of input whatever the device. A left click shorter than a
/// frame, which Raylib misses, is added from the system's raw events where they can be read (<see cref="QuickClickRecovery"/>).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private const int MaxGamepads = 4;

    private static readonly (KeyboardKey Raylib, Key Key)[] keyTable = BuildKeyTable();
    private static readonly (GamepadButton Button, Gesture Gesture)[] padGestures =
    [
        (GamepadButton.LeftFaceUp, Gesture.SwipeUp),
        (GamepadButton.LeftFaceDown, Gesture.SwipeDown),
        (GamepadButton.LeftFaceLeft, Gesture.SwipeLeft),
        (GamepadButton.LeftFaceRight, Gesture.SwipeRight),
        (GamepadButton.RightFaceDown, Gesture.Tap),
    ];

    // The buttons menus read: the d-pad moves the focus, A confirms, B and Start go back.
    private static readonly (GamepadButton Button, PadButton Pad)[] padButtons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    // Which Raylib keys we reported as held, so their releases can be reported once.
    private readonly bool[] held = new bool[keyTable.Length];
    private Vector2 lastMouse = new(float.NaN, float.NaN);

    private readonly XInputRawButtons? rawButtons;
    private readonly QuickClickRecovery? quickClicks;

    /// <summary>Input that also reads raw mouse events where the system offers them; <paramref name="log"/> hears once if it does not.</summary>
    public RaylibInput(Log log)
    {
        rawButtons = XInputRawButtons.TryOpen(log);
        if (rawButtons != null) quickClicks = new QuickClickRecovery(rawButtons);
    }

    /// <summary>Reads this frame's devices into <paramref name="world"/>'s input feed.</summary>
    public void Poll(World world)
    {
        var input = world.Input;
        PollMouse(input);
        PollKeys(input);
        PollGamepad(input);
    }

    /// <summary>Closes the raw event connection, if any.</summary>
    public void Dispose() => rawButtons?.Dispose();

    /// <summary>Raylib's y grows downwards from the top row; the game's grows upwards from the bottom row.</summary>
    internal static Vector2 ToYUp(Vector2 raylibPosition, int screenHeight) => new(raylibPosition.X, screenHeight - 1 - raylibPosition.Y);

    /// <summary>The engine key for a Raylib key, or <see cref="Key.None"/> for keys the game does not know.</summary>
    internal static Key MapKey(KeyboardKey key)
    {
        foreach (var (raylib, k) in keyTable)
        {
            if (raylib == key) return k;
        }

        return Key.None;
    }

    private void PollMouse(InputState input)
    {
        var position = ToYUp(GetMousePosition(), GetScreenHeight());
        var pressed = IsMouseButtonPressed(RlMouse.Left);
        var released = IsMouseButtonReleased(RlMouse.Left);
        if (pressed) input.PointerDown(position);
        else if (position != lastMouse) input.PointerMove(position);
        if (released) input.PointerUp(position);
        lastMouse = position;

        // The input state shows a press and release fed together as a tap: began this frame, ended the next.
        if (quickClicks != null && quickClicks.Step(pressed, released, IsWindowFocused() && IsCursorOnScreen()))
        {
            input.PointerDown(position);
            input.PointerUp(position);
        }

        if (IsMouseButtonPressed(RlMouse.Right)) input.MouseButtonPressed(Platform.Input.MouseButton.Right);
        if (IsMouseButtonReleased(RlMouse.Right)) input.MouseButtonReleased(Platform.Input.MouseButton.Right);
        if (IsMouseButtonPressed(RlMouse.Middle)) input.MouseButtonPressed(Platform.Input.MouseButton.Middle);
        if (IsMouseButtonReleased(RlMouse.Middle)) input.MouseButtonReleased(Platform.Input.MouseButton.Middle);
        var wheel = GetMouseWheelMove();
        if (wheel != 0f) input.MouseWheel(wheel);
    }

    private void PollKeys(InputState input)
    {
        // Typed characters for text boxes, by the keyboard's layout; control characters are keys, not text.
        int typed;
        while ((typed = GetCharPressed()) != 0)
        {
            if (typed >= 32 && typed != 127 && typed <= 0x10FFFF && (typed < 0xD800 || typed > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(typed));
        }

        // The queue sees every press, even one released within the same frame (IsKeyPressed misses those).
        int code;
        while ((code = GetKeyPressed()) != 0)
        {
            var index = IndexOf((KeyboardKey)code);
            if (index < 0) continue;
            var key = keyTable[index].Key;
            input.KeyPressed(key);
            held[index] = true;
            if (input.Bindings.TryGetGesture(key, out var gesture)) input.QueueGesture(gesture);
        }

        // A key no longer down was released; this also catches a tap whose release Raylib never reports.
        for (var i = 0; i < keyTable.Length; i++)
        {
            if (!held[i] || IsKeyDown(keyTable[i].Raylib)) continue;
            held[i] = false;
            input.KeyReleased(keyTable[i].Key);
        }
    }

    private static void PollGamepad(InputState input)
    {
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            // Raylib's stick y grows downwards.
            input.SetAxisFromGamepad(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            foreach (var (button, gesture) in padGestures)
            {
                if (IsGamepadButtonPressed(pad, button)) input.QueueGesture(gesture);
            }

            foreach (var (button, padButton) in padButtons)
            {
                if (IsGamepadButtonPressed(pad, button)) input.PadButtonPressed(padButton);
                if (IsGamepadButtonReleased(pad, button)) input.PadButtonReleased(padButton);
            }

            return;
        }

        input.SetAxisFromGamepad(0f, 0f);
    }

    private static int IndexOf(KeyboardKey key)
    {
        for (var i = 0; i < keyTable.Length; i++)
        {
            if (keyTable[i].Raylib == key) return i;
        }

        return -1;
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        table.AddRange(
        [
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        ]);
        return table.ToArray();
    }
}
