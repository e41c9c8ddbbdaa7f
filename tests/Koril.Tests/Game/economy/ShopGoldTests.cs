/*
 * Checks the shop's purse label. In its own frame ShopGold writes an "x" and the purse's gold into
 * the TextLabel on its goldText object, so a purchase changes the record at once and the label one
 * frame later. The other tests cover quiet frames and a world that has no record.
 */
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class ShopGoldTests
{
    [Fact]
    public void The_purse_label_follows_a_purchase_on_the_next_frame()
    {
        using var world = Worlds.New();
        StillRecord(world, gold: 1200);
        var text = world.Create("GoldText");
        var label = text.Add(new TextLabel());
        world.Create("Shop").Add(new ShopGold { goldText = text });
        var spender = world.Create("BuyButton").Add(new MoneySpender());

        world.Tick(Worlds.Frame);
        Assert.Equal("x1200", label.Text);

        spender.SpendMoney(500);
        // The purse already holds 700 here; the purchase itself does not touch the label.
        Assert.Equal("x1200", label.Text);
        world.Tick(Worlds.Frame);
        Assert.Equal("x700", label.Text);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var world = Worlds.New();
        StillRecord(world, gold: 31337);
        var text = world.Create("GoldText");
        text.Add(new TextLabel());
        world.Create("Shop").Add(new ShopGold { goldText = text });
        world.Run(120); // every path a frame takes runs once before the count

        var allocated = Allocations.In(() => world.Run(120));

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Without_a_progress_record_the_label_is_left_alone_and_one_line_says_so()
    {
        using var world = Worlds.New();
        var text = world.Create("GoldText");
        // No amount of gold gives "x?", so finding it unchanged shows that nothing was written.
        var label = text.Add(new TextLabel { Text = "x?" });
        world.Create("Shop").Add(new ShopGold { goldText = text });

        world.Run(5);

        Assert.Equal("x?", label.Text);
        // Five frames pass without a record, yet the line is logged once.
        Assert.Equal(1, world.Log.Count("ShopGold on 'Shop'"));
        Assert.Equal(0, world.ExceptionCount);
    }
}
