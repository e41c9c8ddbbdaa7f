using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>
/// A purchase button's spending. The purse is not checked here: the purchase blocker over each button keeps a
/// player from spending more than they hold.
/// </summary>
public sealed class MoneySpender : Behaviour
{
    public void SpendMoney(int spend)
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"MoneySpender on '{Object.Name}': no progress record; nothing is spent.");
            return;
        }

        record.theGold = Purse.Add(record.theGold, -(long)spend);
        record.SandL = 1;
    }
}
