using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The help book's keys while it is open: Left and Right (or the d-pad) turn the pages, Enter (or the pad's A) turns
/// on and closes from the last page, Escape (or B) closes. Each key presses the button the mouse would, so a page
/// turned from the keyboard sounds and moves as a clicked one. The book keeps the focus to itself while it is open
/// (the arrows must not also walk the menu behind) and hands it back to whoever opened it.
/// </summary>
public sealed class BookKeys : Behaviour
{
    public UiButton? next;
    public UiButton? back;
    public UiButton? close;

    /// <summary>Set to 1 in the preferences the first time the book opens.</summary>
    public string seenKey = "";

    private bool justOpened;
    private UiButton? returnFocus;

    protected override void OnEnable()
    {
        justOpened = true;
        returnFocus = W.Ui.FocusedButton;
        W.Ui.FocusedButton = null;
        if (seenKey.Length > 0 && Prefs.GetInt(seenKey, 0) != 1) Prefs.SetInt(seenKey, 1);
    }

    protected override void OnFrame()
    {
        // The press that opened the book is not also a page turn (the UI clicks before the frame's clock moves on,
        // so its frame number is no guide): the first frame hook after opening reads no keys.
        if (justOpened)
        {
            justOpened = false;
            return;
        }

        if (Input.GetButtonDown("Cancel")) Press(close);
        else if (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(PadButton.DpadRight)) Press(next);
        else if (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(PadButton.DpadLeft)) Press(back);
        else if (Input.GetButtonDown("Submit")) Press(Shown(next) ? next : close);
    }

    protected override void OnDisable()
    {
        if (World == null) return;
        if (returnFocus != null && returnFocus.World != null && returnFocus.Object.ActiveInHierarchy) W.Ui.FocusedButton = returnFocus;
        returnFocus = null;
    }

    private static bool Shown(UiButton? button) => button is { World: not null } && button.Object.ActiveInHierarchy && button.Interactable;

    private void Press(UiButton? button)
    {
        if (Shown(button)) button!.Click();
    }
}
