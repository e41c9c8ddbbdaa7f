/*
 * Checks the generator that lays pooled bamboo pieces end to end and paces itself by the player's
 * distance from the newest one. Chain builds the scene: a pool, a first piece at the origin, a
 * player on the x axis and the generator. Each test then adjusts the generator's timer fields
 * before the first tick, steps the world and follows CurrentTile, which moves to the newest piece
 * as it is placed.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class BambooGeneratorTests
{
    [Fact]
    public void Pieces_come_from_the_pool_each_at_the_newest_ones_end_mark_turned_by_the_configured_angles()
    {
        using var world = Worlds.New();
        var generator = Chain(world, playerX: 0f, capRange: 1000f);
        generator.cooldownT = 0.3f;
        generator.cooldownMaxT = 0.3f;
        generator.ryT = 90f;
        // Taken before the first step and compared at the end: placing pieces from the pool must
        // not add objects to the world.
        var objects = world.ObjectCount;

        var chain = new List<SceneObject> { generator.CurrentTile! };
        for (var step = 0; step < 60; step++)
        {
            world.Tick(world.Time.FixedDelta);
            // Most steps place nothing. A changed CurrentTile is the sign that a piece came in
            // this step.
            if (generator.CurrentTile == chain[^1]) continue;

            var newest = generator.CurrentTile!;
            Assert.Equal("Bamboo", newest.Name);
            Assert.True(Vector3.Distance(chain[^1].GetChild(1).Transform.Position, newest.Transform.Position) < 1e-4f);
            ObstacleGeneratorTests.AssertSameRotation(MathEx.FromEulerDegrees(0f, 90f, 0f), newest.Transform.Rotation);
            chain.Add(newest);
        }

        // Turned a quarter, each piece's end mark (5 ahead on its own x) lies 5 along the world's -z.
        Assert.True(chain.Count > 3);
        // The first piece is not turned, so the second stands at (5, 0, 0) and only later ones
        // step along -z. With four in the chain the last is at (5, 0, -10), hence Count - 2.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, -5f * (chain.Count - 2)), chain[^1].Transform.Position) < 1e-3f);
        Assert.Equal(objects, world.ObjectCount);
    }

    /// <summary>
    /// With capRange 5, a nearer player takes 0.2 a second off the interval, which over one 0.02 s
    /// step turns 0.5 into 0.496. A farther one sets it to 1 at once, and equality does neither.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f - 0.2f * 0.02f)] // near: the interval shrinks
    [InlineData(8f, 1f)]                   // far: back to a second
    [InlineData(5f, 0.5f)]                 // exactly at the cap: unchanged
    public void The_newest_pieces_distance_from_the_player_paces_the_interval(float playerX, float cooldownAfter)
    {
        using var world = Worlds.New();
        var generator = Chain(world, playerX, capRange: 5f);
        generator.cooldownT = 0.5f;
        generator.cooldownMaxT = 10f;
        // Keeps the next piece from coming in the one step measured, so the distance is still
        // taken from the first piece at the origin and equals playerX.
        generator.timeT = 100f;

        world.Tick(world.Time.FixedDelta);

        Assert.Equal(playerX, generator.CurrentDistance, 5);
        Assert.Equal(cooldownAfter, generator.cooldownT, 5);
    }

    [Fact]
    public void Near_the_player_the_interval_falls_below_zero_and_a_piece_comes_every_step()
    {
        using var world = Worlds.New();
        // The cap is so large that the player counts as near however far the chain grows.
        var generator = Chain(world, playerX: 0f, capRange: 1e6f);
        generator.cooldownT = 0.1f;
        generator.reductionRateT = 1f;
        generator.cooldownMaxT = -100f;

        world.RunFor(1f, world.Time.FixedDelta);
        Assert.True(generator.cooldownT < 0f);

        for (var step = 0; step < 10; step++)
        {
            var before = generator.CurrentTile;
            world.Tick(world.Time.FixedDelta);
            // Only neighbouring steps are compared, because ten placements from a pool of eight
            // may bring an earlier piece back.
            Assert.NotSame(before, generator.CurrentTile);
        }
    }

    [Fact]
    public void A_tag_no_pool_has_leaves_the_chain_without_a_piece_and_says_so_once()
    {
        using var world = Worlds.New();
        var generator = Chain(world, playerX: 0f, capRange: 5f);
        // Differs from the pool's tag by one letter, so the lookup fails.
        generator.SpawnTile = "Bambo";

        world.RunFor(2f, world.Time.FixedDelta);

        // The failed lookup also replaces the starting piece, so the chain has no newest piece to
        // go on from.
        Assert.Null(generator.CurrentTile);
        // Two seconds give the timer many chances to repeat the message; it must still appear
        // once. The text is matched as logged, without spaces around the tag.
        Assert.Equal(1, world.Log.Count("tagBambodoesnt exist"));
        Assert.Equal(1, world.Log.Count("BambooGenerator on 'Scenery'"));
        Assert.Equal(0, world.ExceptionCount);
    }

    // A piece: its second child marks where the next begins, 5 ahead on its own x axis.
    private static SceneObject Piece(SceneObject piece)
    {
        // The order of the two children matters: the end mark is found by index as GetChild(1),
        // not by name.
        piece.CreateChild("Leaves", new Vector3(0f, 3f, 0f));
        piece.CreateChild("End", new Vector3(5f, 0f, 0f));
        return piece;
    }

    private static BambooGenerator Chain(World world, float playerX, float capRange)
    {
        world.Create("Pooler").Add(new ObjectPooler
        {
            pools = { new ObjectPooler.Pool { tag = "Bamboo", spawnTemplate = Piece(new SceneObject("Bamboo")), size = 8 } },
        });
        // The first piece is made directly in the world with the same children as a pooled one,
        // since the next piece is placed at its end mark too.
        var first = Piece(world.Create("FirstBamboo"));
        var player = world.Create("Koril", localPosition: new Vector3(playerX, 0f, 0f));
        return world.Create("Scenery").Add(new BambooGenerator
        {
            SpawnTile = "Bamboo",
            CurrentTile = first,
            player = player.Transform,
            capRange = capRange,
            timeT = 0f,
        });
    }
}
