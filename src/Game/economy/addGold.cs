using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>A button that puts 1000 gold into the purse.</summary>
public sealed class addGold : Behaviour
{
    private const int Amount = 1000;

    private bool reported;

    public void addingGold()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            if (!reported) World?.Log.Warning($"addGold on '{Object.Name}': no progress record; no gold is added.");
            reported = true;
            return;
        }

        record.theGold = Purse.Add(record.theGold, Amount);
        record.SandL = 1;
    }
}
