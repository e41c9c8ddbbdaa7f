/*
 * Checks how UnlockedAnnounce works through what the record marks as pending: 3 for an extra copy
 * of a skin, 2 for a new skin or mode. An entry is set to 1 in the record when its panel appears,
 * and the next one waits until Checked closes that panel. An extra copy also pays half the skin's
 * price into the purse. The tests fill the record first, then create the browser that supplies
 * names, prices and icons, and then the announcer.
 */
using Koril.Game.Economy;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class UnlockedAnnounceTests
{
    [Fact]
    public void Pending_entries_come_one_at_a_time_duplicates_first_then_new_skins_then_modes()
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world, gold: 10);
        record.theSkinsUnlock[4] = 2;
        record.theSkinsUnlock[2] = 3;
        record.theLevel[1] = 2;
        SkinFixture.Browser(world);
        var (announce, skinPanel, modePanel) = Announcer(world);

        // Three frames are more than one entry needs, so an announcer that did not wait for
        // Checked would have moved on to skin 4 by now.
        world.Run(3);
        Assert.True(skinPanel.ActiveSelf);
        Assert.False(modePanel.ActiveSelf);
        Assert.Equal(("Extra Skin!", "Skin2 would be convert into 10 golds"), Texts(skinPanel));
        Assert.Equal(50f, Detail(skinPanel).FontSize);
        // Skin 2 costs 20, so 10 is added to the 10 already there. Skin 4 and the mode still read
        // 2, because an entry is settled when it is shown and not before.
        Assert.Equal((20, 1, 2, 2), (record.theGold, record.theSkinsUnlock[2], record.theSkinsUnlock[4], record.theLevel[1]));
        Assert.Equal(1, world.Audio.CountPlayed("MoneyGain"));

        announce.Checked();
        Assert.False(skinPanel.ActiveSelf);
        world.Run(3);
        Assert.Equal(("New Skin!", "Skin4"), Texts(skinPanel));
        // One label serves both kinds of text, so its size has to be set for each entry: 50 for
        // the long sentence, 150 for a bare name.
        Assert.Equal(150f, Detail(skinPanel).FontSize);
        // The icon is compared with the browser's list through SkinSelection.Instance, so the
        // fixture's browser must exist.
        Assert.Same(SkinSelection.Instance!.korilSkins[4]!.skinsIcon, skinPanel.GetChild(1).GetComponent<UiImage>()!.Sprite);
        Assert.Equal((1, 2), (record.theSkinsUnlock[4], record.theLevel[1]));
        Assert.Equal(1, world.Audio.CountPlayed("NewSkin"));

        announce.Checked();
        world.Run(3);
        Assert.False(skinPanel.ActiveSelf);
        Assert.True(modePanel.ActiveSelf);
        Assert.Equal(("New Mode!", "Crags"), Texts(modePanel));
        Assert.Equal("Crags", modePanel.GetChild(1).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.Equal(1, record.theLevel[1]);
        // New skins and new modes share one clip, so the count goes on from skin 4's 1.
        Assert.Equal(2, world.Audio.CountPlayed("NewSkin"));
        Assert.Equal(1, record.SandL);

        announce.Checked();
        world.Run(3);
        Assert.False(modePanel.ActiveSelf);
        Assert.False(announce.display);
        Assert.Equal(20, record.theGold);
    }

    /// <summary>
    /// Integer division gives the payouts: 7 / 2 is 3, 1 / 2 is 0 and 1001 / 2 is 500.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(1001, 500)]
    public void An_extra_skin_pays_half_its_price_rounded_down(int price, int paid)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world, gold: 100);
        record.theSkinsUnlock[3] = 3;
        SkinFixture.Browser(world, SkinFixture.Skins(5, price: _ => price));
        var (_, skinPanel, _) = Announcer(world);

        world.Run(2);

        Assert.Equal(100 + paid, record.theGold);
        Assert.Equal($"Skin3 would be convert into {paid} golds", Texts(skinPanel).Detail);
    }

    [Fact]
    public void A_pending_skin_off_the_list_is_passed_over_and_kept_for_later()
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world);
        // The default list has 32 skins, so 40 has no name or price. Extra copies come before new
        // skins, so the announcer has to step over this one to reach skin 5.
        record.theSkinsUnlock[40] = 3;
        record.theSkinsUnlock[5] = 2;
        SkinFixture.Browser(world);
        var (announce, skinPanel, _) = Announcer(world);

        world.Run(2);
        Assert.Equal(("New Skin!", "Skin5"), Texts(skinPanel));
        announce.Checked();
        world.Run(2);

        Assert.False(announce.display);
        // The skipped entry is neither settled nor paid: it keeps its 3, and the purse stays at 0.
        Assert.Equal(3, record.theSkinsUnlock[40]);
        Assert.Equal(0, record.theGold);
        Assert.Equal(0, world.ExceptionCount);
    }

    private static (string Title, string Detail) Texts(SceneObject panel) =>
        (panel.GetChild(2).GetComponent<TextLabel>()!.Text, Detail(panel).Text);

    private static TextLabel Detail(SceneObject panel) => panel.GetChild(3).GetComponent<TextLabel>()!;

    /// <summary>
    /// The order of creation fixes the child indexes that Texts and Detail rely on: 2 is the title
    /// and 3 the detail. In the mode panel the name label sits inside the plate, which is why it is
    /// reached by GetChild(1).GetChild(0).
    /// </summary>
    private static (UnlockedAnnounce, SceneObject, SceneObject) Announcer(World world)
    {
        var skinPanel = world.Create("AnnounceS");
        world.Create("Back", skinPanel);
        world.Create("Icon", skinPanel).Add(new UiImage());
        world.Create("Title", skinPanel).Add(new TextLabel());
        world.Create("Detail", skinPanel).Add(new TextLabel());
        // Both panels start hidden, so one that is found active was opened by the announcer.
        skinPanel.SetActive(false);

        var modePanel = world.Create("AnnounceL");
        world.Create("Back", modePanel);
        world.Create("Name", world.Create("Plate", modePanel)).Add(new TextLabel());
        world.Create("Title", modePanel).Add(new TextLabel());
        world.Create("Detail", modePanel).Add(new TextLabel());
        modePanel.SetActive(false);

        var sound = world.Create("Sound");
        var smanager = sound.Add(new Smanager
        {
            MoneyGain = new AudioClip("MoneyGain", new float[441]),
            NewSkinAchieved = new AudioClip("NewSkin", new float[441]),
            audioSrc = sound.Add(new AudioSource()),
        });
        var announce = world.Create("Announcer").Add(new UnlockedAnnounce
        {
            Smanager = smanager,
            announceS = skinPanel,
            announceL = modePanel,
            levelName = ["Meadow", "Crags", "Spire"],
        });
        return (announce, skinPanel, modePanel);
    }
}
