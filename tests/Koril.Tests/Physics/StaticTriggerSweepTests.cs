using System.Numerics;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

// The static triggers' cached, sorted boxes must give exactly the events a brute-force test of every box gives.
// Box edges sit 0.05 off the runners' 0.1 grid, so the reference's plain box test is never a borderline call.
public class StaticTriggerSweepTests
{
    private const int Ticks = 220;

    private sealed record Runner(SceneObject Object, ContactRecorder Recorder);

    [Fact]
    public void Cached_static_triggers_give_the_events_of_a_brute_force_test_of_every_box()
    {
        using var world = NewWorld();
        var step = 0.1f / world.Time.FixedDelta;

        // Runners first, so their colliders have the lowest ids and every event on a runner sorts by the trigger's id.
        var runners = new List<Runner>();
        for (var lane = 0; lane < 3; lane++)
        {
            var o = world.Create("Runner" + lane, localPosition: new Vector3(0f, 1f, lane * 3f));
            var body = o.Add(new Body { IsKinematic = true, FreezeRotation = true });
            o.Add(new BoxCollider { Size = Vector3.One });
            runners.Add(new Runner(o, o.Add(new ContactRecorder())));
            body.Velocity = new Vector3(step * (lane + 1), 0f, 0f);
        }

        // Many static triggers along x in three lanes, of three widths, and one across every lane.
        var triggers = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var width = 0.6f + 0.4f * (i % 3);
            triggers.Add(Box(world, "T" + i, new Vector3(2.05f + 1.7f * i, 1f, i % 3 * 3f), new Vector3(width, 2f, 2f)));
        }

        triggers.Add(Box(world, "Wide", new Vector3(40.05f, 1f, 3f), new Vector3(3f, 2f, 9f)));
        triggers.Add(Box(world, "Long", new Vector3(70.05f, 1f, 6f), new Vector3(60f, 2f, 2f)));

        // A static trigger moved by code every step, and one whose parent moves.
        var mover = Box(world, "Mover", new Vector3(30.05f, 1f, 0f), new Vector3(1f, 2f, 2f));
        mover.Add(new PositionMover { Speed = new Vector3(-step, 0f, 0f) });
        triggers.Add(mover);
        var parent = world.Create("Carrier", localPosition: new Vector3(25f, 0f, 3f));
        parent.Add(new PositionMover { Speed = new Vector3(-2f * step, 0f, 0f) });
        var child = parent.CreateChild("Child", localPosition: new Vector3(0.05f, 1f, 0f));
        child.Add(new BoxCollider { Size = new Vector3(1.4f, 2f, 2f), IsTrigger = true });
        triggers.Add(child);

