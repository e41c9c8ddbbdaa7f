using System.Globalization;
using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>The shop's purse label, "x" and the gold held; it follows a purchase on the next frame.</summary>
public sealed class ShopGold : Behaviour
{
    public SceneObject? goldText;

    // Rebuilt only when the purse (or somebody else's write) changed the label.
    private TextLabel? label;
    private int shownGold;
    private int shownVersion = -1;

    protected override void OnBegin() => label = goldText?.GetComponent<TextLabel>();

    protected override void OnFrame()
    {
        var record = GameInfoKoril.Instance;
        if (label == null || record == null)
        {
            WarnOnce("purse", $"ShopGold on '{Object.Name}': {(label == null ? "goldText is not set or has no TextLabel" : "no progress record")}; the purse is not shown.");
            return;
        }

        var gold = record.theGold;
        if (shownVersion == label.TextVersion && shownGold == gold) return;
        label.Text = "x" + gold.ToString(CultureInfo.InvariantCulture);
        shownGold = gold;
        shownVersion = label.TextVersion;
    }
}
