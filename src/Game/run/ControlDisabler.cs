using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// Keeps the run-mode character's gestures shut while the game runs at normal speed. A lesson that freezes time
/// may open a gate; at any speed other than exactly 1 this leaves the gates alone.
/// </summary>
public sealed class ControlDisabler : Behaviour
{
    public PlayerController? pc;

    protected override void OnFrame()
    {
        if (Time.Scale != 1f) return;
        if (pc == null)
        {
            WarnOnce("pc", $"ControlDisabler on '{Object.Name}': no PlayerController set as pc; the gestures stay as they are.");
            return;
        }

        pc.canDash = false;
        pc.canJump = false;
        pc.canShoot = false;
        pc.canSwipeL = false;
        pc.canSwipeR = false;
    }
}
