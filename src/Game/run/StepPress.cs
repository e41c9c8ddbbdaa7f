using Koril.Platform;

namespace Koril.Game.Run;

/// <summary>
/// A key press read by physics steps. Every step of a frame sees that frame's presses, and a frame may run no step
/// at all: the press is taken by the first step of its frame, or kept for the next step, so it acts exactly once.
/// A frozen game keeps nothing.
/// </summary>
internal sealed class StepPress
{
    private long takenFrame = -1;
    private bool kept;

    /// <summary>Called each frame (after its steps) with whether the key went down in it.</summary>
    public void Frame(GameTime time, bool down)
    {
        if (takenFrame == time.FrameCount) return;
        if (time.Scale <= 0f)
        {
            kept = false;
            return;
        }

        if (down) kept = true;
    }

    /// <summary>Called each step: true once per press.</summary>
    public bool Take(GameTime time, bool down)
    {
        if (takenFrame == time.FrameCount) return false;
        takenFrame = time.FrameCount;
        var pressed = kept || down;
        kept = false;
        return pressed;
    }
}
