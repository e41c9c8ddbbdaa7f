using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Fires a trigger as its object first comes up: a panel built hidden makes its entrance the first time it shows.</summary>
public sealed class SetTrigger : Behaviour
{
    public Animator? anim;
    public string theAnimation = "";

    protected override void OnBegin()
    {
        if (anim == null)
        {
            WarnOnce("anim", $"SetTrigger on '{Object.Name}': anim is not set; \"{theAnimation}\" is not fired.");
            return;
        }

        anim.SetTrigger(theAnimation);
    }
}
