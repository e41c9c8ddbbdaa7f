using Koril.Game.Persistence;
using Koril.Platform.Scenes;

namespace Koril.Game.Economy;

/// <summary>
/// An overlay in front of a purchase button, shown while the purse holds less than the purchase needs. It checks only
/// while shown, so once hidden it stays hidden until the scene shows it again.
/// </summary>
public sealed class MoneyBlockCheker : Behaviour
{
    public int requereGold;

    /// <summary>When set, <see cref="requereGold"/> follows the price of the skin selected in the browser.</summary>
    public bool SkinSelect;

    protected override void OnFrame()
    {
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"MoneyBlockCheker on '{Object.Name}': no progress record; the blocker is left as it is.");
            return;
        }

        if (SkinSelect)
        {
            var browser = SkinSelection.Instance;
            var skin = browser?.SkinAt(browser.selectedSkin);
            if (skin != null) requereGold = skin.price;
            else WarnOnce("skin", $"MoneyBlockCheker on '{Object.Name}': {(browser == null ? "no skin browser" : "the selected skin is not in the list")}; the last price is kept.");
        }

        Object.SetActive(record.theGold < requereGold);
    }
}
