namespace Koril.Game.Run;

/// <summary>The lesson for a tap: it completes even with no shuriken loaded, and then nothing is thrown.</summary>
public sealed class ShootTutorial : TutorialStep
{
    protected override bool Completes(float dx, float dy, float s) => -s < dx && dx < s && dy < s;

    protected override void OpenGate(PlayerController controller) => controller.canShoot = true;
}
