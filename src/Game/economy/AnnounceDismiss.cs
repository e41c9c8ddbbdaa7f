using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// Closes the announcer's message on a click anywhere, Enter or the pad's A: each panel is one screen-wide button,
/// and while a message is up that button holds the focus, so the menu behind takes none of those presses.
/// </summary>
public sealed class AnnounceDismiss : Behaviour
{
    public UnlockedAnnounce? announce;
    public UiButton[] panels = [];

    /// <summary>Where the focus goes after a message that came before the menu gave out any focus.</summary>
    public UiButton? home;

    // Where the focus was before a message took it; it goes back there.
    private UiButton? before;

    protected override void OnBegin()
    {
        if (announce == null) WarnOnce("announce", $"AnnounceDismiss on '{Object.Name}': no announcer set; messages can't be closed.");
        foreach (var panel in panels) panel.AddClick(Dismiss);
    }

    protected override void OnFrame()
    {
        if (announce == null || !announce.display) return;
        foreach (var panel in panels)
        {
            if (!panel.Object.ActiveInHierarchy) continue;
            var focus = W.Ui.FocusedButton;
            if (focus == panel) return;
            if (focus != null && Array.IndexOf(panels, focus) < 0) before = focus;
            W.Ui.FocusedButton = panel;
            return;
        }
    }

    public void Dismiss()
    {
        announce?.Checked();
        var back = before != null && !before.Object.IsDestroyed ? before : home;
        if (back != null) W.Ui.FocusedButton = back;
    }
}
