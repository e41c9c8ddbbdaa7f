using System.Globalization;
using Koril.Game.Persistence;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// Keeps the shop's purchase panel in step with the selected skin: Buy for a locked skin that gold buys, Worn for an
/// owned one (so nobody pays twice), Claim for one a highscore opens, and a hint for the rest. It also shows the
/// purchase blockers again whenever the choice or the purse changes: a blocker checks only while it is shown, and
/// one left hidden by a cheap skin would not cover Buy for a dear one.
/// </summary>
public sealed class ShopView : Behaviour
{
    public SceneObject? buy;
    public MoneyBlockCheker? buyBlocker;
    public SceneObject? worn;
    public SceneObject? claim;
    public UiButton? claimButton;
    public TextLabel? rarityText;
    public TextLabel? hintText;
    public MoneyBlockCheker? randomBlocker;

    /// <summary>Per skin index: sold for gold.</summary>
    public bool[] forGold = [];

    /// <summary>Per skin index: how a skin gold does not buy is obtained.</summary>
    public string[] hints = [];

    /// <summary>Per skin index: the rule of a skin a highscore opens, or null.</summary>
    public HighscoreUnlock?[] highscoreSkins = [];

    /// <summary>Slot colour per rarity rank, for the rarity's name.</summary>
    public Color[] rarityColors = [];

    /// <summary>While it has a message up or the random purchase spins, Escape is theirs.</summary>
    public UnlockedAnnounce? announce;
    public SkinReveal? reveal;

    private int shownSkin = -1;
    private int shownState = -1;
    private int shownGold = -1;
    private int shownHigh = -1;

    protected override void OnEnable() => shownSkin = -1;

    protected override void OnFrame()
    {
        var record = GameInfoKoril.Instance;
        var browser = SkinSelection.Instance;
        if (record == null || browser == null)
        {
            WarnOnce("browser", $"ShopView on '{Object.Name}': {(record == null ? "no progress record" : "no skin browser")}; the panel is not updated.");
            return;
        }

        if (Input.GetButtonDown("Cancel") && !Busy)
        {
            Close();
            return;
        }

        var index = browser.selectedSkin;
        var skin = browser.SkinAt(index);
        if (skin == null) return;
        var state = record.SkinState(index);
        var rule = At(highscoreSkins, index);
        var high = rule != null && (uint)rule.TheLevelIndex < (uint)record.theHigh.Length ? record.theHigh[rule.TheLevelIndex] : 0;
        if (index == shownSkin && state == shownState && record.theGold == shownGold && high == shownHigh) return;
        shownSkin = index;
        shownState = state;
        shownGold = record.theGold;
        shownHigh = high;

        var owned = record.SkinOwned(index);
        var sold = !owned && At(forGold, index);
        buy?.SetActive(sold);
        if (sold && buyBlocker != null) buyBlocker.Object.SetActive(record.theGold < skin.price);
        worn?.SetActive(owned);
        claim?.SetActive(!owned && rule != null);
        if (claimButton != null && rule != null) claimButton.Interactable = high > rule.TheHighValue;
        if (randomBlocker != null) randomBlocker.Object.SetActive(record.theGold < randomBlocker.requereGold);

        if (rarityText != null)
        {
            rarityText.Text = skin.rarity;
            var rank = browser.Rarity(skin.rarity);
            if (rank < rarityColors.Length) rarityText.Color = rarityColors[rank];
        }

        if (hintText != null)
        {
            var hint = owned || sold ? "" : At(hints, index) ?? "";
            if (rule != null && !owned) hint += "  (best " + high.ToString(CultureInfo.InvariantCulture) + ")";
            hintText.Text = hint;
        }
    }

    private bool Busy => (announce != null && announce.display) || (reveal != null && reveal.Spinning);

    /// <summary>
    /// Leaves the shop: the worn skin comes back from the saved progress, so a locked skin only previewed is taken
    /// off again. A save still pending is written first, so leaving never undoes a purchase.
    /// </summary>
    public void Close()
    {
        if (!Object.ActiveSelf) return;
        var record = GameInfoKoril.Instance;
        if (record != null && record.SandL == 1)
        {
            record.Save();
            record.SandL = 0;
        }

        SkinSelection.Instance?.loadData();
        Object.SetActive(false);
    }

    /// <summary>The Buy button: buys the selected skin unless it is owned already.</summary>
    public void Buy()
    {
        var record = GameInfoKoril.Instance;
        var browser = SkinSelection.Instance;
        var purchase = BuySkin.Instance;
        if (record == null || browser == null || purchase == null)
        {
            WarnOnce("buy", $"ShopView on '{Object.Name}': no record, browser or BuySkin; nothing is bought.");
            return;
        }

        // The button is hidden for an owned skin, but a press can arrive in the frame it goes.
        if (record.SkinOwned(browser.selectedSkin)) return;
        purchase.buySkin();
        shownSkin = -1;
    }

    /// <summary>The Claim button: a skin a highscore opens, given when the score is there.</summary>
    public void Claim()
    {
        var record = GameInfoKoril.Instance;
        var browser = SkinSelection.Instance;
        if (record == null || browser == null) return;
        var index = browser.selectedSkin;
        if (record.SkinOwned(index)) return;
        At(highscoreSkins, index)?.ClickToUnlock(index);
        shownSkin = -1;
    }

    private static T? At<T>(T[] values, int index) => (uint)index < (uint)values.Length ? values[index] : default;
}