        var previous = new HashSet<(SceneObject, SceneObject)>();
        for (var tick = 0; tick < Ticks; tick++)
        {
            // Changes between steps: a trigger disabled and enabled again, one added, one removed, one resized.
            // (T5 and T19 while a runner is inside them.)
            if (tick == 34) triggers[5].GetComponent<BoxCollider>()!.Enabled = false;
            if (tick == 36) triggers[5].GetComponent<BoxCollider>()!.Enabled = true;
            if (tick == 40) triggers.Add(Box(world, "Late", new Vector3(12.05f, 1f, 3f), new Vector3(1f, 2f, 2f)));
            if (tick == 50) triggers[10].GetComponent<BoxCollider>()!.Size = new Vector3(3.8f, 2f, 2f);
            // Destroying takes effect at the end of the tick: the trigger is gone from the next one.
            if (tick == 170) world.Destroy(triggers[19]);
            if (tick == 171) triggers.RemoveAt(19);

            var before = runners.Select(r => r.Recorder.Events.Count).ToArray();
            world.Tick(world.Time.FixedDelta);

            var now = new HashSet<(SceneObject, SceneObject)>();
            foreach (var r in runners)
            {
                foreach (var t in triggers)
                {
                    var c = t.GetComponent<BoxCollider>()!;
                    if (c.Enabled && Overlap(r.Object.Transform.Position, Vector3.One, t.Transform.Position, c.Size)) now.Add((r.Object, t));
                }
            }

            for (var k = 0; k < runners.Count; k++)
            {
                var r = runners[k];
                var expected = new List<(int Kind, int Id, string Entry)>();
                foreach (var (ro, t) in previous)
                {
                    if (ro == r.Object && !now.Contains((ro, t))) expected.Add((0, Id(t), "Exit:" + t.Name));
                }

                foreach (var (ro, t) in now)
                {
                    if (ro != r.Object) continue;
                    var kind = previous.Contains((ro, t)) ? 2 : 1;
                    expected.Add((kind, Id(t), (kind == 1 ? "Enter:" : "Stay:") + t.Name));
                }

                var want = expected.OrderBy(e => e.Kind).ThenBy(e => e.Id).Select(e => e.Entry).ToList();
                var got = r.Recorder.Events.Skip(before[k]).ToList();
                Assert.True(want.SequenceEqual(got), $"tick {tick}, {r.Object.Name}: expected [{string.Join(", ", want)}] got [{string.Join(", ", got)}]");
            }

            previous = now;
        }

        // The scene did what it is for: every kind of trigger was met.
        var all = runners.SelectMany(r => r.Recorder.Events).ToHashSet();
        Assert.Contains("Enter:Mover", all);
        Assert.Contains("Enter:Child", all);
        Assert.Contains("Enter:Late", all);
        Assert.Contains("Enter:Wide", all);
        Assert.Contains("Enter:Long", all);
        Assert.Equal(2, runners[2].Recorder.Count("Enter:T5"));
        Assert.Contains("Exit:T19", all);
    }

    // A moved trigger's box waits in its sweep for the next refresh; a copy made meanwhile is a collider of its own,
    // whose later moves must be heard too.
    [Fact]
    public void Copy_of_a_trigger_moved_in_the_same_step_is_seen_where_it_is_moved_next()
    {
        using var world = NewWorld();
        var runner = world.Create("Runner", localPosition: new Vector3(10f, 1f, 0f));
        runner.Add(new Body { IsKinematic = true });
        runner.Add(new BoxCollider { Size = Vector3.One });
        var seen = runner.Add(new ContactRecorder());
        var gate = Box(world, "Gate", new Vector3(0f, 1f, 0f), Vector3.One);
        Steps(world, 1);

        gate.Transform.Position = new Vector3(0.5f, 1f, 0f);
        var copy = world.Clone(gate, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        Steps(world, 1);
        copy.Transform.Position = new Vector3(10f, 1f, 0f);
        Steps(world, 1);

        Assert.Equal(new[] { "Enter:" + copy.Name }, seen.Events);
        gate.Transform.Position = new Vector3(10f, 1f, 0.5f);
        copy.Transform.Position = new Vector3(20f, 1f, 0f);
        Steps(world, 1);
        Assert.Equal(new[] { "Enter:" + copy.Name, "Exit:" + copy.Name, "Enter:Gate" }, seen.Events);
    }

    // Ids of removed colliders are gone with them; the order only matters among the colliders alive now.
    private static int Id(SceneObject o) => o.GetComponent<BoxCollider>() is { Id: > 0 } c ? c.Id : int.MaxValue;

    private static SceneObject Box(World world, string name, Vector3 position, Vector3 size)
    {
        var o = world.Create(name, localPosition: position);
        o.Add(new BoxCollider { Size = size, IsTrigger = true });
        return o;
    }

    private static bool Overlap(Vector3 a, Vector3 sizeA, Vector3 b, Vector3 sizeB)
    {
        var gap = Vector3.Abs(a - b) - (sizeA + sizeB) * 0.5f;
        return gap.X < 0f && gap.Y < 0f && gap.Z < 0f;
    }
}
