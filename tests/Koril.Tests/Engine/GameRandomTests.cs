/*
 * Pins down the ranges and the repeatability of GameRandom: integer draws leave out the upper end,
 * while float draws may return it. Every generator gets a fixed seed, so a result does not change
 * between runs.
 */
using Koril.Platform;

namespace Koril.Tests.Engine;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 6)]
    [InlineData(-2, 2)]
    public void Integer_draws_cover_min_to_max_minus_one(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        // Set equality checks both directions: nothing outside the range and nothing missing. For
        // -2 and 2 the set is -2, -1, 0, 1.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void An_integer_draw_between_equal_ends_returns_that_end()
    {
        // With the upper end left out this range is empty, so equal ends are a case of their own.
        Assert.Equal(4, new GameRandom(1).Range(4, 4));
    }

    [Fact]
    public void Float_draws_stay_within_both_ends_inclusive()
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 5000; i++)
        {
            var v = random.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
        }

        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.NotEqual(new GameRandom(1).Range(0, 1_000_000), new GameRandom(2).Range(0, 1_000_000));
    }
}
