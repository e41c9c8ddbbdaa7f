using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The space beside the minion: while something deadly is in it, the minion holds its attack.</summary>
public sealed class RedMinionSideDetect : Behaviour
{
    public RedMinionAI? Instance;
    public bool noBlock = true;

    private bool reported;

    // Written every frame, which is also what gives the space back after an attack took it.
    protected override void OnFrame()
    {
        if (Instance != null) Instance.hasSpace = noBlock ? 1 : 0;
        else Report("no Instance; the space at the side is not told to any minion");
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
        Log.Warning($"RedMinionSideDetect on '{Object.Name}': {message}.");
    }
}
