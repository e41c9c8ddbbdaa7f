/*
 * Checks the generator that grows a chain of cloned pieces, each starting at the end mark of the
 * one before, at shrinking intervals. The tests set up the generator with a template and a
 * starting object, run the world, then find the clones by the name Point. The template is built
 * outside the world, so it is not counted among them. RowClock turns the growing count into spawn
 * times, from which the intervals are checked.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class ContactPointGeneratorTests
{
    [Fact]
    public void The_chain_starts_at_the_starting_object_and_grows_at_each_newest_clones_end_mark_on_a_quickening_clock()
    {
        using var world = Worlds.New();
        // The starting object has no children and so no end mark: the first clone stands on the
        // object itself, and the end mark rule holds from the second on.
        var start = world.Create("Start", localPosition: new Vector3(2f, 1f, 3f));
        var generator = world.Create("Generator").Add(new ContactPointGenerator
        {
            SpawnTile = Template(),
            CurrentTile = start,
            cooldownT = 2f,
            cooldownMaxT = 1f,
            reductionRateT = 0.1f,
            timeT = 1f,
            rzT = 90f,
        });

        // The first clone comes on begin, where the starting object stands.
        world.Tick(world.Time.FixedDelta);
        // This clone exists before the recording starts, which is why the chain later holds
        // rows.Count + 1 pieces.
        Assert.Single(world.Objects, o => o.Name == "Point");
        var rows = RowClock.Record(world, () => world.Objects.Count(o => o.Name == "Point"), 1, seconds: 30f);

        var points = world.Objects.Where(o => o.Name == "Point").ToList();
        Assert.Equal(rows.Count + 1, points.Count);
        Assert.Equal(start.Transform.Position, points[0].Transform.Position);
        for (var k = 1; k < points.Count; k++)
        {
            ObstacleGeneratorTests.AssertSameRotation(MathEx.FromEulerDegrees(0f, 0f, 90f), points[k].Transform.Rotation);

            // Turned a quarter about z, the end mark 4 ahead on the piece's own x lies 4 up.
            Assert.True(Vector3.Distance(points[k - 1].GetChild(1).Transform.Position, points[k].Transform.Position) < 1e-4f);
            Assert.True(Vector3.Distance(points[k - 1].Transform.Position + new Vector3(0f, 4f, 0f), points[k].Transform.Position) < 1e-3f);
        }

        Assert.Same(points[^1], generator.CurrentTile);
        // The wait for the second clone comes from timeT, 1 s, not from the 2 s interval. It may
        // run over by one step, because clones only come on a step.
        Assert.InRange(rows[0], 1f - 1e-3f, 1f + world.Time.FixedDelta + 1e-3f);
        RowClock.AssertShrinkingGaps(rows, world.Time.FixedDelta, start: 2f, rate: 0.1f, floor: 1f);
    }

    [Fact]
    public void Without_a_template_nothing_is_built_and_one_line_says_so()
    {
        using var world = Worlds.New();
        // At a 0.1 s interval the clock comes due several times within the second, so a message on
        // each attempt would be counted more than once.
        world.Create("Generator").Add(new ContactPointGenerator { CurrentTile = world.Create("Start"), cooldownT = 0.1f });

        world.RunFor(1f, world.Time.FixedDelta);

        Assert.Equal(1, world.Log.Count("ContactPointGenerator on 'Generator'"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void With_a_player_set_the_chain_waits_while_its_newest_clone_is_too_far_ahead()
    {
        using var world = Worlds.New();
        var player = world.Create("Player");
        world.Create("Generator").Add(new ContactPointGenerator
        {
            SpawnTile = Template(),
            CurrentTile = world.Create("Start"),
            cooldownT = 0.1f,
            cooldownMaxT = 0.1f,
            player = player.Transform,
            maxLead = 20f,
        });

        // At 0.1 s a clone, ten seconds without a limit would make about 100 clones and reach near
        // 400 units.
        world.RunFor(10f, world.Time.FixedDelta);
        // Clones every 4 units: the newest stands at most the lead plus one clone ahead.
        var farthest = world.Objects.Where(o => o.Name == "Point").Max(o => o.Transform.Position.X);
        // The lead is checked before a clone is placed: with the newest at 20 or just under, one
        // more may still follow, up to 4 units farther.
        Assert.InRange(farthest, 20f, 24f);

        player.Transform.Position = new Vector3(40f, 0f, 0f);
        world.RunFor(10f, world.Time.FixedDelta);
        farthest = world.Objects.Where(o => o.Name == "Point").Max(o => o.Transform.Position.X);
        // Moving the player to 40 moves the limit with it, to 40 + 20, plus at most one clone.
        Assert.InRange(farthest, 60f, 64f);
    }

    private static SceneObject Template()
    {
        var point = new SceneObject("Point");
        // Glow has to be created before End, since the end mark is read as the second child.
        point.CreateChild("Glow", new Vector3(0f, 1f, 0f));
        point.CreateChild("End", new Vector3(4f, 0f, 0f));
        return point;
    }
}
