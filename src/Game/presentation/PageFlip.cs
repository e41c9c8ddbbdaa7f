using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// A book of pages turned by two arrows: the next arrow shows except on the last page, the back arrow except on the
/// first. Turning past either end stays put and shows the same page again. The pages are the scene's to lay out as
/// they should first look; the book shows and hides them from the first turn on.
/// </summary>
public sealed class PageFlip : Behaviour
{
    public int currentPg;
    public SceneObject?[] Pages = [];
    public SceneObject? backArrow;
    public SceneObject? nextArrow;
    public int MaxPage;

    protected override void OnFrame()
    {
        Show(nextArrow, currentPg != MaxPage);
        Show(backArrow, currentPg != 0);
    }

    public void NextPG()
    {
        if (currentPg < MaxPage) currentPg++;
        ShowPage();
    }

    public void PreviousPG()
    {
        if (currentPg > 0) currentPg--;
        ShowPage();
    }

    private void ShowPage()
    {
        for (var i = 0; i < Pages.Length; i++) Show(Pages[i], i == currentPg);
    }

    private static void Show(SceneObject? obj, bool active)
    {
        if (obj != null && !obj.IsDestroyed && obj.ActiveSelf != active) obj.SetActive(active);
    }
}
