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

    [Fact]
    public void Without_a_progress_record_nothing_is_spent_and_one_line_says_so()
    {
        using var world = Worlds.New();
        var spender = world.Create("BuyButton").Add(new MoneySpender());

        spender.SpendMoney(10);
        spender.SpendMoney(10);

        Assert.Equal(1, world.Log.Count("MoneySpender on 'BuyButton'"));
    }
}
