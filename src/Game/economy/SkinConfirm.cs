/*
 * Copies the selected skin's name and price into two labels by polling the skin browser each
 * frame, since nothing tells it of a change. OnBegin looks the labels up once; OnFrame compares
 * the skin, its price and both text versions with what it stored after its last write, and writes
 * both labels when any of them differs.
 */
using System.Globalization;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>The purchase panel: the selected skin's name and "x" and its price.</summary>
public sealed class SkinConfirm : Behaviour
{
    public SceneObject? SkinNameText;
    public SceneObject? SkinPriceText;

    private TextLabel? nameLabel;
    private TextLabel? priceLabel;

    // The labels are rebuilt only when the skin shown (or somebody else's write) changed them.
    private KorilSkin? shown;
    private int shownPrice;
    private int nameVersion = -1;
    private int priceVersion = -1;

    protected override void OnBegin()
    {
        nameLabel = SkinNameText?.GetComponent<TextLabel>();
        priceLabel = SkinPriceText?.GetComponent<TextLabel>();
    }

    protected override void OnFrame()
    {
        var browser = SkinSelection.Instance;
        var skin = browser?.SkinAt(browser.selectedSkin);
        if (nameLabel == null || priceLabel == null || skin == null)
        {
            var problem = nameLabel == null || priceLabel == null ? "SkinNameText or SkinPriceText is not set or has no TextLabel"
                : browser == null ? "no skin browser" : "the selected skin is not in the list";
            WarnOnce(problem, $"SkinConfirm on '{Object.Name}': {problem}; the panel is not updated.");
            return;
        }

        // The price is compared too because it can change on the same skin object.
        if (skin == shown && skin.price == shownPrice && nameVersion == nameLabel.TextVersion && priceVersion == priceLabel.TextVersion) return;
        nameLabel.Text = skin.name;
        priceLabel.Text = "x" + skin.price.ToString(CultureInfo.InvariantCulture);
        shown = skin;
        shownPrice = skin.price;
        // Read after both writes, so the panel's own change is not taken for somebody else's on
        // the next frame.
        nameVersion = nameLabel.TextVersion;
        priceVersion = priceLabel.TextVersion;
    }
}
