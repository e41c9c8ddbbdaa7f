using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>The ogre's body: once the character runs into it, the ogre shows the hit for good.</summary>
public sealed class killDetect : Behaviour
{
    public Animator? anim;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != Tags.Player) return;
        if (anim != null)
        {
            anim.SetBool(OgreParameters.Hit, true);
            return;
        }

        WarnOnce("anim", $"killDetect on '{Object.Name}': anim is not set; the hit is not shown.");
    }
}
