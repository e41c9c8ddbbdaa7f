/*
 * Passes configured parameter names to one animator; each press method asks Missing first, so an
 * unset field ends in a warning and no animator call.
 */
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A button's hold on one animator: a trigger to fire, or a bool to switch on and off.</summary>
public sealed class ButtonAnimateSingle : Behaviour
{
    public Animator? anim;
    public string? animation1;
    public string? animationbool;

    public void ActiveAnimate()
    {
        if (Missing(animation1, "trigger")) return;
        anim!.SetTrigger(animation1!);
    }

    public void ActiveAnimateBool()
    {
        if (Missing(animationbool, "bool")) return;
        anim!.SetBool(animationbool!, true);
    }

    public void deActiveAnimateBool()
    {
        if (Missing(animationbool, "bool")) return;
        anim!.SetBool(animationbool!, false);
    }

    /// <summary>
    /// False guarantees that anim and the parameter are both non-null, which the callers' "!"
    /// relies on; an empty name still passes.
    /// </summary>
    private bool Missing(string? parameter, string what)
    {
        if (anim != null && parameter != null) return false;
        // Keyed by what, so trigger and bool warn separately.
        WarnOnce(what, $"ButtonAnimateSingle on '{Object.Name}': anim or its {what} is not set; the press animates nothing.");
        return true;
    }
}
