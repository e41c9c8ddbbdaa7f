using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A figure that runs on the spot while "Vertical" is held (up or down, keys, stick or d-pad) and stands otherwise.</summary>
public sealed class MovementAnimation : Behaviour
{
    public Animator? anim;

    protected override void OnBegin() => anim = Object.GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (anim == null)
        {
            WarnOnce("anim", $"MovementAnimation on '{Object.Name}' has no animator on its object; it stays as it is.");
            return;
        }

        anim.SetBool(CharacterParameters.isRunning, Input.GetButton("Vertical"));
    }
}
