/*
 * Raises the record's gold through Purse.Add, as the payout for duplicate skins does, and sets
 * SandL; without a record it only warns and changes nothing.
 */
using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>A button that puts 1000 gold into the purse.</summary>
public sealed class addGold : Behaviour
{
    private const int Amount = 1000;

    public void addingGold()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"addGold on '{Object.Name}': no progress record; no gold is added.");
            return;
        }

        record.theGold = Purse.Add(record.theGold, Amount);
        record.SandL = 1;
    }
}
