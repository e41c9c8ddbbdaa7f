/*
 * Checks when ObstacleGenerator places a row, what it puts in each lane and how it rides forward.
 * Generator builds one at the world's origin with three lane anchors as children, and Pieces finds
 * the placed clones by name; the templates stay outside the world and are not counted. Tests
 * advance the world one physics step per frame, so what a step added is the difference between two
 * counts. RowClock records the times of rows and checks their gaps. The helpers here are shared
 * with the other track tests.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class ObstacleGeneratorTests
{
    /// <summary>
    /// Z of the three anchors, indexed by lane. The lanes lie 6 apart, so a tolerance of a
    /// thousandth is enough to tell which lane a piece is in.
    /// </summary>
    private static readonly float[] LaneZ = [-6f, 0f, 6f];

    [Fact]
    public void The_gap_between_rows_shrinks_a_tenth_of_a_second_each_second_down_to_one_second()
    {
        using var world = Worlds.New();
        var generator = Generator(world, cooldown: 2f, cooldownMax: 1f, reductionRateC: 0.1f);

        var rows = RowClock.Record(world, () => Pieces(world).Count, 3, seconds: 30f);

        // The first row comes in the first step, with the default clock.
        Assert.Equal(world.Time.FixedDelta, rows[0], 4);
        RowClock.AssertShrinkingGaps(rows, world.Time.FixedDelta, start: 2f, rate: 0.1f, floor: 1f);
        // The cooldown stops shrinking once it has reached the floor, so it can end below it by at
        // most one step's reduction.
        Assert.InRange(generator.cooldown, 1f - 0.1f * world.Time.FixedDelta, 1f);
    }

    [Fact]
    public void Each_lane_takes_a_perfect_piece_when_it_rolled_one_but_never_a_third_in_a_row()
    {
        // The seed matters: the 600 steps must include a row in which all three lanes roll 1, or
        // the limit of two perfect pieces would go untested.
        using var world = Worlds.New(seed: 7);
        var generator = Generator(world, cooldown: 0.1f, cooldownMax: 0.1f);
        var allOnes = 0;

        for (var step = 0; step < 600; step++)
        {
            // Pieces lists clones in the order placed, so skipping the earlier count leaves the
            // row of this step alone.
            var before = Pieces(world).Count;
            world.Tick(world.Time.FixedDelta);
            var row = Pieces(world).Skip(before).ToList();
            if (row.Count == 0) continue;

            Assert.Equal(3, row.Count);
            int[] types = [generator.ramdomType1, generator.ramdomType2, generator.ramdomType3];
            var perfectSoFar = 0;
            for (var lane = 0; lane < 3; lane++)
            {
                var piece = Assert.Single(row, p => MathF.Abs(p.Transform.Position.Z - LaneZ[lane]) < 1e-3f);
                // A roll of 1 asks for a perfect piece, but only two are granted per row, counted
                // from the first lane. Rolls of 1, 1, 1 give perfect, perfect, plain; rolls of 1,
                // 2, 1 give perfect, plain, perfect.
                var perfect = types[lane] == 1 && perfectSoFar < 2;
                if (perfect) perfectSoFar++;

                // Every lane that takes the same list gets the same template.
                Assert.Equal(perfect ? "Perfect" + generator.Ramdom1 : "Plain" + generator.Ramdom2, piece.Name);
                Assert.Equal(generator.spawnLocation1!.Position.X, piece.Transform.Position.X, 4);
            }

            if (types.All(t => t == 1))
            {
                allOnes++;
                Assert.Equal(2, row.Count(p => p.Name.StartsWith("Perfect", StringComparison.Ordinal)));
            }
        }

        Assert.True(allOnes > 0, "the seed should roll at least one row of three perfect lanes");
    }

    [Fact]
    public void Pieces_take_the_configured_angles_instead_of_their_own_and_custom_angles_are_drawn_per_piece()
    {
        using var world = Worlds.New(seed: 3);
        var generator = Generator(world, cooldown: 0.1f, cooldownMax: 0.1f);
        // These angles are set after the generator has joined the world but before the first step,
        // so the first row already uses them.
        generator.rx = 10f;
        generator.ry = 20f;
        generator.rz = 30f;
        generator.rx2Custom = true;
        generator.rz2 = 5f;

        world.RunFor(3f, world.Time.FixedDelta);

        var perfect = MathEx.FromEulerDegrees(10f, 20f, 30f);
        var xAngles = new List<float>();
        foreach (var piece in Pieces(world))
        {
            var rotation = piece.Transform.Rotation;
            if (piece.Name.StartsWith("Perfect", StringComparison.Ordinal))
            {
                AssertSameRotation(perfect, rotation);
                continue;
            }

            // Euler order z, then x, then y: with y at 0 what is left after taking z off must be a turn about x alone.
            var aboutX = rotation * Quaternion.Inverse(MathEx.FromEulerDegrees(0f, 0f, 5f));
            // The right-hand factor acts first, so the z turn sits at the right end of the product
            // and multiplying by its inverse there removes it. Any y or z part left over would
            // mean a wrong order or a wrong angle.
            Assert.Equal(0f, aboutX.Y, 4);
            Assert.Equal(0f, aboutX.Z, 4);
            // A turn by angle a about x has X = sin(a/2) and W = cos(a/2). With X and W both
            // 0.707, atan2 gives 45 degrees, doubled to 90.
            xAngles.Add(2f * MathF.Atan2(aboutX.X, aboutX.W) * MathEx.Rad2Deg);
        }

        // The distinctness check below would pass on an empty list, so enough plain pieces must
        // have been seen first.
        Assert.True(xAngles.Count > 20);
        Assert.Equal(xAngles.Count, xAngles.Distinct().Count());
        Assert.InRange(generator.rx2, 0f, 360f);
    }

    [Theory]
    [InlineData(8f, 0f, 8f, 8f)]
    [InlineData(8f, 2f, 12f, 12f)]
    [InlineData(8f, 2f, 9f, 9f)]
    public void The_generator_rides_its_own_x_axis_speeding_up_to_its_cap(float speed, float growth, float cap, float speedAfter)
    {
        using var world = Worlds.New();
        // A cooldown of 100 seconds allows just the first row in the 5 seconds simulated, which
        // leaves the ride as the thing under test.
        var generator = Generator(world, cooldown: 100f, cooldownMax: 100f);
        generator.moveSpeed = speed;
        generator.moveSpeedMax = cap;
        generator.reductionRateM = growth;

        // Turned a quarter about the vertical: its own x axis is the world's -z.
        generator.Transform.Rotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        var anchorStart = generator.spawnLocation1!.Position;
        var axis = generator.Transform.Right;

        var travelled = 0f;
        for (var step = 0; step < 250; step++)
        {
            var before = generator.Transform.Position;
            world.Tick(world.Time.FixedDelta);
            // Projecting each step onto the axis gives signed progress, so a step backwards would
            // lower the sum.
            travelled += Vector3.Dot(generator.Transform.Position - before, axis);
        }

        // Growth of 2 a second takes the speed from 8 to 12 in 2 seconds and to 9 in half a
        // second, both well inside the run. The last increase may overshoot the cap by one step's
        // growth, hence the upper bound.
        Assert.InRange(generator.moveSpeed, speedAfter - 1e-3f, speedAfter + growth * world.Time.FixedDelta);
        // A zero cross product with the axis means the generator is still on the line through its
        // starting point, the origin.
        Assert.Equal(0f, Vector3.Cross(generator.Transform.Position, axis).Length(), 3);
        // The anchors are children of the generator, so a lane has to travel exactly as far as the
        // generator itself.
        Assert.Equal(travelled, Vector3.Distance(anchorStart, generator.spawnLocation1.Position), 2);
        if (growth == 0f) Assert.Equal(speed * 5f, travelled, 2);
    }

    [Fact]
    public void Steps_between_rows_allocate_nothing()
    {
        using var world = Worlds.New();
        var generator = Generator(world, cooldown: 100f, cooldownMax: 1f, reductionRateC: 0.1f);
        generator.moveSpeed = 10f;
        generator.moveSpeedMax = 20f;
        generator.reductionRateM = 1f;
        world.Run(100, world.Time.FixedDelta); // the first row, then steps like the counted ones

        var allocated = Allocations.In(() => world.Run(200, world.Time.FixedDelta));

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void An_empty_template_list_leaves_its_lanes_empty_and_says_so_once(bool noPerfect, bool noPlain, int lines)
    {
        using var world = Worlds.New(seed: 5);
        var generator = Generator(world, cooldown: 0.1f, cooldownMax: 0.1f);
        // One list is emptied and the other set to null, so both forms of a missing list are
        // covered. Many rows fall due in 3 seconds, yet each missing list may add only one line.
        if (noPerfect) generator.piecesPerfect = [];
        if (noPlain) generator.pieces = null;

        world.RunFor(3f, world.Time.FixedDelta);

        var pieces = Pieces(world);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(lines, world.Log.Count("ObstacleGenerator on 'Generator'"));
        if (noPerfect) Assert.DoesNotContain(pieces, p => p.Name.StartsWith("Perfect", StringComparison.Ordinal));
        if (noPlain) Assert.DoesNotContain(pieces, p => p.Name.StartsWith("Plain", StringComparison.Ordinal));
        if (!noPlain) Assert.NotEmpty(pieces);
    }

    /// <summary>
    /// The absolute value is needed because q and -q describe the same rotation. The dot product is
    /// the cosine of half the angle between the two, so 0.99999 tolerates about half a degree.
    /// </summary>
    internal static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>Every piece placed so far, in the order placed (perfect ones are "Perfect0", "Perfect1"; ordinary "Plain0"..).</summary>
    internal static List<SceneObject> Pieces(World world) =>
        world.Objects.Where(o => o.Name.StartsWith("Perfect", StringComparison.Ordinal) || o.Name.StartsWith("Plain", StringComparison.Ordinal)).ToList();

    /// <summary>Two perfect and three ordinary templates, each turned by a rotation of its own that placing must ignore.</summary>
    internal static (SceneObject[] Perfect, SceneObject[] Plain) Templates()
    {
        static SceneObject Piece(string name)
        {
            var piece = new SceneObject(name);
            piece.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 0f, 45f);
            // A height of 9 would show up in the position checks if placing added the template's
            // own position to the anchor's.
            piece.Transform.LocalPosition = new Vector3(0f, 9f, 0f);
            return piece;
        }

        return ([Piece("Perfect0"), Piece("Perfect1")], [Piece("Plain0"), Piece("Plain1"), Piece("Plain2")]);
    }

    [Fact]
    public void With_a_player_set_it_neither_rides_nor_drops_while_too_far_ahead()
    {
        using var world = Worlds.New();
        var generator = Generator(world, cooldown: 0.2f, cooldownMax: 0.2f);
        // Speed and cap are equal, so the generator rides at a constant 10 units a second, or 0.2
        // in a step of 0.02 seconds.
        generator.moveSpeed = generator.moveSpeedMax = 10f;
        var player = world.Create("Player");
        generator.player = player.Transform;
        generator.maxLead = 8f;

        world.RunFor(2f, world.Time.FixedDelta);
        // It stops on the first step that brings the lead to 8, which can carry it past by less
        // than one step of 0.2. The lead is measured from the generator itself; its anchors are 30
        // units further on.
        Assert.InRange(generator.Transform.Position.X, 8f, 8.2f);
        var rows = Pieces(world).Count;
        world.RunFor(2f, world.Time.FixedDelta);
        Assert.Equal(rows, Pieces(world).Count);
        Assert.InRange(generator.Transform.Position.X, 8f, 8.2f);

        // Moving the player to 10 moves the stopping point to 18. Those 10 units take one of the
        // two seconds, and rows resume meanwhile.
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        world.RunFor(2f, world.Time.FixedDelta);
        Assert.InRange(generator.Transform.Position.X, 18f, 18.2f);
        Assert.True(Pieces(world).Count > rows);
    }

    /// <summary>
    /// All fields are set before the generator is added to its object. The anchors have to be
    /// children of that object, or they would stay behind when it rides.
    /// </summary>
    private static ObstacleGenerator Generator(World world, float cooldown, float cooldownMax, float reductionRateC = 0f)
    {
        var root = world.Create("Generator");
        var (perfect, plain) = Templates();
        var generator = new ObstacleGenerator
        {
            cooldown = cooldown,
            cooldownMax = cooldownMax,
            reductionRateC = reductionRateC,
            piecesPerfect = perfect,
            pieces = plain,
            spawnLocation1 = root.CreateChild("Lane1", new Vector3(30f, 0f, LaneZ[0])).Transform,
            spawnLocation2 = root.CreateChild("Lane2", new Vector3(30f, 0f, LaneZ[1])).Transform,
            spawnLocation3 = root.CreateChild("Lane3", new Vector3(30f, 0f, LaneZ[2])).Transform,
        };
        root.Add(generator);
        return generator;
    }
}

/// <summary>Watches a generator one physics step per frame and notes when its rows come.</summary>
internal static class RowClock
{
    /// <summary>Scaled times (seconds since start) of the steps that placed a row of <paramref name="perRow"/> clones.</summary>
    public static List<float> Record(World world, Func<int> count, int perRow, float seconds)
    {
        var rows = new List<float>();
        // Rounded rather than cut off, since the float quotient may fall just under a whole number
        // and lose a step.
        var steps = (int)MathF.Round(seconds / world.Time.FixedDelta);
        for (var i = 0; i < steps; i++)
        {
            var before = count();
            world.Tick(world.Time.FixedDelta);
            var added = count() - before;
            if (added == 0) continue;
            // A row must arrive complete within one step; a row spread over two steps fails here.
            Assert.Equal(perRow, added);
            rows.Add((float)world.Time.ElapsedPrecise);
        }

        return rows;
    }

    /// <summary>Each gap is the interval of its row's moment (it shrinks at <paramref name="rate"/> from
    /// <paramref name="start"/>), rounded up to whole steps, until it rests on the floor.</summary>
    public static void AssertShrinkingGaps(List<float> rows, float dt, float start, float rate, float floor)
    {
        Assert.True(rows.Count > 15, $"only {rows.Count} rows");
        for (var i = 1; i < rows.Count; i++)
        {
            var gap = rows[i] - rows[i - 1];
            // With start 2 and rate 0.1, a row at 5 seconds is followed by a gap of about 1.5. For
            // a row at 12 seconds the formula gives 0.8, and the floor of 1 takes over.
            var shrunk = start - rate * rows[i - 1];
            // The lower bound allows for a cooldown that ended one reduction under the floor, the
            // upper one for waiting until the next whole step. The extra thousandth absorbs float
            // error.
            Assert.InRange(gap, MathF.Max(shrunk, floor - rate * dt) - 1e-3f, MathF.Max(shrunk, floor) + dt + 1e-3f);
        }

        // The loop alone would accept a run too short to reach the floor; this requires the last
        // gap to rest on it.
        Assert.InRange(rows[^1] - rows[^2], floor - rate * dt - 1e-3f, floor + dt + 1e-3f);
    }
}
