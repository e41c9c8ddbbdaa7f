/*
 * Turns a trigger contact with a collider tagged breakable into the animator's slash trigger, and
 * changes nothing on the obstacle itself.
 */
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>Plays the character's slash when a breakable obstacle enters its volume.</summary>
public sealed class SlashSystem : Behaviour
{
    public Animator? anim;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.breakableDeath) return;
        if (anim != null)
        {
            anim.SetTrigger(CharacterParameters.Slash);
            return;
        }

        // Reached only after a tag match, so a missing animator goes unreported until then.
        WarnOnce("anim", $"SlashSystem on '{Object.Name}': no animator set; the slash is not shown.");
    }
}
