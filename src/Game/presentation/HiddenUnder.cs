using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Hides a few HUD pieces while a panel covers the place where they sit and brings them back after it, so the
/// panel never shows them cut in half at its edge.
/// </summary>
public sealed class HiddenUnder : Behaviour
{
    public SceneObject? cover;
    public SceneObject?[]? hidden;

    protected override void OnFrame()
    {
        if (cover == null || hidden == null)
        {
            WarnOnce("refs", $"HiddenUnder on '{Object.Name}': cover or hidden is not set; nothing is hidden.");
            return;
        }

        var show = !cover.ActiveInHierarchy;
        foreach (var piece in hidden)
        {
            if (piece != null && piece.ActiveSelf != show) piece.SetActive(show);
        }
    }
}
