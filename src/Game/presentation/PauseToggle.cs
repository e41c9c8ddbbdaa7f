using Koril.Game.Run;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// Escape, P, the gamepad's Start or B, or the HUD's pause button stop the game and show the pause panel; the same
/// keys or its Resume button carry on. The game also pauses itself when the window loses the focus or is
/// minimised. The panel's Settings hides it behind the settings panel until that closes; Escape then closes the
/// settings, not the pause. Frame hooks keep running at a time scale of 0, so this behaviour still hears the keys.
/// </summary>
public sealed class PauseToggle : Behaviour
{
    public SceneObject? panel;

    /// <summary>The run-over panel: while it is up there is nothing to pause, and a pause panel would hide it.</summary>
    public SceneObject? runOver;

    /// <summary>The run's ready moment: while it counts, time stays stopped after a resume.</summary>
    public RunReady? ready;

    /// <summary>The settings panel the Settings button opens over the pause panel.</summary>
    public SceneObject? settings;

    /// <summary>The panel's first focus (Resume), so arrows, the d-pad and Enter work at once.</summary>
    public UiButton? firstFocus;

    /// <summary>The Settings button, which has the focus again when the settings close.</summary>
    public UiButton? settingsButton;

    public bool paused;

    private float scaleBefore = 1f;
    private bool hadFocus;
    private bool settingsWereOpen;

    protected override void OnBegin()
    {
        // Every scene starts running: a pause never carries over.
        paused = false;
        if (panel != null) panel.SetActive(false);
        if (settings != null) settings.SetActive(false);

        // A window that never had the focus (a display without a window manager) is not a reason to pause.
        hadFocus = HasFocus;
    }

    protected override void OnFrame()
    {
        var settingsOpen = settings != null && settings.ActiveInHierarchy;

        // The settings close themselves on Escape or Back: the same press must not also end the pause, whichever
        // of the two hears it first. Then the pause panel comes back with the focus where the player left it.
        if (Input.GetButtonDown("Cancel") || Input.GetKeyDown(Key.P))
        {
            if (!settingsOpen && !settingsWereOpen) Toggle();
        }

        if (settingsWereOpen && !settingsOpen && paused)
        {
            panel?.SetActive(true);
            W.Ui.FocusedButton = settingsButton ?? firstFocus;
        }

        settingsWereOpen = settingsOpen;

        var focus = HasFocus;
        if (hadFocus && !focus) Pause();
        hadFocus = focus;
    }

    public void Toggle()
    {
        if (paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (paused || (runOver != null && runOver.ActiveInHierarchy)) return;
        paused = true;
        scaleBefore = Time.Scale;
        Time.Scale = 0f;
        if (panel != null) panel.SetActive(true);
        W.Ui.FocusedButton = firstFocus;
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        // A clock that was already stopped when the pause began is not one to go back to (that would leave the game
        // frozen with no panel to say so), unless the ready moment is still counting: it starts the clock itself.
        Time.Scale = ready is { holding: true } ? 0f : scaleBefore > 0f ? scaleBefore : 1f;
        if (panel != null) panel.SetActive(false);
        if (settings != null) settings.SetActive(false);
    }

    /// <summary>The settings panel over the pause: the pause panel steps aside until it closes.</summary>
    public void OpenSettings()
    {
        if (settings == null)
        {
            WarnOnce("settings", $"PauseToggle on '{Object.Name}' has no settings panel to open.");
            return;
        }

        if (!paused) Pause();
        if (!paused) return;
        panel?.SetActive(false);
        settings.SetActive(true);
        settingsWereOpen = true;
        W.Ui.FocusedButton = settings.GetComponentInChildren<UiButton>();
    }

    /// <summary>Starts this scene afresh, running: the new scene's ready moment holds it again.</summary>
    public void Restart()
    {
        if (W.CurrentScene is not { } scene)
        {
            WarnOnce("scene", $"PauseToggle on '{Object.Name}': no scene is loaded to restart.");
            return;
        }

        Time.Scale = 1f;
        W.LoadScene(scene);
    }

    private bool HasFocus => W.Screen.Focused && !W.Screen.Minimised;
}
