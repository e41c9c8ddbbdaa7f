using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// Quitting asks first: <see cref="Ask"/> (the Quit button, or Escape on the menu) opens <see cref="panel"/> with the
/// focus on <see cref="stay"/>, so a stray Enter keeps the game; <see cref="Confirm"/> ends the game and
/// <see cref="Cancel"/> (or Escape again) closes the panel. Escape that closes one of <see cref="otherPanels"/> (the
/// settings) only closes that.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    public SceneObject? panel;
    public UiButton? stay;
    public List<SceneObject> otherPanels = new();

    private bool otherWasOpen;

    protected override void OnBegin()
    {
        if (panel != null) panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        // As with the menu's arrows: a panel that Escape closed this frame counts as open until the next.
        var other = OtherOpen();
        var wasOther = otherWasOpen;
        otherWasOpen = other;
        if (!Input.GetKeyDown(Key.Escape) || other || wasOther) return;
        if (IsOpen) Cancel();
        else Ask();
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Ask()
    {
        if (panel == null)
        {
            WarnOnce("panel", $"QuitPrompt on '{Object.Name}': panel is not set; quitting without asking.");
            Confirm();
            return;
        }

        panel.SetActive(true);
        if (stay != null) W.Ui.FocusedButton = stay;
    }

    public void Cancel()
    {
        if (panel != null) panel.SetActive(false);
    }

    public void Confirm() => W.RequestQuit();

    private bool OtherOpen()
    {
        foreach (var p in otherPanels)
        {
            if (p != null && p.ActiveInHierarchy) return true;
        }

        return false;
    }
}
