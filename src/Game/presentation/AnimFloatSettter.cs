/*
 * Writes speed to the animator on its own object once, at begin, so changing speed later has no
 * effect on the attack.
 */
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Sets how fast its object's attack plays, once, as it begins.</summary>
public sealed class AnimFloatSettter : Behaviour
{
    public Animator? anim;
    public float speed = 1f;

    protected override void OnBegin()
    {
        // Overwrites any anim assigned beforehand, even with null.
        anim = Object.GetComponent<Animator>();
        if (anim == null)
        {
            WarnOnce("anim", $"AnimFloatSettter on '{Object.Name}' has no animator on its object; the attack keeps its pace.");
            return;
        }

        anim.SetFloat(UiParameters.AttackSpeed, speed);
    }
}
