namespace Koril.Game.Enemies;

/// <summary>The space beside the minion: while something deadly is in it, the minion holds its attack.</summary>
public sealed class RedMinionSideDetect : BlockDetector
{
    public RedMinionSideDetect() => noBlock = true;

    private protected override string Where => "at the side";

    // Written every frame, which is also what gives the space back after an attack took it.
    private protected override void Tell(RedMinionAI brain) => brain.hasSpace = noBlock ? 1 : 0;
}
