using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The minion's sense of a rest area: reaching one puts it to rest for good.</summary>
public sealed class RedMinionSleep : Behaviour
{
    public RedMinionAI? Instance;

    private int reported;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Rest) return;
        if (Instance == null)
        {
            Report(1, "no Instance; the rest area puts no minion to rest");
            return;
        }

        if (Instance.anim != null) Instance.anim.SetTrigger(MinionParameters.Rest);
        else Report(2, "the minion has no anim; it rests without its animation");
        Instance.rest = true;
    }

    private void Report(int bit, string message)
    {
        if ((reported & bit) != 0) return;
        reported |= bit;
        Log.Warning($"RedMinionSleep on '{Object.Name}': {message}.");
    }
}
