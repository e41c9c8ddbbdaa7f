using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// Keeps a mode's button shut while its cover is on, and takes the cover off as soon as the mode opens: the cover's
/// own check runs only when the menu opens, and a rule may open the mode while the menu is up.
/// </summary>
public sealed class ModeCover : Behaviour
{
    public UiButton? button;
    public SceneObject? cover;
    public int levelId;

    protected override void OnFrame()
    {
        if (button == null)
        {
            WarnOnce("button", $"ModeCover on '{Object.Name}': no button set; nothing is shut.");
            return;
        }

        var covered = cover != null && !cover.IsDestroyed;
        if (covered && GameInfoKoril.Instance is { } record && record.ModeUnlocked(levelId))
        {
            Destroy(cover!);
            covered = false;
        }

        if (button.Interactable == covered) button.Interactable = !covered;
    }
}
