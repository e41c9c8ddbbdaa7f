namespace Koril.Game.Run;

/// <summary>The lesson for an upward swipe: up and to either side counts, as it would make the character jump.</summary>
public sealed class JumpTutorial : TutorialStep
{
    protected override bool Completes(float dx, float dy, float s) => dx < dy && dy > s;

    protected override void OpenGate(PlayerController controller) => controller.canJump = true;
}
