using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// Arrow keys for a menu: Up and Left move the keyboard focus to the previous button of <see cref="buttons"/> that can
/// be pressed, Down and Right to the next (Tab and Enter are the engine's). The first such button has the focus from
/// the start, so Enter alone plays. While a panel of <see cref="panels"/> is open over the menu, the menu leaves
/// the keys to it, and when the panel closes the focus comes back to where it was.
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

        var back = Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left);
        var forward = Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right);
        if (back != forward)
        {
            var at = Owned(W.Ui.FocusedButton) is { } focused ? buttons.IndexOf(focused) : -1;
            if (Step(at, back ? -1 : 1) is { } next) W.Ui.FocusedButton = next;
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
