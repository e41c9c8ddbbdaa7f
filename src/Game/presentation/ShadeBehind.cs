using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Shows <see cref="shade"/> (a dimmed screen that takes the clicks) exactly while <see cref="panel"/> is open, for a panel that opens and closes itself.</summary>
public sealed class ShadeBehind : Behaviour
{
    public SceneObject? panel;
    public SceneObject? shade;

    protected override void OnFrame()
    {
        if (panel == null || shade == null)
        {
            WarnOnce("refs", $"ShadeBehind on '{Object.Name}': panel or shade is not set; nothing is dimmed.");
            return;
        }

        var open = panel.ActiveInHierarchy;
        if (shade.ActiveSelf != open) shade.SetActive(open);
    }
}
