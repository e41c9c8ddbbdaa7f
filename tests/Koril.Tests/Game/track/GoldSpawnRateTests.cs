/*
 * Checks the random choice that keeps or drops a pickup. A pickup draws a whole number from 0 to
 * rate and stays active only if it drew rate itself; the number stays readable in RandomNum.
 */
using Koril.Game.Track;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class GoldSpawnRateTests
{
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 0.5)]
    [InlineData(3, 0.25)]
    public void A_pickup_is_kept_with_a_chance_of_one_in_rate_plus_one(int rate, double share)
    {
        const int Pickups = 4000;
        // The fixed seed makes the draws repeatable, so the 0.03 tolerance on the shares gives the
        // same verdict on each run.
        using var world = Worlds.New(seed: 21);
        var rates = new List<GoldSpawnRate>();
        for (var i = 0; i < Pickups; i++) rates.Add(world.Create("Coin" + i).Add(new GoldSpawnRate { rate = rate }));

        world.Run(2);

        var kept = rates.Where(r => r.Object.ActiveSelf).ToList();
        Assert.InRange(kept.Count / (double)Pickups, share - 0.03, share + 0.03);
        Assert.All(kept, r => Assert.Equal(rate, r.RandomNum));
        // At rate 0 the only draw is 0, which keeps the pickup, so there is nothing dropped to
        // check here.
        Assert.All(rates.Except(kept), r => Assert.InRange(r.RandomNum, 0, rate - 1));

        // Every value from 0 to rate comes up, each about as often.
        for (var n = 0; n <= rate; n++) Assert.InRange(rates.Count(r => r.RandomNum == n) / (double)Pickups, 1.0 / (rate + 1) - 0.03, 1.0 / (rate + 1) + 0.03);
    }

    [Fact]
    public void The_decision_is_made_once_so_showing_a_dropped_pickup_again_keeps_it()
    {
        using var world = Worlds.New(seed: 4);
        var rates = Enumerable.Range(0, 40).Select(i => world.Create("Coin" + i).Add(new GoldSpawnRate { rate = 3 })).ToList();
        world.Run(1);
        var dropped = rates.First(r => !r.Object.ActiveSelf);
        var drawn = dropped.RandomNum;

        dropped.Object.SetActive(true);
        world.Run(2);

        Assert.True(dropped.Object.ActiveSelf);
        // A second draw could keep the pickup by luck, one time in four. It would then hold 3,
        // whereas a dropped one holds 0 to 2, so the unchanged number rules that out.
        Assert.Equal(drawn, dropped.RandomNum);
    }
}
