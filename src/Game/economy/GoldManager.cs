using System.Collections;
using System.Globalization;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// The run's gold. Coins add to <see cref="goldEarned"/>; at the end of the run <see cref="GoldAnimate"/> puts the
/// whole amount into the purse at once and then counts the display down to zero, one coin icon and one
/// "MoneyGain" per unit. Collection happens once per run: a second press of the collect button does nothing.
/// </summary>
public sealed class GoldManager : Behaviour
{
    public static GoldManager? Instance;

    public Smanager? Smanager;
    public SceneObject? Gold;
    public SceneObject? GoldText;
    public SceneObject? goldUI;
    public Transform? goldPos;

    // ---- run state -------------------------------------------------------------------------------------

    public int goldEarned;
    public float animateTime;

    // The label is rebuilt only when the count (or somebody else's write) changed it, so a steady frame allocates nothing.
    private TextLabel? label;
    private int shownGold;
    private int shownVersion = -1;
    private bool collected;
    private int reported;

    protected override void OnBegin()
    {
        Instance = this;
        label = GoldText?.GetComponent<TextLabel>();
    }

    protected override void OnFrame()
    {
        if (label == null)
        {
            Report(1, "GoldText is not set or has no TextLabel; the run's gold is not shown");
            return;
        }

        if (shownVersion == label.TextVersion && shownGold == goldEarned) return;
        label.Text = "x" + goldEarned.ToString(CultureInfo.InvariantCulture);
        shownGold = goldEarned;
        shownVersion = label.TextVersion;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Credits the run's gold to the purse, asks for a save and starts the count-down. Only the first call of a run
    /// counts: the purse already holds everything, so crediting what is left of the counter again would pay twice.
    /// </summary>
    public void GoldAnimate()
    {
        if (collected) return;
        collected = true;

        if (goldEarned == 0) Hide();

        var record = GameInfoKoril.Instance;
        if (record != null)
        {
            record.theGold += goldEarned;
            record.SandL = 1;
        }
        else
        {
            Report(2, "no progress record; the run's gold does not reach the purse");
        }

        animateTime = goldEarned > 20 ? 0.05f : goldEarned >= 10 ? 0.1f : 0.2f;
        Run(getGold(animateTime));
    }

    /// <summary>Doubles the run's gold; after collection only the count shown is doubled.</summary>
    public void DoubleGold() => goldEarned *= 2;

    // The count-down only moves the display: the first unit at once, then one pause after every unit, the last included.
    private IEnumerator getGold(float number)
    {
        var pause = Wait.Seconds(number);
        while (goldEarned > 0)
        {
            ShowIcon();
            goldEarned--;
            if (Smanager != null) Smanager.PlaySound("MoneyGain");
            else Report(4, "no Smanager set; the count-down is silent");
            if (goldEarned == 0) Hide();
            yield return pause;
        }
    }

    private void ShowIcon()
    {
        if (goldUI == null || goldPos == null)
        {
            Report(8, "goldUI or goldPos is not set; no coin icons fly");
            return;
        }

        var icon = Clone(goldUI, goldUI.Transform.LocalPosition, goldUI.Transform.LocalRotation, goldPos);
        icon.Transform.LocalPosition = goldUI.Transform.LocalPosition;
        icon.Transform.LocalRotation = goldUI.Transform.LocalRotation;
    }

    private void Hide()
    {
        if (Gold != null) Gold.SetActive(false);
        else Report(16, "Gold is not set; the gold panel is not hidden");
    }

    private void Report(int bit, string message)
    {
        if ((reported & bit) != 0) return;
        reported |= bit;
        Log.Warning($"GoldManager on '{Object.Name}': {message}.");
    }
}
