namespace Koril.Game.Scenes;

/// <summary>
/// Where each mode keeps its highscore and unlock state in the progress record (`theHigh`, `theLevel`).
/// One table, so no two modes ever share a slot.
/// </summary>
public static class ModeIndices
{
    public const int Endless = 0;
}
