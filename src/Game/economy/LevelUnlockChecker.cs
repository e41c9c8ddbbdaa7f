using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>The cover of a mode's button, removed when the menu opens with the mode unlocked.</summary>
public sealed class LevelUnlockChecker : Behaviour
{
    public int levelId;

    protected override void OnBegin()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"LevelUnlockChecker on '{Object.Name}': no progress record; the cover stays.");
            return;
        }

        if (record.ModeUnlocked(levelId)) W.Destroy(Object);
    }
}
