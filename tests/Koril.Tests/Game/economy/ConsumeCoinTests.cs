/*
 * Sends a moving body through a coin and checks the pickup: gold is added, a sound plays, the
 * animation trigger is set and the collider goes off at once, while the object itself is destroyed
 * half a second later. Coin places the pickup at x = 3, and Runner starts at x = 0 with the tag
 * under test. Frames last one FixedDelta, so physics moves on one step per frame. Worlds from
 * GoldScene are held by the owned field and released in Dispose.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class ConsumeCoinTests : IDisposable
{
    private readonly OwnedWorlds owned = new();

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Proj", true)]
    [InlineData("Untagged", false)]
    [InlineData("Death", false)]
    public void The_character_and_a_thrown_shuriken_pick_a_coin_up_and_nothing_else_does(string tag, bool picked)
    {
        var (world, gold) = GoldScene();
        var coin = Coin(world, gold, goldValue: 5);
        Runner(world, tag);

        // The 0.4 sphere meets the coin's near face at x = 2.1, after 0.21 s, and the coin goes
        // 0.5 s later. Forty steps must cover those 0.71 s, so a much shorter FixedDelta needs
        // more steps.
        world.Run(40, world.Time.FixedDelta);

        Assert.Equal(picked ? 5 : 0, gold.goldEarned);
        Assert.Equal(picked ? 1 : 0, world.Audio.CountPlayed("MoneyGain"));
        // The animator has no controller, so there is no transition to use the trigger up before
        // it is read.
        Assert.Equal(picked, coin.Anim.IsTriggerSet("Get"));
        Assert.Equal(!picked, coin.Trigger.Enabled);
        Assert.Equal(picked, coin.Root.IsDestroyed);
    }

    [Fact]
    public void A_coin_counts_once_even_when_two_of_the_characters_colliders_reach_it_in_one_step_and_goes_half_a_second_later()
    {
        var (world, gold) = GoldScene();
        var coin = Coin(world, gold, goldValue: 3);
        var runner = Runner(world, "Player");
        var second = runner.CreateChild("Feet");
        second.Tag = Tags.Player;
        // Same centre and radius as the runner's own sphere, so both touch the coin in the same
        // step; counting per collider would give 6 instead of 3.
        second.Add(new SphereCollider { Radius = 0.4f });

        // -1 means not picked up yet; the loop stops at the step of the pickup so that the delay
        // is timed from there.
        var pickedAt = -1.0;
        for (var step = 0; step < 40 && pickedAt < 0; step++)
        {
            world.Tick(world.Time.FixedDelta);
            if (gold.goldEarned > 0) pickedAt = world.Time.ElapsedPrecise;
        }

        Assert.True(pickedAt > 0);
        Assert.False(coin.Trigger.Enabled);
        // 0.46 s and then 0.06 s put the two checks at 0.46 and 0.52 s, on either side of the half
        // second.
        world.RunFor(0.46f, world.Time.FixedDelta);
        Assert.False(coin.Root.IsDestroyed);
        world.RunFor(0.06f, world.Time.FixedDelta);
        Assert.True(coin.Root.IsDestroyed);

        // Back through the same place: nothing more.
        Assert.Equal(3, gold.goldEarned);
        Assert.Equal(1, world.Audio.CountPlayed("MoneyGain"));
    }

    [Fact]
    public void A_coin_into_a_nearly_full_count_stops_at_the_largest_count()
    {
        var (world, gold) = GoldScene();
        gold.goldEarned = int.MaxValue - 2;
        Coin(world, gold, goldValue: 5);
        Runner(world, "Player");

        world.Run(40, world.Time.FixedDelta);

        // A plain int addition would wrap to a negative count here, so the sum has to stop at the
        // top.
        Assert.Equal(int.MaxValue, gold.goldEarned);
    }

    [Fact]
    public void Without_a_gold_keeper_the_coin_is_still_taken_and_one_line_says_its_gold_is_lost()
    {
        using var world = Worlds.New();
        var coin = Coin(world, null, goldValue: 5);
        Runner(world, "Player");

        world.Run(80, world.Time.FixedDelta);

        Assert.True(coin.Root.IsDestroyed);
        Assert.Equal(1, world.Log.Count("no GoldManager in the scene"));
        Assert.Equal(0, world.ExceptionCount);
    }

    private (World World, GoldManager Gold) GoldScene()
    {
        // The owned field takes charge of this world, so the tests that call GoldScene do not
        // dispose it themselves.
        var (world, gold, _) = GoldManagerTests.Run(owned, goldEarned: 0);
        return (world, gold);
    }

    private static (SceneObject Root, Collider Trigger, Animator Anim) Coin(World world, GoldManager? gold, int goldValue)
    {
        var coin = world.Create("Coin", localPosition: new Vector3(3f, 1f, 0f));
        var trigger = coin.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true });
        var anim = coin.Add(new Animator());
        // Without a gold keeper the sounds are made separately, so that the keeper is the only
        // thing missing in that test.
        coin.Add(new ConsumeCoin
        {
            smanager = gold?.Smanager ?? GoldManagerTests.Sounds(world),
            goldValue = goldValue,
            trigger = trigger,
            coin = coin,
            anim = anim,
        });
        return (coin, trigger, anim);
    }

    // Runs through the coin at 10 units a second.
    private static SceneObject Runner(World world, string tag)
    {
        var runner = world.Create("Runner", localPosition: new Vector3(0f, 1f, 0f));
        runner.Tag = tag;
        // A kinematic body without gravity keeps its velocity and its height of 1, which is the
        // height of the coin.
        runner.Add(new Body { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(10f, 0f, 0f);
        runner.Add(new SphereCollider { Radius = 0.4f });
        return runner;
    }

    public void Dispose() => owned.Dispose();
}
