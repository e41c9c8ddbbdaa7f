using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A button that shows or hides the object configured on its click.</summary>
public sealed class SetActiveButton : Behaviour
{
    public void SetActive(SceneObject ui)
    {
        if (ui != null && !ui.IsDestroyed) ui.SetActive(true);
    }

    public void SetDeactive(SceneObject ui2)
    {
        if (ui2 != null && !ui2.IsDestroyed) ui2.SetActive(false);
    }
}
