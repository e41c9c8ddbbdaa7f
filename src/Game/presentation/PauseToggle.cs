using Koril.Platform.Input;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Escape or P stops the game and shows the pause panel; the same keys or its Resume button carry on.
/// Frame hooks keep running at a time scale of 0, so this behaviour still hears the keys while paused.
/// </summary>
public sealed class PauseToggle : Behaviour
{
    public SceneObject? panel;

    /// <summary>The run-over panel: while it is up there is nothing to pause, and a pause panel would hide it.</summary>
    public SceneObject? runOver;

    public bool paused;

    private float scaleBefore = 1f;

    protected override void OnBegin()
    {
        // Every scene starts running: a pause never carries over.
        paused = false;
        if (panel != null) panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) Toggle();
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
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        // A clock that was already stopped when the pause began is not one to go back to: that would leave the
        // game frozen with no panel to say so.
        Time.Scale = scaleBefore > 0f ? scaleBefore : 1f;
        if (panel != null) panel.SetActive(false);
    }
}
