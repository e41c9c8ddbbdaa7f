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
    public bool paused;

    private float scaleBefore = 1f;

    protected override void OnBegin()
    {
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
        if (paused) return;
        paused = true;
        scaleBefore = Time.Scale;
        Time.Scale = 0f;
        if (panel != null) panel.SetActive(true);
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        Time.Scale = scaleBefore;
        if (panel != null) panel.SetActive(false);
    }
}
