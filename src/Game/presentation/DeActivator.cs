using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Keeps objects hidden for as long as its own object is up: whatever shows them meanwhile is undone each frame.</summary>
public sealed class DeActivator : Behaviour
{
    public SceneObject?[] target = [];

    protected override void OnFrame()
    {
        foreach (var t in target)
        {
            if (t != null && t.ActiveSelf && !t.IsDestroyed) t.SetActive(false);
        }
    }
}
