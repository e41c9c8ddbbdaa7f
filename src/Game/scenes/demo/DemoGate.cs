using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Scenes.Demo;

/// <summary>A trigger volume that says on a label who passed through it.</summary>
public sealed class DemoGate : Behaviour
{
    public TextLabel? label;
    public int passes;

    protected override void OnTriggerEnter(Collider other)
    {
        passes++;
        if (label != null) label.Text = $"Gate passed by {other.Object.Name} ({passes})";
    }
}
