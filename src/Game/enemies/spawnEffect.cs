using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>Leaves an effect where this object stands when something tagged <see cref="place"/> enters.</summary>
public sealed class spawnEffect : Behaviour
{
    public SceneObject? theEffect;
    public string place = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != place) return;
        if (theEffect != null)
        {
            // Not parented: the effect plays out where it began while the ogre moves on.
            Clone(theEffect, Transform.Position, theEffect.Transform.LocalRotation);
            return;
        }

        WarnOnce("theEffect", $"spawnEffect on '{Object.Name}': theEffect is not set; nothing is spawned.");
    }
}
