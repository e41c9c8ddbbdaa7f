/*
 * Checks the path from a chosen skin to what wears it. SkinSelect puts the choice into the
 * record's theSkins, and SkinSelection dresses the character and the menu model from it and frames
 * the chosen slot. The record is created before the browser, because SkinFixture.Browser runs a
 * frame in which the worn skin is put on. A skin that is not owned can be tried on, but no save is
 * asked for, which the tests read from SandL. SkinLoader does the dressing from a plain list of
 * textures.
 */
using Koril.Game.Economy;
using Koril.Platform.Rendering;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class SkinSelectionTests
{
    [Fact]
    public void The_worn_skin_dresses_the_character_and_the_menu_model_with_the_left_hand_the_other_way_round()
    {
        using var world = Worlds.New();
        SkinFixture.Record(world, worn: 5);
        var browser = SkinFixture.Browser(world);
        var skin = browser.korilSkins[5]!;

        Assert.Equal(5, browser.selectedSkin);
        Assert.Same(skin.head, browser.Headmesh!.Mesh);
        Assert.Same(skin.skinsPool, browser.player!.MainTexture);
        Assert.Equal([browser.KorilBasic!, skin.skinsPool2!], browser.player2Head!.Materials);
        // The order matters: the sequences are compared element by element, so the same two
        // materials in the head's order would fail here.
        Assert.Equal([skin.skinsPool2!, browser.KorilBasic!], browser.player2Lhand!.Materials);
    }

    /// <summary>
    /// -1 and 32 are the nearest indexes outside the list of 32. The two extreme values would catch
    /// a range check that does arithmetic on the index and overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(999)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_worn_skin_off_the_list_dresses_the_basic_skin_and_says_so(int worn)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world, worn: worn);
        var browser = SkinFixture.Browser(world);
        var select = world.Create("Slot").Add(new SkinSelect());
        // More frames and a direct changeSkin go over the bad index again, so a fallback that
        // holds just the first time, or that writes 0 into the record, would show.
        world.Run(3);
        browser.changeSkin();

        Assert.Equal(SkinSelection.Basic, browser.selectedSkin);
        Assert.Same(browser.korilSkins[0]!.skinsPool, browser.player!.MainTexture);
        Assert.Same(browser.korilSkins[0]!.head, browser.Headmesh!.Mesh);
        Assert.Equal(worn, record.theSkins); // the stored choice is kept as it was
        Assert.Equal(0, world.ExceptionCount);
        Assert.True(world.Log.Contains($"no skin {worn} in a list of 32"));

        // A slot index off the list selects nothing.
        select.SelectSkin(worn);
        Assert.Equal(worn, record.theSkins);
        Assert.Equal(0, record.SandL);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Slots_are_tinted_by_rarity_and_only_the_selected_one_is_framed_every_frame()
    {
        using var world = Worlds.New();
        SkinFixture.Record(world, worn: 2, states: [1, 1, 1]);
        string[] rarities = ["Common", "Uncommon", "Rare", "Legend", "legend"];
        var browser = SkinFixture.Browser(world, SkinFixture.Skins(5, i => rarities[i]));
        browser.selected = Sprite.Panel(4f);
        browser.unSelected = Sprite.Panel(8f);
        Color[] colours = [Color.Gray, Color.Green, Color.Orange, Color.Gold];
        browser.RarityColor = colours;
        browser.skins = Enumerable.Range(0, 5).Select(i => world.Create("Slot" + i).Add(new UiImage())).ToArray();
        var select = world.Create("Select").Add(new SkinSelect());

        world.Tick(Worlds.Frame);
        // The fifth rarity is "legend" in lower case. It does not match "Legend", so that slot
        // takes the first colour, the same as "Common".
        Assert.Equal([colours[0], colours[1], colours[2], colours[3], colours[0]], browser.skins.Select(s => s!.Tint));
        Assert.Equal([false, false, true, false, false], browser.skins.Select(s => s!.Sprite == browser.selected));

        select.SelectSkin(3);
        world.Tick(Worlds.Frame);
        Assert.Equal([false, false, false, true, false], browser.skins.Select(s => s!.Sprite == browser.selected));
        Assert.All(browser.skins.Where((_, i) => i != 3), s => Assert.Same(browser.unSelected, s!.Sprite));

        // In loader mode the grid is left as it is.
        browser.LoaderMode = true;
        select.SelectSkin(1);
        world.Tick(Worlds.Frame);
        // Skin 1 is now chosen, yet the frame stays on slot 3 from the selection before.
        Assert.Same(browser.selected, browser.skins[3]!.Sprite);
    }

    [Fact]
    public void A_locked_preview_is_not_saved_and_loadData_puts_the_stored_skin_back_on()
    {
        using var world = Worlds.New();
        // This Record comes from ProgressFixture and loads what is stored, unlike the one in
        // SkinFixture. Skin 1 is stored as worn, and the states 1, 1, 0, 0 leave skins 2 and 3
        // locked.
        var record = Record(world, maxSkins: 4, stored: Of(50, 1, List(1, 1, 0, 0), List(0, 0, 0), List(0, 0, 0)));
        // The record takes in the stored data during this frame, so it has to run before the
        // browser looks for the worn skin.
        world.Tick(Worlds.Frame);
        var browser = SkinFixture.Browser(world);
        var select = world.Create("Slot").Add(new SkinSelect());
        Assert.Equal(1, browser.selectedSkin);

        select.SelectSkin(3);
        // The preview does change theSkins in memory. Since no save was asked for, the stored data
        // still says 1, and loadData can bring that back.
        Assert.Equal(3, record.theSkins);
        Assert.Same(browser.korilSkins[3]!.skinsPool, browser.player!.MainTexture);
        Assert.Equal(0, record.SandL);

        browser.loadData();
        Assert.Equal(1, record.theSkins);
        Assert.Equal(1, browser.selectedSkin);
        Assert.Same(browser.korilSkins[1]!.skinsPool, browser.player.MainTexture);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)] // an extra copy is not owned until its gold is paid out
    public void Choosing_a_skin_is_saved_only_when_it_is_owned(int state, bool saved)
    {
        using var world = Worlds.New();
        // The states are copied in from index 1, so the 0 belongs to skin 1 and the state under
        // test to skin 2.
        var record = SkinFixture.Record(world, states: [0, state]);
        SkinFixture.Browser(world);
        var select = world.Create("Slot").Add(new SkinSelect { smanager = GoldManagerTests.Sounds(world) });

        select.SelectSkin(2);

        Assert.Equal(2, record.theSkins);
        Assert.Equal(saved ? 1 : 0, record.SandL);
    }

    [Fact]
    public void The_purchase_panel_shows_the_selected_skins_name_and_price()
    {
        using var world = Worlds.New();
        SkinFixture.Record(world, worn: 4);
        SkinFixture.Browser(world);
        var name = world.Create("Name").Add(new TextLabel());
        var price = world.Create("Price").Add(new TextLabel());
        world.Create("Panel").Add(new SkinConfirm { SkinNameText = name.Object, SkinPriceText = price.Object });
        var select = world.Create("Slot").Add(new SkinSelect());

        world.Tick(Worlds.Frame);
        Assert.Equal(("Skin4", "x40"), (name.Text, price.Text));

        // The panel follows the browser's selection in its own frame, so the texts change after
        // the next tick and not during the press.
        select.SelectSkin(7);
        world.Tick(Worlds.Frame);
        Assert.Equal(("Skin7", "x70"), (name.Text, price.Text));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(31, 31)]
    [InlineData(-1, 0)]
    [InlineData(32, 0)]
    [InlineData(1000, 0)]
    public void The_loader_dresses_the_character_in_the_worn_skin_or_the_basic_one_when_it_is_off_the_list(int worn, int dressed)
    {
        using var world = Worlds.New();
        SkinFixture.Record(world, worn: worn);
        // The loader brings its own textures, so this test needs no browser. Skins off either end
        // of the 32 get texture 0.
        var textures = Enumerable.Range(0, 32).Select(i => new Texture(1, 1, "Body" + i)).ToArray();
        var player = new Material("Player");
        var loader = world.Create("Runner").Add(new SkinLoader { player = player, skinsPool = textures });

        world.Tick(Worlds.Frame);

        Assert.Same(textures[dressed], player.MainTexture);
        Assert.Equal(dressed, loader.selectedSkin);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void The_shops_steady_frames_allocate_nothing()
    {
        using var world = Worlds.New();
        // Skins 0 to 3 are owned and none is marked 2 or 3, so the announcer has no skin to tell
        // during the measured frames.
        SkinFixture.Record(world, gold: 120, worn: 3, states: [1, 1, 1]);
        var browser = SkinFixture.Browser(world);
        browser.selected = Sprite.Panel(4f);
        browser.unSelected = Sprite.Panel(8f);
        browser.RarityColor = [Color.Gray, Color.Green, Color.Orange, Color.Gold];
        browser.skins = Enumerable.Range(0, 32).Select(i => world.Create("Slot" + i).Add(new UiImage())).ToArray();
        // Four of the skins are owned and 28 are not, so covers of both kinds are part of the
        // measured frames.
        for (int i = 0; i < 32; i++) world.Create("Cover" + i).Add(new UnlockSystem { skinID = i, Black = world.Create("Black" + i) });
        var name = world.Create("Name").Add(new TextLabel());
        var price = world.Create("Price").Add(new TextLabel());
        world.Create("Panel").Add(new SkinConfirm { SkinNameText = name.Object, SkinPriceText = price.Object });
        // 120 gold covers the 30 that skin 3 costs, so this blocker hides early, and once hidden
        // it no longer checks.
        world.Create("Blocker").Add(new MoneyBlockCheker { SkinSelect = true });
        world.Create("Announcer").Add(new UnlockedAnnounce { announceS = world.Create("S"), announceL = world.Create("L") });
        world.Create("Rule").Add(new LevelUnlockSystem { level = 0, targetHigh = 100, unlockLevel = 1 });
        world.Run(120); // every path a frame takes runs once before the count

        var allocated = Allocations.In(() => world.Run(120));

        Assert.Equal(0, allocated);
        // The price of skin 3 on the label shows that the shop was really at work, so the zero
        // above does not come from frames that did nothing.
        Assert.Equal("x30", price.Text);
    }
}
