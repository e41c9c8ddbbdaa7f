using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>The shop's purchases: buying the selected skin, drawing a random one and granting the worn skin.</summary>
public sealed class BuySkin : Behaviour
{
    /// <summary>The random purchase draws from skin 1 up to, not including, this one.</summary>
    public const int PoolStart = 1;
    public const int PoolEnd = 31;

    public static BuySkin? Instance;

    /// <summary>The last drawn or granted skin.</summary>
    public int skinId;

    /// <summary>Shows the drawn skin's icon.</summary>
    public UiImage? ui;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Buys the browser's selected skin at its price; with too little gold nothing changes and the stored progress
    /// is reloaded. The skin's state is not looked at, so an owned skin would be paid for again: the shop offers
    /// Buy only for a skin that is not owned (Wear or Worn otherwise), and its blocker covers Buy while the purse is short.
    /// </summary>
    public void buySkin()
    {
        if (!Reach(out var record, out var browser)) return;
        int index = browser.selectedSkin;
        var skin = browser.SkinAt(index);
        if (skin == null || index >= record.theSkinsUnlock.Length)
        {
            WarnOnce("index", $"BuySkin on '{Object.Name}': no skin {index} in a list of {browser.korilSkins.Length}; nothing is bought.");
            return;
        }

        if (record.theGold >= skin.price)
        {
            record.theGold = Purse.Add(record.theGold, -(long)skin.price);
            record.theSkinsUnlock[index] = 2;
            record.SandL = 1;
        }
        else
        {
            record.SandL = 2;
        }
    }

    /// <summary>Draws a skin of the random pool and makes it the worn skin, showing its icon. Nothing is saved yet: the grant does that.</summary>
    public void RandomSkinDisplay()
    {
        if (!Reach(out var record, out var browser)) return;
        int end = Math.Min(PoolEnd, browser.korilSkins.Length);
        if (end <= PoolStart)
        {
            WarnOnce("pool", $"BuySkin on '{Object.Name}': the skin list has no random pool ({browser.korilSkins.Length} skins); nothing is drawn.");
            return;
        }

        skinId = Randomize(PoolStart, end);
        record.theSkins = skinId;
        var icon = browser.SkinAt(skinId)?.skinsIcon;
        if (ui != null) ui.Sprite = icon;
        else WarnOnce("ui", $"BuySkin on '{Object.Name}': no ui image; the drawn skin's icon is not shown.");
    }

    /// <summary>
    /// A skin index from <paramref name="start"/> up to, not including, <paramref name="end"/>, each chosen in
    /// proportion to one over its weight (Legend 10, Rare 5, Uncommon 2, anything else 1).
    /// </summary>
    public int Randomize(int start, int end)
    {
        var skins = SkinSelection.Instance?.korilSkins ?? [];
        while (true)
        {
            skinId = Random.Range(start, end);
            int weight = Weight((uint)skinId < (uint)skins.Length ? skins[skinId]?.rarity : null);
            if (Random.Range(0, weight) == 0) return skinId;
        }
    }

    /// <summary>Grants the worn skin: new if it was locked, extra (to be paid out in gold) if it was had already.</summary>
    public void unlockSkin()
    {
        if (!Reach(out var record, out var browser)) return;
        skinId = record.theSkins;
        if (browser.SkinAt(skinId) == null || skinId >= record.theSkinsUnlock.Length)
        {
            WarnOnce("index", $"BuySkin on '{Object.Name}': no skin {skinId} in a list of {browser.korilSkins.Length}; nothing is granted.");
            return;
        }

        record.theSkinsUnlock[skinId] = record.theSkinsUnlock[skinId] != 0 ? 3 : 2;
        browser.changeSkin();
        record.SandL = 1;
    }

    /// <summary>
    /// The chance of each rarity in a random purchase over <paramref name="skins"/>[start..end): each skin comes in
    /// proportion to one over its weight, so a rarity's share is the sum of its skins' shares. Rarities in rank
    /// order; one without skins in the pool has none.
    /// </summary>
    public static IReadOnlyList<(string Rarity, double Chance)> Odds(IReadOnlyList<KorilSkin?> skins, int start, int end)
    {
        ArgumentNullException.ThrowIfNull(skins);
        string[] ranks = ["Common", "Uncommon", "Rare", "Legend"];
        var shares = new double[ranks.Length];
        end = Math.Min(end, skins.Count);
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var rarity = skins[i]?.rarity;
            var rank = Array.IndexOf(ranks, rarity);
            shares[rank < 0 ? 0 : rank] += 1.0 / Weight(rarity);
        }

        var total = shares.Sum();
        return ranks.Select((r, k) => (r, total > 0 ? shares[k] / total : 0.0)).ToArray();
    }

    public static int Weight(string? rarity) => rarity switch
    {
        "Legend" => 10,
        "Rare" => 5,
        "Uncommon" => 2,
        _ => 1,
    };

    private bool Reach(out GameInfoKoril record, out SkinSelection browser)
    {
        record = GameInfoKoril.Instance!;
        browser = SkinSelection.Instance!;
        if (record != null && browser != null) return true;
        WarnOnce("browser", $"BuySkin on '{Object.Name}': {(record == null ? "no progress record" : "no skin browser")}; the purchase step is skipped.");
        return false;
    }
}
