using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Track;

/// <summary>A trigger volume that says on a label that something passed through it.</summary>
public sealed class DemoGate : Behaviour
{
    public TextLabel? label;
    public string message = "Gate passed";
    public int passes;

    protected override void OnTriggerEnter(Collider other)
    {
        passes++;

        // The message is built once in the scene, so a pass costs no allocation.
        if (label != null) label.Text = message;
    }
}
