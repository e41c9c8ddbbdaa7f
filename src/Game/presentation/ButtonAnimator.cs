using System.Collections;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// A button that sets two animations going and clears away two objects in one press (a panel opens as the button
/// gives, and the badge that pointed at it goes), and can set a third going a moment later.
/// </summary>
public sealed class ButtonAnimator : Behaviour
{
    public string? animation;
    public Animator? anim;
    public string? animation2;
    public Animator? anim2;
    public SceneObject? obj1;
    public SceneObject? obj2;
    public Animator? anim3;
    public string? animation3;

    public void AnimateButton()
    {
        Trigger(anim, animation, "anim");
        Trigger(anim2, animation2, "anim2");
        if (obj1 != null && !obj1.IsDestroyed) Destroy(obj1);
        if (obj2 != null && !obj2.IsDestroyed) Destroy(obj2);
    }

    /// <summary>Sets `animation3` on `anim3` after <paramref name="de"/> seconds of game time.</summary>
    public void DelayAnimate(float de) => Run(Delayed(de));

    private IEnumerator Delayed(float de)
    {
        yield return Wait.Seconds(de);
        Trigger(anim3, animation3, "anim3");
    }

    private void Trigger(Animator? target, string? trigger, string field)
    {
        if (target == null || trigger == null)
        {
            WarnOnce(field, $"ButtonAnimator on '{Object.Name}': {field} or its trigger is not set; that animation is skipped.");
            return;
        }

        target.SetTrigger(trigger);
    }
}
