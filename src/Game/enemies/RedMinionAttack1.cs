using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The minion's reach: the character stepping into it makes the brain consider an attack.</summary>
public sealed class RedMinionAttack1 : Behaviour
{
    public RedMinionAI? Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Koril) return;
        if (Instance != null) Instance.attackDetect = true;
        else Report("no Instance; the character in reach is not told to any minion");
    }

    private void Report(string message) => WarnOnce("Instance", $"RedMinionAttack1 on '{Object.Name}': {message}.");
}
