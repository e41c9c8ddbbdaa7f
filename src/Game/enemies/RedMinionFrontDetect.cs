namespace Koril.Game.Enemies;

/// <summary>The space in front of the minion: while something deadly is in it, the minion holds its attack.</summary>
public sealed class RedMinionFrontDetect : BlockDetector
{
    private protected override string Where => "in front";

    private protected override void Tell(RedMinionAI brain) => brain.hasSpaceFront = noBlock;
}
