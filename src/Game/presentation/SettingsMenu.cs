using Koril.Platform.Input;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// The settings panel's own keys: Escape (or the Back button) closes it. Whoever opens the panel also listens
/// for Escape (a pause panel, a menu): <see cref="HoldsEscape"/> tells them this frame's Escape was the panel's.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>Listening for the key of a binding: Escape then cancels that instead of closing the panel.</summary>
    public KeyRebinder? rebinder;

    /// <summary>The cloud backup, opened over this panel: an Escape it takes is not this panel's.</summary>
    public CloudBackupMenu? cloudBackup;

    private long closedOnFrame = -1;

    /// <summary>True while the panel is open, and in the frame it closed: an Escape in that frame was the panel's.</summary>
    public bool HoldsEscape => (World != null && Object.ActiveInHierarchy) || (World != null && closedOnFrame == World.Time.FrameCount);

    protected override void OnFrame()
    {
        if (!Input.GetButtonDown("Cancel")) return; // Escape, or the pad's B or Start
        // The rebinder takes this Escape as a cancel, whichever of the two hears it first.
        if (rebinder != null && (rebinder.IsListening || rebinder.cancelledOnFrame == Time.FrameCount)) return;
        if (cloudBackup != null && cloudBackup.HoldsEscape) return;
        Close();
    }

    public void Open() => Object.SetActive(true);

    public void Close()
    {
        if (!Object.ActiveSelf) return;
        rebinder?.Cancel();
        closedOnFrame = Time.FrameCount;
        Object.SetActive(false);
    }
}
