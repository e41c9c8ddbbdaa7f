namespace Koril.Platform.Replays;

/// <summary>What one line of a replay's event list is; each kind has one word in the file (see <see cref="Replay"/>).</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The real seconds handed to this frame and the frames after it, until the next such event (<c>dt</c>).</summary>
    FrameTime,

    /// <summary>The window's drawable size from this frame on (<c>screen W H</c>).</summary>
    Screen,

    /// <summary>Whether the window has the focus from this frame on (<c>focus 0|1</c>).</summary>
    Focus,

    /// <summary>A key went down (<c>key+ NAME</c>).</summary>
    KeyDown,

    /// <summary>A key came up (<c>key- NAME</c>).</summary>
    KeyUp,

    /// <summary>The right or middle mouse button went down (<c>mouse+ NAME</c>).</summary>
    MouseDown,

    /// <summary>The right or middle mouse button came up (<c>mouse- NAME</c>).</summary>
    MouseUp,

    /// <summary>A gamepad button went down (<c>pad+ NAME</c>).</summary>
    PadDown,

    /// <summary>A gamepad button came up (<c>pad- NAME</c>).</summary>
    PadUp,

    /// <summary>The pointer (mouse or finger) went down at X, Y (<c>down X Y</c>).</summary>
    PointerDown,

    /// <summary>The pointer moved to X, Y (<c>move X Y</c>).</summary>
    PointerMove,

    /// <summary>The pointer came up at X, Y (<c>up X Y</c>).</summary>
    PointerUp,

    /// <summary>The mouse wheel turned by X (<c>wheel X</c>).</summary>
    Wheel,

    /// <summary>The gamepad's stick now stands at X, Y (<c>stick X Y</c>).</summary>
    Stick,

    /// <summary>A synthetic touch was queued: a swipe or a tap (<c>gesture NAME</c>).</summary>
    Gesture,

    /// <summary>A named command for the game (<c>cmd NAME</c>), such as skipping a run's ready count.</summary>
    Command,

    /// <summary>Every held key and touch was forgotten (<c>clear</c>): the window lost the focus.</summary>
    Clear,
}
