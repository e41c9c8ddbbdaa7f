using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The minion's weak point: the character touching it stuns the minion, unless it is stunned already.</summary>
public sealed class RedMinionWeak : Behaviour
{
    public RedMinionAI? Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag != Tags.Player && tag != Tags.Koril) return;
        if (Instance == null)
        {
            Report("no Instance; the touch stuns no minion");
            return;
        }

        // A touch during a stun neither restarts nor lengthens it: the brain counts the one running.
        if (!Instance.isStun) Instance.isStun = true;
    }

    private void Report(string message) => WarnOnce("Instance", $"RedMinionWeak on '{Object.Name}': {message}.");
}
