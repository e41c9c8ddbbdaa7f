/*
 * Checks that each press of an addGold button puts 1000 in the purse, caps the sum at
 * int.MaxValue, and without a progress record only logs.
 */
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class addGoldTests
{
    [Fact]
    public void Each_press_adds_a_thousand_to_the_purse_and_asks_for_a_save()
    {
        using var world = Worlds.New();
        var purse = StillRecord(world, gold: 25);
        var button = world.Create("FreeGold").Add(new addGold());

        button.addingGold();
        Assert.Equal(1025, purse.theGold);
        Assert.Equal(1, purse.SandL);

        button.addingGold();
        Assert.Equal(2025, purse.theGold);
    }

    /// <summary>
    /// Two presses per case. From int.MaxValue - 999 the first press would already land one past
    /// the largest int, so it must clamp and the second must leave it there. The int.MinValue row
    /// catches a headroom check written as int.MaxValue - gold, which itself overflows for a
    /// negative purse.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 999, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2000)]
    public void The_purse_fills_up_to_the_largest_purse_and_no_further(int gold, int after)
    {
        using var world = Worlds.New();
        var purse = StillRecord(world, gold: gold);
        var button = world.Create("FreeGold").Add(new addGold());

        button.addingGold();
        button.addingGold();

        Assert.Equal(after, purse.theGold);
    }

    [Fact]
    public void Without_a_progress_record_nothing_is_added_and_one_line_says_so()
    {
        using var world = Worlds.New();
        var button = world.Create("FreeGold").Add(new addGold());

        button.addingGold();
        button.addingGold();

        Assert.Equal(1, world.Log.Count("addGold on 'FreeGold'"));
        Assert.Equal(0, world.ExceptionCount);
    }
}
