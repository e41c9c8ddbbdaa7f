using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>The button of a skin earned by a highscore: above <see cref="TheHighValue"/> in mode <see cref="TheLevelIndex"/> it gives the skin.</summary>
public sealed class HighscoreUnlock : Behaviour
{
    public int TheHighValue;
    public int TheLevelIndex;

    public void ClickToUnlock(int skin)
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"HighscoreUnlock on '{Object.Name}': no progress record; nothing is unlocked.");
            return;
        }

        if ((uint)TheLevelIndex >= (uint)record.theHigh.Length || (uint)skin >= (uint)record.theSkinsUnlock.Length)
        {
            WarnOnce("index", $"HighscoreUnlock on '{Object.Name}': mode {TheLevelIndex} or skin {skin} is off the record; nothing is unlocked.");
            return;
        }

        if (record.theHigh[TheLevelIndex] > TheHighValue)
        {
            record.theSkinsUnlock[skin] = 2;
            record.SandL = 1;
        }
    }
}
