using System.Collections;
using System.Globalization;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// The run's gold. Coins add to <see cref="goldEarned"/>; at the end of the run <see cref="GoldAnimate"/> puts what
/// is not in the purse yet into it at once and then counts the display down, one coin icon and one "MoneyGain" per
/// unit. Gold picked up after that (a revive) waits on the counter for the next collection, and whatever is still
/// owed when the run is left, however it is left, goes into the purse then: no run's gold is lost.
/// </summary>
public sealed class GoldManager : Behaviour
{
    public static GoldManager? Instance;

    public Smanager? Smanager;
    public SceneObject? Gold;
    public SceneObject? GoldText;
    public SceneObject? goldUI;
    public Transform? goldPos;

    /// <summary>Optional: a label that reads the purse as it will be, this run's uncollected gold counted in.</summary>
    public SceneObject? purseText;

    // ---- run state -------------------------------------------------------------------------------------

    public int goldEarned;
    public float animateTime;

    // Units of the counter that are in the purse already and that the count-down has still to show;
    // the rest of the counter is owed to the purse.
    private int paidNotShown;
    private bool collectedOnce;
    private bool doubled;
    private Sequence? countdown;

    // The labels are rebuilt only when their number (or somebody else's write) changed them, so a steady frame allocates nothing.
    private TextLabel? label;
    private int shownGold;
    private int shownVersion = -1;
    private TextLabel? purseLabel;
    private int shownPurse;
    private int shownPurseVersion = -1;

    /// <summary>Gold on the counter that is not in the purse yet.</summary>
    private int Owed => Math.Max(0, goldEarned - paidNotShown);

    /// <summary>Whether <see cref="DoubleGold"/> would double anything now: gold is owed and the run has not doubled yet.</summary>
    public bool CanDouble => !doubled && Owed > 0;

    protected override void OnBegin()
    {
        Instance = this;
        label = GoldText?.GetComponent<TextLabel>();
        purseLabel = purseText?.GetComponent<TextLabel>();
    }

    protected override void OnFrame()
    {
        // Gold picked up after a collection brings the hidden counter back.
        if (goldEarned > 0 && Gold != null && !Gold.ActiveSelf) Gold.SetActive(true);
        ShowPurse();

        if (label == null)
        {
            Report("GoldText", "GoldText is not set or has no TextLabel; the run's gold is not shown");
            return;
        }

        if (shownVersion == label.TextVersion && shownGold == goldEarned) return;
        label.Text = "x" + goldEarned.ToString(CultureInfo.InvariantCulture);
        shownGold = goldEarned;
        shownVersion = label.TextVersion;
    }

    // Leaving the run any way (run again, the menu, quitting) puts what was not collected into the purse.
    protected override void OnDestroy()
    {
        if (Owed > 0 && GameInfoKoril.Instance is { } record) Pay(record, Owed);
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Puts the gold not yet in the purse into it, asks for a save and counts the display down. A second press pays
    /// only what was picked up since the first, so the same gold is never paid twice.
    /// </summary>
    public void GoldAnimate()
    {
        var owed = Owed;
        if (collectedOnce && owed == 0) return;
        collectedOnce = true;

        if (goldEarned == 0) Hide();
        else if (Gold != null) Gold.SetActive(true);

        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            Report("record", "no progress record; the run's gold does not reach the purse");
            return;
        }

        Pay(record, owed);
        animateTime = goldEarned > 20 ? 0.05f : goldEarned >= 10 ? 0.1f : 0.2f;
        if (countdown == null || countdown.IsDone) countdown = Run(getGold(animateTime));
    }

    /// <summary>
    /// Doubles the gold not in the purse yet, once a run. Gold already paid is not doubled: a doubled count that
    /// never reaches the purse would only promise gold.
    /// </summary>
    public void DoubleGold()
    {
        var owed = Owed;
        if (doubled || owed == 0) return;
        doubled = true;
        goldEarned = Purse.Add(goldEarned, owed);
    }

    private void Pay(GameInfoKoril record, int amount)
    {
        record.theGold = Purse.Add(record.theGold, amount);
        record.SandL = 1;
        paidNotShown += amount;
    }

    // The count-down only moves the display: the first unit at once, then one pause after every unit, the last included.
    private IEnumerator getGold(float number)
    {
        var pause = Wait.Seconds(number);
        while (paidNotShown > 0 && goldEarned > 0)
        {
            ShowIcon();
            goldEarned--;
            paidNotShown--;
            if (Smanager != null) Smanager.PlaySound(SoundNames.MoneyGain);
            else Report("Smanager", "no Smanager set; the count-down is silent");
            if (goldEarned == 0) Hide();
            yield return pause;
        }

        // A counter lowered from outside below what was paid leaves nothing more to show.
        if (goldEarned == 0) paidNotShown = 0;
    }

    private void ShowPurse()
    {
        if (purseLabel == null || GameInfoKoril.Instance is not { } record) return;
        var purse = Purse.Add(record.theGold, Owed);
        if (shownPurseVersion == purseLabel.TextVersion && shownPurse == purse) return;
        purseLabel.Text = "x" + purse.ToString(CultureInfo.InvariantCulture);
        shownPurse = purse;
        shownPurseVersion = purseLabel.TextVersion;
    }

    private void ShowIcon()
    {
        if (goldUI == null || goldPos == null)
        {
            Report("goldUI", "goldUI or goldPos is not set; no coin icons fly");
            return;
        }

        var icon = Clone(goldUI, goldUI.Transform.LocalPosition, goldUI.Transform.LocalRotation, goldPos);
        icon.Transform.LocalPosition = goldUI.Transform.LocalPosition;
        icon.Transform.LocalRotation = goldUI.Transform.LocalRotation;
    }

    private void Hide()
    {
        if (Gold != null) Gold.SetActive(false);
        else Report("Gold", "Gold is not set; the gold panel is not hidden");
    }

    private void Report(string what, string message) => WarnOnce(what, $"GoldManager on '{Object.Name}': {message}.");
}
