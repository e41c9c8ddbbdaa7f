using Koril.Game.Run;
using Koril.Platform.Scenes;

namespace Koril.Game.Services;

/// <summary>A button's or an animation event's way to the player controller's revive, without a video.</summary>
public sealed class Revive : Behaviour
{
    public void Revived()
    {
        if (PlayerController.Instance is { } player) player.revive = true;
        else WarnOnce("player", $"Revive on '{Object.Name}': no PlayerController in the scene; nobody is revived.");
    }
}
