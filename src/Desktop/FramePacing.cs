namespace Koril.Desktop;

/// <summary>What the window's frame cap is for the game's wish (<see cref="Platform.GameTime.TargetFrameRate"/>).</summary>
public static class FramePacing
{
    /// <summary>
    /// The cap to hand to raylib, 0 for none. A screenshot run steps a fixed sixtieth a frame whatever the clock
    /// says, so holding it back would only make it slower: it runs uncapped, like a headless run.
    /// </summary>
    public static int CapFor(int targetFrameRate, bool capturing) => capturing ? 0 : Math.Max(0, targetFrameRate);
}
