using System.Globalization;
using Koril.Game.Persistence;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// A mode button's highscore line, <see cref="prefix"/> and the mode's highscore from the progress record. It follows
/// the record, so a load that lands after the menu was built (the cloud's copy) still shows.
/// </summary>
public sealed class ModeHigh : Behaviour
{
    public TextLabel? highText;
    public int levelIndex;
    public string prefix = "";

    private int shown = -1;

    protected override void OnFrame()
    {
        var record = GameInfoKoril.Instance;
        if (highText == null || record == null || levelIndex < 0 || levelIndex >= record.theHigh.Length)
        {
            WarnOnce("refs", $"ModeHigh on '{Object.Name}': {(highText == null ? "highText is not set" : record == null ? "there is no progress record" : $"levelIndex {levelIndex} is outside the record")}; no highscore is shown.");
            return;
        }

        var high = record.theHigh[levelIndex];
        if (high == shown) return;
        highText.Text = prefix + high.ToString(CultureInfo.InvariantCulture);
        shown = high;
    }
}
