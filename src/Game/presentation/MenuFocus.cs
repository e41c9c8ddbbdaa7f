using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The keyboard focus of a menu: the first button of <see cref="buttons"/> that can be pressed has it from the start,
/// so Enter alone plays and the engine's arrows, d-pad and Tab have a focus to move. While a panel of
/// <see cref="panels"/> is open over the menu the focus is the panel's, and when the panel closes it comes back to
/// where it was.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    public List<UiButton> buttons = new();
    public List<SceneObject> panels = new();

    private bool panelWasOpen;
    private UiButton? lastFocus;

    protected override void OnBegin()
    {
        if (W.Ui.FocusedButton == null) W.Ui.FocusedButton = Step(-1, 1);
    }

    protected override void OnFrame()
    {
        // A panel that closed this frame on Escape may have done so before or after this hook: it counts as open
        // through the frame after, so the key that closed it does nothing here.
        var open = AnyPanelOpen();
        if (open || panelWasOpen)
        {
            if (!open && lastFocus != null) W.Ui.FocusedButton = lastFocus;
            panelWasOpen = open;
            return;
        }

        lastFocus = Owned(W.Ui.FocusedButton) ?? lastFocus;
    }

    private bool AnyPanelOpen()
    {
        foreach (var panel in panels)
        {
            if (panel != null && panel.ActiveInHierarchy) return true;
        }

        return false;
    }

    private UiButton? Owned(UiButton? button) => button != null && buttons.Contains(button) ? button : null;

    // The next pressable button from index at in direction by, wrapping round; from nothing (-1), the first or the last.
    private UiButton? Step(int at, int by)
    {
        var n = buttons.Count;
        if (n == 0) return null;
        var start = at < 0 ? (by > 0 ? -1 : n) : at;
        for (var i = 1; i <= n; i++)
        {
            var b = buttons[((start + by * i) % n + n) % n];
            if (b != null && b.Interactable && b.World != null && b.Object.ActiveInHierarchy) return b;
        }

        return null;
    }
}
