namespace Koril.Game.Run;

/// <summary>The lesson for a downward swipe, the dash that slashes through crates.</summary>
public sealed class SlashTutorial : TutorialStep
{
    protected override bool Completes(float dx, float dy, float s) => dy < dx && dy < -s;

    protected override void OpenGate(PlayerController controller) => controller.canDash = true;
}
