using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A trigger volume that shows objects when something with the right tag first passes into it.</summary>
public sealed class Activator : Behaviour
{
    public string detectTag = "";
    public SceneObject?[] target = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != detectTag) return;
        foreach (var t in target)
        {
            if (t != null && !t.IsDestroyed) t.SetActive(true);
        }
    }
}
