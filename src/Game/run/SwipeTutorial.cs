namespace Koril.Game.Run;

/// <summary>
/// The lesson for a lane change. With <see cref="R"/> it teaches the leftward swipe, to the next higher lane (the
/// screen's left); without, the rightward swipe, to the next lower lane. The other way does nothing.
/// </summary>
public sealed class SwipeTutorial : TutorialStep
{
    public bool R;

    protected override bool Completes(float dx, float dy, float s) => R ? dx < -s : dx > s;

    protected override void OpenGate(PlayerController controller)
    {
        if (R) controller.canSwipeR = true;
        else controller.canSwipeL = true;
    }
}
