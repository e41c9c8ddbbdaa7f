/*
 * Relays ground contact from the trigger hooks to the current PlayerController's left and right
 * flags; leftT and rightT choose which of them this volume writes.
 */
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>A trigger volume beside the character: tells the run-mode controller whether there is ground on its side.</summary>
public sealed class LeftRightDetect : Behaviour
{
    public bool leftT;
    public bool rightT;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != Tags.Ground || Controller() is not { } pc) return;
        if (leftT) pc.left = true;
        if (rightT) pc.right = true;
    }

    /// <summary>
    /// Leaving one ground collider clears the flag even while another still overlaps; the next stay
    /// call for that one sets it again.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != Tags.Ground || Controller() is not { } pc) return;
        if (leftT) pc.left = false;
        if (rightT) pc.right = false;
    }

    /// <summary>
    /// Fetched per call, since the controller sets Instance in OnBegin and clears it in OnDestroy.
    /// </summary>
    private PlayerController? Controller()
    {
        var pc = PlayerController.Instance;
        if (pc == null) WarnOnce("PlayerController", $"LeftRightDetect on '{Object.Name}': no PlayerController in the scene; ground beside the character goes unreported.");

        return pc;
    }
}
