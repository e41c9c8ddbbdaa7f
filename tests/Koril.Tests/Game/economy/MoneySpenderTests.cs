/*
 * Checks that MoneySpender takes an amount out of the progress record, asks for a save through
 * SandL and keeps the result inside the int range. SpendMoney acts when it is called, so the first
 * two tests run no frames. The last test presses before a record exists, then spends through the
 * same component once there is one.
 */
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class MoneySpenderTests
{
    [Theory]
    [InlineData(1000, 300, 700)]
    [InlineData(300, 300, 0)]
    [InlineData(100, 300, -200)] // no check here: the purchase blocker over the button guards the purse
    [InlineData(50, 0, 50)]
    public void Spending_takes_the_amount_from_the_purse_and_asks_for_a_save(int gold, int spend, int left)
    {
        using var world = Worlds.New();
        var purse = StillRecord(world, gold);
        var spender = world.Create("BuyButton").Add(new MoneySpender());

        spender.SpendMoney(spend);

        Assert.Equal(left, purse.theGold);
        Assert.Equal(1, purse.SandL);
    }

    /// <summary>
    /// In the second row 0 - int.MinValue is 2147483648, one more than an int can hold, so the
    /// result stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue + 10, 100, int.MinValue)]
    [InlineData(0, int.MinValue, int.MaxValue)]
    [InlineData(-5, int.MaxValue, int.MinValue)]
    public void Spending_stops_at_the_ends_of_the_purse_instead_of_wrapping(int gold, int spend, int left)
    {
        using var world = Worlds.New();
        var purse = StillRecord(world, gold: gold);
        var spender = world.Create("BuyButton").Add(new MoneySpender());

        spender.SpendMoney(spend);

        Assert.Equal(left, purse.theGold);
    }

    [Fact]
    public void A_press_without_a_progress_record_spends_nothing_then_or_later()
    {
        using var world = Worlds.New();
        var spender = world.Create("BuyButton").Add(new MoneySpender());

        spender.SpendMoney(10);
        spender.SpendMoney(10);

        // The record that turns up afterwards owes nothing for the presses it missed, and is spent from as usual.
        var purse = StillRecord(world, gold: 100);
        // This frame gives a remembered press the chance to be taken late, which would show as
        // less than 100 gold.
        world.Run(1);
        Assert.Equal(100, purse.theGold);
        Assert.Equal(0, purse.SandL);

        spender.SpendMoney(10);
        Assert.Equal(90, purse.theGold);
        Assert.Equal(1, purse.SandL);
        Assert.Equal(0, world.ExceptionCount);
    }
}
