using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// Opens the character's slash volume only while a dash is under way, so crates break on a dash and stay deadly
/// to plain running.
/// </summary>
public sealed class DashSlashWindow : Behaviour
{
    public PlayerController? controller;
    public SceneObject? slashVolume;

    protected override void OnStep()
    {
        if (controller == null || slashVolume == null) return;
        var open = controller.isDashing && !controller.isDead;
        if (slashVolume.ActiveSelf != open) slashVolume.SetActive(open);
    }
}
