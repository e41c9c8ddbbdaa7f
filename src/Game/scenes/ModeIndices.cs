namespace Koril.Game.Scenes;

/// <summary>
/// Where each mode keeps its highscore and unlock state in the progress record (`theHigh`, `theLevel`).
/// One table, so no two modes ever share a slot.
/// </summary>
public static class ModeIndices
{
    /// <summary>"Endless": the pattern generator's run.</summary>
    public const int Endless = 0;

    /// <summary>"Backup": the clock-driven pattern generator's run, with lifting tiles.</summary>
    public const int Backup = 1;

    /// <summary>"Gauntlet": timed rows of obstacles on a chain of segments.</summary>
    public const int Gauntlet = 2;

    /// <summary>"Sprint": the plain run with one life, the plainer character and a lantern pacer.</summary>
    public const int Sprint = 3;
}
