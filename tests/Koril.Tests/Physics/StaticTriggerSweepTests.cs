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

    // Triggers that ride on a body are looked up together, for the body's stretch of the sorted boxes: each must
    // still get exactly its own events, from static triggers and solids alike.
    [Fact]
    public void Triggers_sharing_a_body_each_get_the_events_of_a_brute_force_test()
    {
        using var world = NewWorld();
        var carrier = world.Create("Carrier", localPosition: new Vector3(0f, 1f, 0f));
        var body = carrier.Add(new Body { IsKinematic = true });
        body.Velocity = new Vector3(0.1f / world.Time.FixedDelta, 0f, 0f);
        var parts = new List<(SceneObject Part, Vector3 Size, ContactRecorder Recorder)>();
        foreach (var (name, x, size) in new[] { ("Reach", 3f, new Vector3(4f, 1f, 1f)), ("Near", 0f, Vector3.One), ("Back", -2f, new Vector3(0.6f, 1f, 1f)) })
        {
            var part = carrier.CreateChild(name, localPosition: new Vector3(x, 0f, 0f));
            part.Add(new BoxCollider { Size = size, IsTrigger = true });
            parts.Add((part, size, part.Add(new ContactRecorder())));
        }

        var statics = new List<(SceneObject Object, Vector3 Size)>();
        for (var i = 0; i < 24; i++)
        {
            var size = new Vector3(0.6f + 0.4f * (i % 3), 1f, 1f);
            var o = world.Create((i % 2 == 0 ? "T" : "S") + i, localPosition: new Vector3(4.05f + 1.7f * i, 1f, i % 4 == 3 ? 3f : 0f));
            o.Add(new BoxCollider { Size = size, IsTrigger = i % 2 == 0 });
            statics.Add((o, size));
        }

        var previous = new HashSet<(SceneObject, SceneObject)>();
        var entered = 0;
        for (var tick = 0; tick < 400; tick++)
        {
            var before = parts.Select(p => p.Recorder.Events.Count).ToArray();
            world.Tick(world.Time.FixedDelta);
            var now = new HashSet<(SceneObject, SceneObject)>();
            foreach (var (part, size, _) in parts)
            {
                foreach (var (o, staticSize) in statics)
                {
                    if (Overlap(part.Transform.Position, size, o.Transform.Position, staticSize)) now.Add((part, o));
                }
            }

            for (var k = 0; k < parts.Count; k++)
            {
                var part = parts[k].Part;
                var want = previous.Where(p => p.Item1 == part && !now.Contains(p)).Select(p => (Kind: 0, p.Item2))
                    .Concat(now.Where(p => p.Item1 == part).Select(p => (Kind: previous.Contains(p) ? 2 : 1, p.Item2)))
                    .OrderBy(e => e.Kind).ThenBy(e => e.Item2.GetComponent<BoxCollider>()!.Id)
                    .Select(e => (e.Kind == 0 ? "Exit:" : e.Kind == 1 ? "Enter:" : "Stay:") + e.Item2.Name).ToList();
                var got = parts[k].Recorder.Events.Skip(before[k]).ToList();
                Assert.True(want.SequenceEqual(got), $"tick {tick}, {part.Name}: expected [{string.Join(", ", want)}] got [{string.Join(", ", got)}]");
                entered += want.Count(e => e.StartsWith("Enter:", StringComparison.Ordinal));
            }

            previous = now;
        }

        // Every part met both kinds along the row.
        Assert.True(entered > 30, $"only {entered} enters");
        foreach (var (_, _, recorder) in parts)
        {
            Assert.Contains(recorder.Events, e => e.StartsWith("Enter:T", StringComparison.Ordinal));
            Assert.Contains(recorder.Events, e => e.StartsWith("Enter:S", StringComparison.Ordinal));
        }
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
