using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A button that takes an object away for good: a one-time offer, once used.</summary>
public sealed class ButtonDestroy : Behaviour
{
    public void destroyButton(SceneObject but)
    {
        if (but == null || but.IsDestroyed) return;
        Destroy(but);
    }
}
