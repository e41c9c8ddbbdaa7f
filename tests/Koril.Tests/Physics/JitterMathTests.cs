using System.Numerics;
using Jitter2.LinearMath;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

public class JitterMathTests
{
    // Our inlined box test stands in for Jitter's in the trigger pass and the queries: it must give the same answer
    // for every pair, touching faces and NaN included, or trigger pairs and query results would change.
    [Fact]
    public void Apart_answers_as_jitters_disjoint_does()
    {
        var values = new[] { -1f, 0f, 0.5f, 1f, 2f, float.NaN };
        var random = new Random(5);
        var boxes = new List<JBoundingBox>();
        for (var i = 0; i < 400; i++)
        {
            float Pick() => values[random.Next(values.Length)];
            var min = new JVector(Pick(), Pick(), Pick());
            boxes.Add(new JBoundingBox(min, min + new JVector(Pick() + 1f, Pick() + 1f, Pick() + 1f)));
        }

        var apart = 0;
        foreach (var a in boxes)
        {
            foreach (var b in boxes)
            {
                Assert.Equal(JBoundingBox.Disjoint(in a, in b), JitterMath.Apart(in a, in b));
                if (JitterMath.Apart(in a, in b)) apart++;
            }
        }

        // Both answers came up often.
        Assert.InRange(apart, boxes.Count * boxes.Count / 10, boxes.Count * boxes.Count * 9 / 10);
    }

    /// <summary>Turns its object a little every step, as a spinning coin or a swinging part does.</summary>
    private sealed class Turner : Behaviour
    {
        protected override void OnStep() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.07f);
    }

    // The trigger pass and the queries take Jitter's box of a shape for the exact one: after steps, moves by code,
    // turns, resizes and parts posed off their body's centre, it must be the box worked out afresh from the pose.
    [Fact]
    public void Jitters_box_is_the_box_where_the_shape_is_now()
    {
        using var world = NewWorld();
        Floor(world);
        var falling = Ball(world, new Vector3(0f, 3f, 0f), freezeRotation: false);
        falling.GetComponent<Body>()!.AngularVelocity = new Vector3(0f, 0f, 4f);
        var sliding = Ball(world, new Vector3(-5f, 1f, 2f), kinematic: true);
        sliding.GetComponent<Body>()!.Velocity = new Vector3(2f, 0f, 0f);
        var pushed = Ball(world, new Vector3(5f, 1f, -2f), kinematic: true);
        pushed.Add(new PositionMover { Speed = new Vector3(-3f, 0f, 0f) });
        var arm = pushed.CreateChild("Arm", localPosition: new Vector3(0f, 1f, 1f));
        arm.Add(new BoxCollider { Size = new Vector3(0.2f, 1f, 0.3f), IsTrigger = true });
        arm.Add(new Turner());
        var coin = Trigger(world, new Vector3(2f, 1f, 0f), new Vector3(0.6f, 0.6f, 0.1f), "Coin");
        coin.Add(new Turner());
        var crate = world.Create("Crate", localPosition: new Vector3(8f, 0.5f, 0f));
        var crateBox = crate.Add(new BoxCollider());
        crate.Add(new PositionMover { Speed = new Vector3(0f, 0f, 1f) });
        var colliders = new[] { falling, sliding, pushed, arm, coin, crate }.Select(o => o.GetComponent<Collider>()!).ToList();

        for (var step = 0; step < 120; step++)
        {
            Steps(world, 1);
            Check(colliders, step);

            // Between steps, as behaviours do: a move by code, a resize, a part posed off and back, then a query.
            pushed.Transform.Position += new Vector3(0f, 0.01f, 0f);
            crateBox.Size = new Vector3(1f + step % 3 * 0.1f, 1f, 1f);
            arm.Transform.LocalPosition = new Vector3(0f, 1f, step % 2);
            world.Physics.OverlapSphere(Vector3.Zero, 0.1f);
            Check(colliders, step);
        }
    }

    private static void Check(List<Collider> colliders, int step)
    {
        foreach (var c in colliders)
        {
            var shape = c.Shape!;
            var rb = shape.RigidBody;
            var position = rb.Position;
            var orientation = rb.Orientation;
            shape.CalculateBoundingBox(in orientation, in position, out var exact);
            JitterMath.BoxOf(shape, out var box);
            Assert.True(exact.Min.Equals(box.Min) && exact.Max.Equals(box.Max), $"step {step}, {c.Object.Name}: {box.Min} {box.Max} against {exact.Min} {exact.Max}");
        }
    }
}
