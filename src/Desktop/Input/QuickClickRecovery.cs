namespace Koril.Desktop.Input;

/// <summary>
/// Finds the left clicks Raylib missed. Raylib keeps one state per button per poll, so a press and a release that reach
/// it in the same poll cancel out and the click is lost; a <see cref="IRawButtonSource"/> still sees both. Stepped once a
/// frame with what Raylib reported, it says when the backend should add a press and release of its own. A frame where
/// Raylib reported a press or a release of its own adds nothing, so no click is ever counted twice.
/// </summary>
internal sealed class QuickClickRecovery
{
    // The raw events are read a moment after Raylib polls, so a press can show there one frame before Raylib's frame.
    private const int PressKeptFrames = 2;

    private readonly IRawButtonSource source;

    // Frames since the raw press Raylib has not reported yet, or -1 for none: a click Raylib may miss starts there.
    private int pressAge = -1;

    /// <summary>Reads raw events from <paramref name="source"/>.</summary>
    public QuickClickRecovery(IRawButtonSource source) => this.source = source;

    /// <summary>
    /// Reads this frame's raw events and returns true when they hold a click Raylib missed: a press then a release, with
    /// neither reported by Raylib this frame, while the window owns the pointer (focused, cursor inside). Raw events
    /// are read even when it does not, so none are left to be mistaken for a later frame's.
    /// </summary>
    public bool Step(bool raylibPressed, bool raylibReleased, bool windowOwnsPointer)
    {
        var clicked = false;
        while (source.TryRead(out var pressed))
        {
            if (pressed) pressAge = 0;
            else if (pressAge >= 0)
            {
                clicked = true;
                pressAge = -1;
            }
        }

        // Raylib saw this button change: whatever the raw events show is that change.
        if (raylibPressed || raylibReleased)
        {
            pressAge = -1;
            return false;
        }

        if (pressAge >= 0 && ++pressAge >= PressKeptFrames) pressAge = -1;
        return clicked && windowOwnsPointer;
    }
}
