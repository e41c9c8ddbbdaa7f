/*
 * Sets the cover from the record's ownership when the scene begins, then checks again each frame
 * so that a skin granted meanwhile loses its cover.
 */
using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>A skin slot's lock cover: shown while the skin is not owned, gone for good once it is.</summary>
public sealed class UnlockSystem : Behaviour
{
    public int skinID;
    public SceneObject? Black;

    private bool unlock;

    protected override void OnBegin()
    {
        var record = GameInfoKoril.Instance;
        if (record == null || Black == null)
        {
            WarnOnce("setup", $"UnlockSystem on '{Object.Name}': {(record == null ? "no progress record" : "no Black cover")}; the cover is left as it is.");
            return;
        }

        unlock = record.SkinOwned(skinID);
        Black.SetActive(!unlock);
    }

    protected override void OnFrame()
    {
        var record = GameInfoKoril.Instance;
        if (record == null || Black == null) return;
        // Raised here but never lowered: if the record later stops listing the skin as owned, the
        // cover stays off.
        if (record.SkinOwned(skinID)) unlock = true;
        if (unlock && Black.ActiveSelf) Black.SetActive(false);
    }
}
