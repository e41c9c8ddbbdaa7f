using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class addGoldTests
{
    public addGoldTests() => GameInfoKoril.Instance = null;

    [Fact]
    public void Each_press_adds_a_thousand_to_the_purse_and_asks_for_a_save()
    {
        var world = Worlds.New();
        var purse = new GameInfoKoril { theGold = 25 };
        GameInfoKoril.Instance = purse;
        var button = world.Create("FreeGold").Add(new addGold());

        button.addingGold();
        Assert.Equal(1025, purse.theGold);
        Assert.Equal(1, purse.SandL);

        button.addingGold();
        Assert.Equal(2025, purse.theGold);
    }

    [Theory]
    [InlineData(int.MaxValue - 999, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2000)]
    public void The_purse_fills_up_to_the_largest_purse_and_no_further(int gold, int after)
    {
        var world = Worlds.New();
        var purse = new GameInfoKoril { theGold = gold };
        GameInfoKoril.Instance = purse;
        var button = world.Create("FreeGold").Add(new addGold());

        button.addingGold();
        button.addingGold();

        Assert.Equal(after, purse.theGold);
    }

    [Fact]
    public void Without_a_progress_record_nothing_is_added_and_one_line_says_so()
    {
        var world = Worlds.New();
        var button = world.Create("FreeGold").Add(new addGold());

        button.addingGold();
        button.addingGold();

        Assert.Equal(1, world.Log.Count("addGold on 'FreeGold'"));
        Assert.Equal(0, world.ExceptionCount);
    }
}
