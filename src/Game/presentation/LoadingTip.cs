using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// One tip per load, in turn: the next one to show is kept under "LoadingTip", so every load shows another tip and
/// a player who loads often sees them all before any comes back.
/// </summary>
public sealed class LoadingTip : Behaviour
{
    /// <summary>Preferences key (integer): the tip the next load shows.</summary>
    public const string NextTipKey = "LoadingTip";

    public string[] tips = [];
    public TextLabel? tipText;

    protected override void OnBegin()
    {
        if (tipText == null || tips.Length == 0)
        {
            WarnOnce("refs", $"LoadingTip on '{Object.Name}': {(tipText == null ? "tipText is not set" : "there are no tips")}; no tip is shown.");
            return;
        }

        // Any stored number works, a hand-edited one too.
        var index = (int)(((long)Prefs.GetInt(NextTipKey) % tips.Length + tips.Length) % tips.Length);
        tipText.Text = tips[index];
        Prefs.SetInt(NextTipKey, (index + 1) % tips.Length);
    }
}
