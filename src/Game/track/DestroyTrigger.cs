using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>Removes <see cref="target"/> (often another object than its own) when an object tagged <see cref="tagName"/> enters.</summary>
public sealed class DestroyTrigger : Behaviour
{
    public string tagName = "";
    public SceneObject? target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != tagName) return;
        if (target == null)
        {
            WarnOnce("target", "DestroyTrigger on '" + Object.Name + "': no target set; nothing is removed.");
            return;
        }

        Destroy(target);
    }
}
