/*
 * Drives the shop from outside: a test builds the main menu in a seeded world, sets gold and skin
 * states on the player's record, presses buttons and then reads back the record, the panel and the
 * ninja's mesh. OpenShop starts most tests, and Click and Dismiss each run a few frames so that
 * the game can react before anything is asserted. Scene code is reached through static instances,
 * so the record must be fetched after the scene is built. Later tests leave the buttons for the
 * drawing odds, the rendered icons and the moment at which the shop is built.
 */
using Koril.Game;
using Koril.Game.Art;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The shop over the main menu, played through its buttons as a player would.</summary>
[Collection(GameCollection.Name)]
public class ShopTests
{
    /// <summary>
    /// Indexes into SkinCatalog.Skins, also used in the slot names. The tests rely on what the
    /// catalogue holds there: Ember and Lime are sold for gold, with Ember at 150 or less and Lime
    /// above it, while Oni is earned by a highscore. Reordering or repricing the list can break
    /// them.
    /// </summary>
    private const int Ember = 1;
    private const int Lime = 9;
    private const int Oni = 21;

    // The menu with a purse and the given skin states, the shop open.
    private static World OpenShop(int gold, Action<GameInfoKoril>? setUp = null)
    {
        // The fixed seed makes the mystery draws repeat from run to run.
        var world = new World(new WorldOptions { Seed = 11, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(SceneNames.MainMenu);
        var record = GameInfoKoril.Instance!;
        // Gold and states go in after the scene has made the record but before the first frame, so
        // what is built during the three frames already sees them.
        record.theGold = gold;
        setUp?.Invoke(record);
        world.Run(3);
        // The caller's using only takes over once the world is returned, so a failure in here has
        // to dispose of it first.
        try
        {
            // The menu button and the shop's own root are both named "Shop"; the component tells
            // them apart.
            var open = world.Objects.First(o => o.Name == "Shop" && o.GetComponent<UiButton>() != null).GetComponent<UiButton>()!;
            Click(world, open);
            Assert.True(Shop(world).ActiveSelf);
        }
        catch
        {
            world.Dispose();
            throw;
        }

        return world;
    }

    /// <summary>
    /// Also finds the shop while it is closed, which lets tests assert that ActiveSelf is false.
    /// </summary>
    private static SceneObject Shop(World world) => world.Objects.First(o => o.Name == "Shop" && o.GetComponent<ShopView>() != null);

    // A button of the shop (the panel, or the mystery card's); the menu has buttons of the same names elsewhere.
    private static UiButton Button(World world, string name) =>
        Shop(world).GetComponentsInChildren<UiButton>(includeInactive: true).FirstOrDefault(b => b.Object.Name == name)
        ?? throw new InvalidOperationException("the shop has no button " + name);

    private static SceneObject Named(World world, string name) => world.Objects.First(o => o.Name == name);

    /// <summary>
    /// Presses the screen at the button's centre, as a pointer would. Tests that must reach a
    /// hidden, covered or disabled button call its Click method directly instead.
    /// </summary>
    private static void Click(World world, UiButton button)
    {
        world.Press(UiScenes.CenterOf(world, button));
        world.Run(2);
    }

    private static void Choose(World world, int skin) => Click(world, Button(world, "Slot " + skin));

    /// <summary>
    /// Compared by reference with a catalogue mesh, which shows what the ninja wears on screen
    /// whatever the record says.
    /// </summary>
    private static Mesh? HeroHead(World world) =>
        world.FindComponent<SkinSelection>()!.Headmesh!.Mesh;

    private static UnlockedAnnounce Announcer(World world) => world.FindComponent<UnlockedAnnounce>()!;

    /// <summary>
    /// Title and detail are found by position, children 2 and 3 of the message, so reordering its
    /// children breaks both readers.
    /// </summary>
    private static string AnnouncedTitle(World world) => Announcer(world).announceS!.GetChild(2).GetComponent<TextLabel>()!.Text;

    private static string AnnouncedDetail(World world) => Announcer(world).announceS!.GetChild(3).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The key is down for one frame and then released, so that a later Dismiss counts as a new
    /// press.
    /// </summary>
    private static void Dismiss(World world)
    {
        world.Input.KeyPressed(Key.Enter);
        world.Run(1);
        world.Input.KeyReleased(Key.Enter);
        world.Run(2);
    }

    /// <summary>
    /// Gives the whole pool one state, so a test knows whether a draw is fresh (0) or a duplicate
    /// (1) without knowing which skin comes out. PoolEnd itself is outside the pool.
    /// </summary>
    private static void LockPool(GameInfoKoril record, int state)
    {
        for (var i = SkinCatalog.PoolStart; i < SkinCatalog.PoolEnd; i++) record.theSkinsUnlock[i] = state;
    }

    /// <summary>
    /// One row for each way a skin can stand. At most one of Buy, Worn and Claim shows, and the
    /// share reward shows none, leaving only its hint. The purse of 5000 keeps lack of gold out of
    /// the question.
    /// </summary>
    [Theory]
    [InlineData("a locked skin gold buys", Ember, 0, true, false, false)]
    [InlineData("an owned skin", Ember, 1, false, true, false)]
    [InlineData("a skin a highscore opens", Oni, 0, false, false, true)]
    [InlineData("the skin sharing gives", SkinCatalog.ShareReward, 0, false, false, false)]
    public void The_panel_offers_what_the_chosen_skin_allows(string what, int skin, int state, bool buy, bool worn, bool claim)
    {
        using var world = OpenShop(5000, r => r.theSkinsUnlock[skin] = state);
        Choose(world, skin);

        var view = world.FindComponent<ShopView>()!;
        Assert.True(buy == view.buy!.ActiveInHierarchy, $"{what}: Buy");
        Assert.True(worn == view.worn!.ActiveInHierarchy, $"{what}: Worn");
        Assert.True(claim == view.claim!.ActiveInHierarchy, $"{what}: Claim");
        Assert.Equal(SkinCatalog.Skins[skin].name, world.FindComponent<SkinConfirm>()!.SkinNameText!.GetComponent<TextLabel>()!.Text);
        // Only the start is compared, so the panel may add text after the catalogue's hint.
        if (!buy && !worn) Assert.StartsWith(SkinCatalog.Hint(skin), view.hintText!.Text);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_0_announces_the_skin_and_it_stays_worn_after_the_shop()
    {
        // The purse equals the price, the lowest amount that must still be accepted; a "greater
        // than" check in the shop would fail here.
        var price = SkinCatalog.Skins[Ember].price;
        using var world = OpenShop(price);
        Choose(world, Ember);
        Click(world, Button(world, "Buy"));

        var record = GameInfoKoril.Instance!;
        // The gold has to be gone while the message is still up, not only once it is dismissed.
        Assert.Equal(0, record.theGold);
        Assert.True(Announcer(world).announceS!.ActiveSelf);
        Assert.Equal(UnlockedAnnounce.NewSkin, AnnouncedTitle(world));
        Assert.Equal("Ember", AnnouncedDetail(world));
        Dismiss(world);

        Assert.False(Announcer(world).announceS!.ActiveSelf);
        Click(world, Button(world, "Back"));
        Assert.False(Shop(world).ActiveSelf);
        // Read after the shop has closed, since closing puts the worn skin back on and could undo
        // a purchase that was only previewed.
        Assert.Equal(1, record.SkinState(Ember));
        Assert.Equal(Ember, record.theSkins);
        Assert.Same(SkinCatalog.Skins[Ember].head, HeroHead(world));
    }

    [Fact]
    public void A_bought_skin_is_never_paid_for_again_even_by_a_press_left_over_on_the_buy_button()
    {
        var price = SkinCatalog.Skins[Ember].price;
        // Enough for three purchases, so a second payment would go through and show: one purchase
        // leaves 2 * price, two would leave only price.
        using var world = OpenShop(3 * price);
        Choose(world, Ember);
        var buy = Button(world, "Buy");
        Click(world, buy);
        Dismiss(world);

        Assert.False(buy.Object.ActiveInHierarchy);
        Assert.True(world.FindComponent<ShopView>()!.worn!.ActiveInHierarchy);
        // A keyboard press that reaches the button in the frame it goes.
        buy.Click();
        world.Run(2);
        Assert.Equal(2 * price, GameInfoKoril.Instance!.theGold);
        Assert.Equal(1, GameInfoKoril.Instance.SkinState(Ember));
    }

    [Fact]
    public void Leaving_the_shop_after_previewing_a_locked_skin_puts_the_worn_one_back_on()
    {
        // With no gold Lime can only be previewed. Choosing owned Ember changes theSkins, while
        // choosing Lime changes just the mesh, and closing must bring the two back together.
        using var world = OpenShop(0, r => r.theSkinsUnlock[Ember] = 1);
        Choose(world, Ember); // owned: worn from now on
        Choose(world, Lime);  // locked: only tried on
        Assert.Same(SkinCatalog.Skins[Lime].head, HeroHead(world));

        world.Input.KeyPressed(Key.Escape);
        world.Run(1);
        world.Input.KeyReleased(Key.Escape);
        world.Run(2);

        Assert.False(Shop(world).ActiveSelf);
        // Escape must close the shop alone; the same key press may not also open the menu's quit
        // prompt.
        Assert.False(Named(world, "Quit Prompt").ActiveSelf);
        Assert.Equal(Ember, GameInfoKoril.Instance!.theSkins);
        Assert.Same(SkinCatalog.Skins[Ember].head, HeroHead(world));
    }

    [Fact]
    public void The_buy_blocker_covers_a_dear_skin_chosen_after_a_cheap_one()
    {
        using var world = OpenShop(150);
        // The blocker is the last child of the Buy button. Choosing Ember first hides it, so the
        // second choice shows that it is worked out again for each skin.
        var blocker = Button(world, "Buy").Object.GetChild(Button(world, "Buy").Object.ChildCount - 1);
        Choose(world, Ember);
        Assert.False(blocker.ActiveSelf);

        Choose(world, Lime);

        Assert.True(blocker.ActiveSelf, "a blocker hidden by a cheap skin must come back for one the purse can't pay");
        Assert.Equal(ShopPanel.ShortText, blocker.GetComponentInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void A_mystery_skin_pays_its_price_and_grants_one_fresh_skin_once_announced_as_new_when_the_card_lands()
    {
        // The purse holds exactly one draw and the pool is all locked, so the gold must end at 0
        // and the drawn skin must be new.
        using var world = OpenShop(ShopPanel.MysteryPrice, r => LockPool(r, 0));
        var record = GameInfoKoril.Instance!;
        var reveal = world.FindComponent<SkinReveal>()!;
        Click(world, Button(world, "Random"));

        Assert.Equal(0, record.theGold);
        var drawn = reveal.buy!.skinId;
        // InRange includes both ends, hence PoolEnd - 1 for an exclusive PoolEnd.
        Assert.InRange(drawn, SkinCatalog.PoolStart, SkinCatalog.PoolEnd - 1);
        // State 2 marks a skin that is granted but not yet announced. It becomes 1 once the card
        // has landed and the message is shown.
        Assert.Equal(2, record.SkinState(drawn));
        Assert.False(reveal.gain!.ActiveSelf);
        Assert.True(reveal.panel!.ActiveSelf);

        // The card spins with the announcer held, then lands and the announcer tells.
        world.RunFor(0.5f);
        Assert.False(Announcer(world).announceS!.ActiveSelf);
        // Together with the half second already run, this ends one second after the spin and
        // landing times have passed.
        world.RunFor(reveal.spinSeconds + reveal.landSeconds + 0.5f);
        Assert.False(reveal.panel.ActiveSelf);
        Assert.Equal(UnlockedAnnounce.NewSkin, AnnouncedTitle(world));
        Assert.Equal(SkinCatalog.Skins[drawn].name, AnnouncedDetail(world));
        Assert.Equal(1, record.SkinState(drawn));
        Assert.Equal(drawn, record.theSkins);
    }

    [Fact]
    public void A_mystery_skin_already_owned_comes_back_as_an_extra_paying_half_its_price()
    {
        // Every pool skin is owned, so any draw is a duplicate. The purse falls to 0 and then gets
        // half the drawn skin's price, in whole gold: a price of 75 would pay back 37.
        using var world = OpenShop(ShopPanel.MysteryPrice, r => LockPool(r, 1));
        var reveal = world.FindComponent<SkinReveal>()!;
        Click(world, Button(world, "Random"));
        var drawn = reveal.buy!.skinId;
        world.RunFor(reveal.spinSeconds + reveal.landSeconds + 0.5f);

        Assert.Equal(UnlockedAnnounce.ExtraSkin, AnnouncedTitle(world));
        Assert.Equal(SkinCatalog.Skins[drawn].price / 2, GameInfoKoril.Instance!.theGold);
    }

    [Fact]
    public void The_mystery_skin_is_covered_and_refused_below_its_price()
    {
        using var world = OpenShop(ShopPanel.MysteryPrice - 1);
        var random = Button(world, "Random");
        Assert.True(random.Object.GetChild(random.Object.ChildCount - 1).ActiveSelf);

        // Calls the purchase directly, past the cover, so the refusal has to come from the
        // purchase itself. One gold short must leave the purse untouched and the card hidden.
        world.FindComponent<SkinReveal>()!.Purchase();
        world.Run(2);

        Assert.Equal(ShopPanel.MysteryPrice - 1, GameInfoKoril.Instance!.theGold);
        Assert.False(world.FindComponent<SkinReveal>()!.panel!.ActiveSelf);
    }

    /// <summary>
    /// The mark has to be beaten, not just reached: 1500 leaves Oni locked and 1501 opens it.
    /// </summary>
    [Theory]
    [InlineData(1500, false)]
    [InlineData(1501, true)]
    public void A_highscore_skin_is_claimed_in_the_shop_only_with_a_score_above_its_mark(int high, bool claimable)
    {
        using var world = OpenShop(0, r =>
        {
            r.theHigh[ModeIndices.Endless] = high;
            r.theLevel[ModeIndices.Backup] = 1; // told already, so no message covers the menu
        });
        Choose(world, Oni);
        var claim = Button(world, "Claim");
        Assert.Equal(claimable, claim.Interactable);

        // Called even when the button is not interactable, to show that a claim below the mark
        // changes no state and brings up no message.
        claim.Click();
        world.Run(3);

        Assert.Equal(claimable ? 1 : 0, GameInfoKoril.Instance!.SkinState(Oni));
        Assert.Equal(claimable, Announcer(world).announceS!.ActiveSelf);
    }

    [Fact]
    public void The_odds_shown_are_those_of_the_pool_and_the_draw_keeps_to_them()
    {
        // One entry per rarity, holding the chance that a draw gives any skin of that rarity;
        // together they must make 1.
        var odds = BuySkin.Odds(SkinCatalog.Skins, SkinCatalog.PoolStart, SkinCatalog.PoolEnd);
        Assert.Equal(1.0, odds.Sum(o => o.Chance), 9);

        using var world = OpenShop(0);
        foreach (var (rarity, chance) in odds)
        {
            // The parent's name narrows the search to the odds table. In each cell, child 1 holds
            // the percentage.
            var cell = world.Objects.First(o => o.Name == rarity && o.Parent?.Name == "Odds");
            Assert.Equal(ShopPanel.Percent(chance), cell.GetChild(1).GetComponent<TextLabel>()!.Text);
        }

        // The same numbers come out of the draw itself, over the real list, on a seeded generator.
        var buy = world.FindComponent<SkinReveal>()!.buy!;
        var counts = new Dictionary<string, int>();
        const int draws = 40_000;
        for (var i = 0; i < draws; i++)
        {
            var rarity = SkinCatalog.Skins[buy.Randomize(SkinCatalog.PoolStart, SkinCatalog.PoolEnd)].rarity;
            counts[rarity] = counts.GetValueOrDefault(rarity) + 1;
        }

        // With 40,000 draws the standard deviation of a share is at most 0.0025, so the 0.015
        // margin is six times that and still catches a wrong weight. A rarity that was never drawn
        // counts as 0.
        foreach (var (rarity, chance) in odds) Assert.InRange(counts.GetValueOrDefault(rarity) / (double)draws, chance - 0.015, chance + 0.015);
    }

    [Fact]
    public void Odds_weigh_each_skin_by_one_over_its_rarity_and_ignore_skins_outside_the_pool()
    {
        // The range 1 to 4 takes indexes 1, 2 and 3. Counting the outer Legend and Common too
        // would make the total 2.4 and Common 2 / 2.4, about 0.83 instead of 0.77.
        var skins = new[] { "Legend", "Common", "Legend", "Rare", "Common" }.Select(r => new KorilSkin { rarity = r }).ToArray();

        var odds = BuySkin.Odds(skins, 1, 4).ToDictionary(o => o.Rarity, o => o.Chance);

        // Common 1, Legend 1/10, Rare 1/5 over a total of 1.3.
        Assert.Equal(1 / 1.3, odds["Common"], 9);
        Assert.Equal(0.1 / 1.3, odds["Legend"], 9);
        Assert.Equal(0.2 / 1.3, odds["Rare"], 9);
        // A rarity missing from the pool is still listed, with chance 0; were it left out, this
        // lookup would throw.
        Assert.Equal(0, odds["Uncommon"]);
        // A small but real chance must not be shown as zero, which is kept for a chance of exactly
        // 0.
        Assert.Equal("<1%", ShopPanel.Percent(0.004));
        Assert.Equal("0%", ShopPanel.Percent(0));
    }

    [Fact]
    public void Each_skins_icon_is_its_dressed_ninja_on_a_clear_ground_and_no_two_are_alike()
    {
        var icons = SkinCatalog.Skins.Select(s => SkinIcon.Render(s)).ToArray();
        var seen = new HashSet<string>();
        foreach (var (icon, i) in icons.Select((t, i) => (t, i)))
        {
            var opaque = 0;
            for (var y = 0; y < icon.Height; y++)
            {
                for (var x = 0; x < icon.Width; x++) if (icon.GetPixel(x, y).A > 0.5f) opaque++;
            }

            // Under 12% opaque means a nearly blank picture, and over 70% a filled background. The
            // corner pixel must be fully clear as well.
            Assert.InRange(opaque / (double)(icon.Width * icon.Height), 0.12, 0.7);
            Assert.Equal(0f, icon.GetPixel(0, 0).A);
            // Add returns false for a hash already in the set, so identical pixels fail at the
            // later of the two skins.
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(icon.Pixels))), $"icon {i} looks like another");
        }
    }

    [Fact]
    public async Task The_drawn_icons_reach_the_slots_the_menu_already_shows_with_the_shop_closed()
    {
        using var world = OpenShop(0);
        Click(world, Button(world, "Back"));
        // Waits for the drawing to finish, with a time limit so a stuck task fails the test
        // instead of hanging it. The two frames after it let the scene take the pictures over.
        var drawn = await SkinCatalog.DrawIcons().WaitAsync(TimeSpan.FromSeconds(60));
        world.Run(2);

        var slotIcon = Button(world, "Slot " + Lime).Object.GetChild(0).GetComponent<UiImage>()!.Sprite!.Texture!;
        // The slot and the catalogue share one texture object, so filling its pixels updates the
        // slot without replacing its sprite. The component that waited for the icons then switches
        // itself off.
        Assert.Same(SkinCatalog.Skins[Lime].skinsIcon!.Texture, slotIcon);
        Assert.Equal(drawn[Lime].Pixels, slotIcon.Pixels);
        Assert.False(world.FindComponent<Koril.Game.Presentation.IconsWhenReady>(i => i.targets.Contains(slotIcon))!.Enabled);
    }

    [Fact]
    public void The_shop_is_built_after_the_first_picture_but_a_press_in_that_first_frame_still_opens_it()
    {
        // OpenShop is not used because it runs three frames before pressing, by which time the
        // delayed build could be over.
        using var world = new World(new WorldOptions { Seed = 11, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(SceneNames.MainMenu);
        Assert.DoesNotContain(world.Objects, o => o.GetComponent<ShopView>() != null);
        world.Tick(Worlds.Frame);
        Assert.DoesNotContain(world.Objects, o => o.GetComponent<ShopView>() != null);
        // The ninja is dressed from the first picture all the same.
        Assert.NotNull(SkinSelection.Instance);

        var open = world.Objects.First(o => o.Name == "Shop" && o.GetComponent<UiButton>() != null).GetComponent<UiButton>()!;
        Click(world, open);

        Assert.True(Shop(world).ActiveSelf);
        // The press has already brought the shop into being, so the further frames would expose a
        // delayed build that adds a second one.
        world.Run(5);
        Assert.Single(world.Objects, o => o.GetComponent<ShopView>() != null);
        Assert.Equal(0, world.ExceptionCount);
    }
}
