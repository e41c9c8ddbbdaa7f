using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Opens a card as its object first comes up (trigger "Open").</summary>
public sealed class StartAnimate : Behaviour
{
    public Animator? anim;

    protected override void OnBegin()
    {
        if (anim == null)
        {
            WarnOnce("anim", $"StartAnimate on '{Object.Name}': anim is not set; nothing opens.");
            return;
        }

        anim.SetTrigger(UiParameters.Open);
    }
}
