/*
 * Turns entry into a collider tagged Tags.Rest into the brain's rest flag, which RedMinionAI
 * checks each physics step before stun, waking, walking and jumping.
 */
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The minion's sense of a rest area: reaching one puts it to rest for good.</summary>
public sealed class RedMinionSleep : Behaviour
{
    public RedMinionAI? Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Rest) return;
        if (Instance == null)
        {
            Report("Instance", "no Instance; the rest area puts no minion to rest");
            return;
        }

        if (Instance.anim != null) Instance.anim.SetTrigger(MinionParameters.Rest);
        else Report("anim", "the minion has no anim; it rests without its animation");
        // Set even without an anim, so a missing animation never keeps the minion walking;
        // entering again only repeats the trigger.
        Instance.rest = true;
    }

    private void Report(string what, string message) => WarnOnce(what, $"RedMinionSleep on '{Object.Name}': {message}.");
}
