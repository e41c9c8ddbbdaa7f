/*
 * Checks the cover that blocks a buy button while theGold is below requereGold. The blocker
 * decides in its own frame, so the tests set purse and price, tick the world and then read whether
 * its object is still active. With SkinSelect on, the price comes from the selected skin.
 */
using Koril.Game.Economy;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class MoneyBlockChekerTests
{
    [Theory]
    [InlineData(99, 100, true)]
    [InlineData(100, 100, false)] // equal gold is enough
    [InlineData(101, 100, false)]
    [InlineData(0, 0, false)]
    public void The_blocker_covers_its_button_while_the_purse_is_short(int gold, int needed, bool covered)
    {
        using var world = Worlds.New();
        SkinFixture.Record(world, gold);
        var blocker = world.Create("Blocker").Add(new MoneyBlockCheker { requereGold = needed });

        world.Tick(Worlds.Frame);

        Assert.Equal(covered, blocker.Object.ActiveSelf);
    }

    [Fact]
    public void A_blocker_on_the_browser_follows_the_selected_price_and_once_hidden_stays_hidden()
    {
        using var world = Worlds.New();
        SkinFixture.Record(world, gold: 50);
        SkinFixture.Browser(world);
        var select = world.Create("Slot").Add(new SkinSelect());
        var blocker = world.Create("Blocker").Add(new MoneyBlockCheker { SkinSelect = true });

        select.SelectSkin(10); // priced 100
        world.Tick(Worlds.Frame);
        Assert.True(blocker.Object.ActiveSelf);
        // The test never sets requereGold, so the 100 was taken from skin 10.
        Assert.Equal(100, blocker.requereGold);

        select.SelectSkin(4); // priced 40
        world.Tick(Worlds.Frame);
        Assert.False(blocker.Object.ActiveSelf);

        // Hidden, it no longer checks: the scene shows it again when it needs it.
        select.SelectSkin(10);
        world.Tick(Worlds.Frame);
        Assert.False(blocker.Object.ActiveSelf);
        // An inactive object gets no frames, so it has to be switched on from outside before it
        // can compare 50 gold with 100 again.
        blocker.Object.SetActive(true);
        world.Tick(Worlds.Frame);
        Assert.True(blocker.Object.ActiveSelf);
    }
}
