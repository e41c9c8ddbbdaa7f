/*
 * Checks ObtacleContGenerator, which extends a chain of track segments and fills the lanes of each
 * new one. With every row it places a segment at the end mark of the newest, makes that segment
 * its Spawnpoint, points its three spawn locations at the segment's anchors and puts a piece on
 * each. Chain builds the first segment and the generator; templates, piece lookup and row timing
 * come from ObstacleGeneratorTests and RowClock.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class ObtacleContGeneratorTests
{
    [Fact]
    public void Each_row_adds_a_segment_at_the_newest_ones_end_mark_unrotated_and_fills_its_lanes()
    {
        using var world = Worlds.New(seed: 11);
        var (generator, first) = Chain(world, cooldown: 0.5f, cooldownMax: 0.5f);

        // Segments in the order they appeared, starting with the hand-built one; the last entry is
        // the one the next row must attach to.
        var segments = new List<SceneObject> { first };
        for (var step = 0; step < 200; step++)
        {
            var pieces = ObstacleGeneratorTests.Pieces(world).Count;
            world.Tick(world.Time.FixedDelta);
            var row = ObstacleGeneratorTests.Pieces(world).Skip(pieces).ToList();
            if (row.Count == 0) continue;

            var newest = generator.Spawnpoint!;
            Assert.NotSame(segments[^1], newest);
            Assert.True(Vector3.Distance(segments[^1].GetChild(0).Transform.Position, newest.Transform.Position) < 1e-4f);
            // The first segment is turned by 30 degrees, so an identity rotation here shows that a
            // new segment does not inherit the turn of the one before it.
            ObstacleGeneratorTests.AssertSameRotation(Quaternion.Identity, newest.Transform.Rotation);
            segments.Add(newest);

            // The row stands on the new segment's anchors, one piece each.
            var mark = newest.Transform.GetChild(0);
            // The spawn locations are replaced with every row. Had they stayed on the previous
            // segment, the pieces would land one segment too far back.
            Assert.Same(mark.GetChild(0), generator.spawnLocation1);
            Assert.Same(mark.GetChild(1), generator.spawnLocation2);
            Assert.Same(mark.GetChild(2), generator.spawnLocation3);
            Assert.Equal(3, row.Count);
            for (var lane = 0; lane < 3; lane++) Assert.Single(row, p => Vector3.Distance(p.Transform.Position, mark.GetChild(lane).Position) < 1e-3f);
        }

        // The first segment is turned, so the second starts at its turned mark; from there on the chain runs straight
        // along the mark's own offset.
        Assert.True(segments.Count > 6);
        // The first segment stands at the origin, so its mark lies at its offset turned by 30
        // degrees about the vertical: about (8.66, 1, -5).
        var turnedMark = Vector3.Transform(new Vector3(10f, 1f, 0f), MathEx.FromEulerDegrees(0f, 30f, 0f));
        Assert.True(Vector3.Distance(turnedMark, segments[1].Transform.Position) < 1e-4f);
        // Starts at 2 because the step from segment 0 to segment 1 carries the turn; later steps
        // are the plain offset (10, 1, 0).
        for (var k = 2; k < segments.Count; k++)
        {
            var offset = segments[k].Transform.Position - segments[k - 1].Transform.Position;
            Assert.Equal(10f, offset.X, 4);
            Assert.Equal(1f, offset.Y, 4);
            Assert.Equal(0f, offset.Z, 4);
        }

        // The list and the world must agree, which rules out segments that were added unnoticed or
        // removed.
        Assert.Equal(segments.Count, world.Objects.Count(o => o.Name == "Segment"));
    }

    [Fact]
    public void Its_clock_is_the_obstacle_generators_four_clones_a_row()
    {
        using var world = Worlds.New();
        var (generator, _) = Chain(world, cooldown: 2f, cooldownMax: 1f, reductionRateC: 0.1f);

        // Counts objects without a parent, less the first segment and the generator that were
        // there from the start. A row adds four: one segment, whose mark and anchors have parents
        // and so don't count, and three pieces.
        var rows = RowClock.Record(world, () => world.Objects.Count(o => o.Parent == null) - 2, 4, seconds: 30f);

        Assert.Equal(world.Time.FixedDelta, rows[0], 4);
        RowClock.AssertShrinkingGaps(rows, world.Time.FixedDelta, start: 2f, rate: 0.1f, floor: 1f);
        Assert.InRange(generator.cooldown, 1f - 0.1f * world.Time.FixedDelta, 1f);
    }

    [Fact]
    public void A_segment_without_its_lane_anchors_stops_the_chain_with_one_line()
    {
        using var world = Worlds.New();
        var (generator, first) = Chain(world, cooldown: 0.2f, cooldownMax: 0.2f);
        // Detaching the third anchor leaves the mark with two children. The generator has to
        // notice this before it places anything, since the test expects no pieces and an unchanged
        // Spawnpoint.
        first.GetChild(0).GetChild(2).SetParent(null);

        world.RunFor(2f, world.Time.FixedDelta);

        Assert.Same(first, generator.Spawnpoint);
        Assert.Empty(ObstacleGeneratorTests.Pieces(world));
        Assert.Equal(1, world.Log.Count("ObtacleContGenerator on 'Generator'"));
        Assert.Equal(0, world.ExceptionCount);
    }

    // A clock a little faster than the run once piled up track ahead without end on a long run.
    [Fact]
    public void With_a_player_set_the_chain_waits_while_its_newest_segment_is_too_far_ahead_and_goes_on_as_the_player_comes()
    {
        using var world = Worlds.New(seed: 5);
        var (generator, _) = Chain(world, cooldown: 0.1f, cooldownMax: 0.1f);
        var player = world.Create("Player");
        generator.player = player.Transform;
        // Segments lie 10 apart in X after the turned first one, at 8.66, 18.66 and so on. The one
        // at 38.66 is still within 45, so another follows at 48.66, and there the chain waits.
        generator.maxLead = 45f;

        world.RunFor(10f, world.Time.FixedDelta);
        var held = world.Objects.Count(o => o.Name == "Segment");
        Assert.InRange(generator.Spawnpoint!.Transform.Position.X - player.Transform.Position.X, 40f, 55f);
        world.RunFor(5f, world.Time.FixedDelta);
        Assert.Equal(held, world.Objects.Count(o => o.Name == "Segment"));

        // With the player at 30 the limit moves to 75. Segments at 58.66, 68.66 and 78.66 follow,
        // which makes the three extra ones, and the lead is 48.66 again.
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        world.RunFor(5f, world.Time.FixedDelta);
        Assert.InRange(generator.Spawnpoint!.Transform.Position.X - player.Transform.Position.X, 40f, 55f);
        Assert.Equal(held + 3, world.Objects.Count(o => o.Name == "Segment"));
        Assert.Equal(0, world.ExceptionCount);
    }

    private static (ObtacleContGenerator Generator, SceneObject First) Chain(World world, float cooldown, float cooldownMax, float reductionRateC = 0f)
    {
        // A segment: its first child marks the next one's start and holds the three lane anchors.
        var first = world.Create("Segment", localPosition: new Vector3(0f, 0f, 0f));
        // The turn is deliberate: with a straight first segment, a generator that copied rotation
        // or ignored it when locating the mark would pass unnoticed.
        first.Transform.Rotation = MathEx.FromEulerDegrees(0f, 30f, 0f);
        var mark = first.CreateChild("End", new Vector3(10f, 1f, 0f));
        mark.CreateChild("Lane1", new Vector3(-5f, 0f, -6f));
        mark.CreateChild("Lane2", new Vector3(-5f, 0f, 0f));
        mark.CreateChild("Lane3", new Vector3(-5f, 0f, 6f));

        var (perfect, plain) = ObstacleGeneratorTests.Templates();
        var generator = world.Create("Generator").Add(new ObtacleContGenerator
        {
            Spawnpoint = first,
            cooldown = cooldown,
            cooldownMax = cooldownMax,
            reductionRateC = reductionRateC,
            piecesPerfect = perfect,
            pieces = plain,
        });
        return (generator, first);
    }
}
