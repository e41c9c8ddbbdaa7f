using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The space in front of the minion: while something deadly is in it, the minion holds its attack.</summary>
public sealed class RedMinionFrontDetect : Behaviour
{
    public RedMinionAI? Instance;
    public bool noBlock;

    private bool reported;

    protected override void OnFrame()
    {
        if (Instance != null) Instance.hasSpaceFront = noBlock;
        else Report("no Instance; the space in front is not told to any minion");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == "Death") noBlock = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag == "Death") noBlock = true;
    }

    private void Report(string message)
    {
        if (reported) return;
        reported = true;
        Log.Warning($"RedMinionFrontDetect on '{Object.Name}': {message}.");
    }
}
