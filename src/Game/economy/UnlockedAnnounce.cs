/*
 * Polls the progress record each frame while no message is open and turns at most one pending
 * entry into a message. Skins go before modes, and lower indexes before higher ones. Opening a
 * message marks its entry 1 and sets display, which stops the polling until Checked clears it. A
 * duplicate's gold is paid as its message opens, not when the player closes it.
 */
using System.Globalization;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Economy;

/// <summary>
/// Tells the player, one message at a time, of each extra skin (paid out as half its price in gold), each new skin
/// and each newly opened mode. A message stays until <see cref="Checked"/>; what is still pending when the game
/// closes is saved and told next time.
/// </summary>
public sealed class UnlockedAnnounce : Behaviour
{
    public const string ExtraSkin = "Extra Skin!";
    public const string NewSkin = "New Skin!";
    public const string NewMode = "New Mode!";

    private const float DuplicateFontSize = 50f;
    private const float NameFontSize = 150f;

    public Smanager? Smanager;

    /// <summary>Set while a message is on screen.</summary>
    public bool display;

    public SceneObject? announceS;
    public SceneObject? announceL;

    /// <summary>Display name per mode index.</summary>
    public string[] levelName = [];

    /// <summary>
    /// SkinReveal disables this behaviour while its card spins, so a skin granted by that purchase
    /// waits here until the card lands.
    /// </summary>
    protected override void OnFrame()
    {
        if (display) return;
        var record = GameInfoKoril.Instance;
        if (record == null)
        {
            WarnOnce("record", $"UnlockedAnnounce on '{Object.Name}': no progress record; nothing is announced.");
            return;
        }

        // True means a skin message has opened, so modes wait for a later frame. False also covers
        // skins that cannot be shown, so a missing skin panel does not hold modes back.
        if (AnnounceSkin(record)) return;
        AnnounceMode(record);
    }

    /// <summary>Closes the message; the next one pending comes on the next frame.</summary>
    public void Checked()
    {
        // Both panels are hidden because nothing records which of them is open.
        display = false;
        announceL?.SetActive(false);
        announceS?.SetActive(false);
    }

    private bool AnnounceSkin(GameInfoKoril record)
    {
        var states = record.theSkinsUnlock;
        for (int i = 0; i < states.Length; i++)
        {
            int state = record.SkinState(i);
            // State 2 is a newly gained skin and 3 a duplicate; other states have nothing to tell.
            if (state is not (2 or 3)) continue;

            var skin = SkinSelection.Instance?.SkinAt(i);
            if (skin == null)
            {
                // Left pending: a browser that knows the skin tells it later.
                WarnOnce("skin off the list", $"UnlockedAnnounce on '{Object.Name}': skin {i} is pending but {(SkinSelection.Instance == null ? "there is no skin browser" : "not in the skin list")}; it is not announced.");
                continue;
            }

            if (announceS == null)
            {
                WarnOnce("announceS", $"UnlockedAnnounce on '{Object.Name}': no announceS panel; skins are not announced.");
                return false;
            }

            announceS.SetActive(true);
            // Reached only once the skin and the panel are known, so an entry that cannot be shown
            // stays pending. Without this mark the same entry would be announced, and a duplicate
            // paid, again after Checked.
            states[i] = 1;
            if (Child(announceS, 1)?.GetComponent<UiImage>() is { } icon) icon.Sprite = skin.skinsIcon;
            else WarnOnce("icon", $"UnlockedAnnounce on '{Object.Name}': announceS has no icon image as its second child; the icon is not shown.");
            var title = Label(announceS, 2, "title");
            var detail = Label(announceS, 3, "detail");

            if (state == 3)
            {
                // Integer division drops the odd half: a price of 25 pays 12.
                int gold = skin.price / 2;
                if (title != null) title.Text = ExtraSkin;
                if (detail != null)
                {
                    detail.FontSize = DuplicateFontSize;
                    detail.Text = skin.name + " would be convert into " + gold.ToString(CultureInfo.InvariantCulture) + " golds";
                }

                // Outside the label checks, so the gold is paid even when the panel has no labels
                // to write.
                record.theGold = Purse.Add(record.theGold, gold);
                record.SandL = 1;
                display = true;
                Play(SoundNames.MoneyGain);
            }
            else
            {
                if (detail != null)
                {
                    // The same label serves both kinds of message, so each branch sets its own
                    // size; otherwise a name after a duplicate would keep the smaller 50.
                    detail.FontSize = NameFontSize;
                    detail.Text = skin.name;
                }

                if (title != null) title.Text = NewSkin;
                record.SandL = 1;
                display = true;
                Play(SoundNames.NewSkin);
            }

            return true;
        }

        return false;
    }

    private void AnnounceMode(GameInfoKoril record)
    {
        var states = record.theLevel;
        for (int i = 0; i < states.Length; i++)
        {
            // Only state 2 is pending for a mode; there is no duplicate case as there is for
            // skins.
            if (record.ModeState(i) != 2) continue;
            if (announceL == null)
            {
                WarnOnce("announceL", $"UnlockedAnnounce on '{Object.Name}': no announceL panel; modes are not announced.");
                return;
            }

            announceL.SetActive(true);
            states[i] = 1;
            // A list that is too short or holds a null gives an empty name; the message still
            // opens and the entry still counts as told.
            var name = i < levelName.Length ? levelName[i] ?? "" : "";
            if (name.Length == 0) WarnOnce("name " + i, $"UnlockedAnnounce on '{Object.Name}': mode {i} has no name in levelName.");

            // The name is written twice: here, one level deeper in the panel, and in the detail
            // label below.
            if (Child(Child(announceL, 1), 0)?.GetComponent<TextLabel>() is { } nameLabel) nameLabel.Text = name;
            else WarnOnce("name label", $"UnlockedAnnounce on '{Object.Name}': announceL has no name label as the first child of its second child.");
            var title = Label(announceL, 2, "title");
            var detail = Label(announceL, 3, "detail");
            if (detail != null)
            {
                detail.FontSize = NameFontSize;
                detail.Text = name;
            }

            if (title != null) title.Text = NewMode;
            record.SandL = 1;
            display = true;
            Play(SoundNames.NewSkin);
            return;
        }
    }

    /// <summary>
    /// Indexes count from zero. A null parent gives null, which lets lookups be chained, as for the
    /// mode's name label.
    /// </summary>
    private static SceneObject? Child(SceneObject? parent, int index) =>
        parent != null && index < parent.ChildCount ? parent.GetChild(index) : null;

    /// <summary>
    /// A missing label is reported and returned as null, so callers skip that text and carry on.
    /// The log counts from one: index 2 is reported as child 3.
    /// </summary>
    private TextLabel? Label(SceneObject panel, int index, string what)
    {
        var label = Child(panel, index)?.GetComponent<TextLabel>();
        if (label == null) WarnOnce(panel.Name + " " + what, $"UnlockedAnnounce on '{Object.Name}': {panel.Name} has no {what} label as child {index + 1}; it is not written.");
        return label;
    }

    private void Play(string sound)
    {
        if (Smanager != null) Smanager.PlaySound(sound);
        else WarnOnce("sound", $"UnlockedAnnounce on '{Object.Name}': no Smanager; \"{sound}\" is skipped.");
    }
}
