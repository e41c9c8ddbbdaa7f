using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Fires a trigger as its object first comes up: a help page's picture draws itself the first time it is turned to.</summary>
public sealed class TriggerSetter : Behaviour
{
    public Animator? anim;
    public string triggerName = "";

    protected override void OnBegin()
    {
        if (anim == null)
        {
            WarnOnce("anim", $"TriggerSetter on '{Object.Name}': anim is not set; \"{triggerName}\" is not fired.");
            return;
        }

        anim.SetTrigger(triggerName);
    }
}
