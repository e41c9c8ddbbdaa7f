/*
 * Checks how BuySkin buys, grants and draws skins, against a progress record that the tests set up
 * and read back. In the record theGold is the money and theSkinsUnlock holds a state per skin: 0
 * locked, 1 owned, 2 gained but not announced, 3 gained again. SandL carries a request to the
 * storage side: 1 to save, 2 to reload, 0 for nothing. The worn skin set in the record is the one
 * that a purchase or a grant acts on.
 */
using Koril.Game.Economy;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Economy;

/// <summary>
/// xUnit never runs tests of the same collection in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BuySkinTests
{
    [Theory]
    [InlineData(70, 0, 0, 2, 1)]     // exactly the price
    [InlineData(100, 0, 30, 2, 1)]
    [InlineData(69, 0, 69, 0, 2)]    // one short: refused, the stored progress is reloaded
    [InlineData(0, 0, 0, 0, 2)]
    [InlineData(100, 1, 30, 2, 1)]   // the operation itself does not look at ownership; the shop offers Wear there instead
    public void A_direct_purchase_pays_the_price_and_marks_the_skin_new_or_changes_nothing(int gold, int state, int goldAfter, int stateAfter, int request)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world, gold, worn: 7);
        record.theSkinsUnlock[7] = state;
        SkinFixture.Browser(world);
        var buy = world.Create("Buy").Add(new BuySkin());

        buy.buySkin();

        // The skin costs 70: 100 leaves 30, and 69 is refused with gold and state untouched.
        // Comparing one tuple shows all three values when a case fails.
        Assert.Equal((goldAfter, stateAfter, request), (record.theGold, record.theSkinsUnlock[7], record.SandL));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 3)] // gained but not announced yet: the second copy is an extra one
    [InlineData(3, 3)]
    public void A_grant_makes_a_locked_skin_new_and_a_had_one_extra(int state, int after)
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world, worn: 9);
        record.theSkinsUnlock[9] = state;
        var browser = SkinFixture.Browser(world);
        var buy = world.Create("Buy").Add(new BuySkin());

        buy.unlockSkin();

        Assert.Equal(after, record.theSkinsUnlock[9]);
        Assert.Equal(9, buy.skinId);
        Assert.Equal(1, record.SandL);
        // A grant also dresses the displayed player in the skin.
        Assert.Same(browser.korilSkins[9]!.skinsPool, browser.player!.MainTexture);
    }

    [Fact]
    public void A_gain_left_on_for_a_second_frame_turns_a_fresh_skin_into_an_extra_one()
    {
        using var world = Worlds.New();
        var record = SkinFixture.Record(world, worn: 12);
        SkinFixture.Browser(world);
        world.Create("Buy").Add(new BuySkin());
        var gain = world.Create("Gain");
        // Switched off before the component is added, so that the gain starts only with
        // SetActive(true) below.
        gain.SetActive(false);
        gain.Add(new skinGain());

        gain.SetActive(true);
        world.Tick(Worlds.Frame);
        Assert.Equal(2, record.theSkinsUnlock[12]);

        // The gain grants once in every frame it is active: 0 becomes 2 in the first, 2 becomes 3
        // in the second. Whoever shows it has to switch it off after one frame.
        world.Tick(Worlds.Frame);
        Assert.Equal(3, record.theSkinsUnlock[12]);
    }

    [Fact]
    public void The_random_reveal_wears_a_skin_of_the_pool_and_shows_its_icon_without_saving()
    {
        using var world = Worlds.New(seed: 11);
        var record = SkinFixture.Record(world, worn: 0);
        var browser = SkinFixture.Browser(world);
        var icon = world.Create("Icon").Add(new UiImage());
        var buy = world.Create("Buy").Add(new BuySkin { ui = icon });

        var drawn = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            buy.RandomSkinDisplay();
            Assert.Equal(buy.skinId, record.theSkins);
            Assert.Same(browser.korilSkins[buy.skinId]!.skinsIcon, icon.Sprite);
            drawn.Add(buy.skinId);
        }

        // Neither the basic skin nor the shared one comes out of the pool; every other one does.
        Assert.Equal(Enumerable.Range(1, 30), drawn.Order());
        Assert.Equal(0, record.SandL);
        // Being worn in the reveal unlocks nothing; only a later grant changes these states.
        Assert.All(record.theSkinsUnlock.Skip(1).Take(31), s => Assert.Equal(0, s));
    }

    [Fact]
    public void The_draw_favours_rarities_as_one_to_a_half_a_fifth_and_a_tenth()
    {
        using var world = Worlds.New(seed: 2024);
        SkinFixture.Record(world);
        // Skin 0 only fills the first place: the draw below runs from 1 up to but not including 5,
        // so its count must stay 0.
        string[] rarities = ["Common", "Common", "Uncommon", "Rare", "Legend"];
        SkinFixture.Browser(world, SkinFixture.Skins(5, i => rarities[i]));
        var buy = world.Create("Buy").Add(new BuySkin());

        const int draws = 40_000;
        var counts = new int[5];
        for (int i = 0; i < draws; i++) counts[buy.Randomize(1, 5)]++;

        double[] weights = [0, 1, 0.5, 0.2, 0.1];
        for (int i = 1; i < 5; i++)
        {
            // The weights 1, 0.5, 0.2 and 0.1 add up to 1.8, so 40,000 draws should give about
            // 22,222, 11,111, 4,444 and 2,222.
            double p = weights[i] / 1.8;
            double expected = draws * p;
            double sd = Math.Sqrt(draws * p * (1 - p));
            // The margin is five binomial standard deviations, for the rarest skin about 229 draws
            // either way: wide enough for chance, too narrow for wrong weights.
            Assert.InRange(counts[i], expected - 5 * sd, expected + 5 * sd);
        }

        Assert.Equal(0, counts[0]);
    }

    [Fact]
    public void Purchases_on_a_skin_off_the_list_change_nothing()
    {
        using var world = Worlds.New();
        // 500 would cover the price, so the refusal can only come from the skin. The unlock array
        // reaches index 40 although the list of skins does not.
        var record = SkinFixture.Record(world, gold: 500, worn: 40);
        var browser = SkinFixture.Browser(world);
        var buy = world.Create("Buy").Add(new BuySkin());
        browser.selectedSkin = 40;

        buy.buySkin();
        buy.unlockSkin();

        Assert.Equal(500, record.theGold);
        Assert.Equal(0, record.theSkinsUnlock[40]);
        Assert.Equal(0, record.SandL);
        Assert.Equal(0, world.ExceptionCount);
    }
}
