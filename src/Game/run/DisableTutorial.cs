using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>The end of the lessons: every gesture is open and the controller no longer reads gestures while the game is frozen.</summary>
public sealed class DisableTutorial : Behaviour
{
    public PlayerController? pc;

    protected override void OnBegin()
    {
        if (pc == null)
        {
            WarnOnce("pc", $"DisableTutorial on '{Object.Name}': no PlayerController set as pc; the gates stay as they are.");
            return;
        }

        pc.canDash = true;
        pc.canJump = true;
        pc.canShoot = true;
        pc.canSwipeL = true;
        pc.canSwipeR = true;
        pc.tutorialMode = false;
    }
}
