using System.Numerics;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Tests.Harness;

/// <summary>Writes every contact callback it gets as "Kind:OtherName" (collision enters also keep the collision).</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Events = new();

    public List<(string Other, Vector3 Normal, Vector3 Point)> Collisions = new();

    public int Count(string entry) => Events.Count(e => e == entry);

    protected override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Object.Name);

    protected override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.Object.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Object.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("Collision:" + collision.GameObject.Name);
        Collisions.Add((collision.GameObject.Name, collision.Normal, collision.Point));
    }
}

/// <summary>Moves its object by setting the transform's position every step, as game code does.</summary>
public sealed class PositionMover : Behaviour
{
    public Vector3 Speed;

    protected override void OnStep() => Transform.Position += Speed * Time.Delta;
}

/// <summary>Small scene builders shared by the physics tests.</summary>
public static class PhysicsScene
{
    public static World NewWorld() => new(new WorldOptions { Seed = 1 });

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(World world, string name = "Floor", float top = 0f, float centerX = 0f, float length = 40f, int layer = 0)
    {
        var floor = world.Create(name, localPosition: new Vector3(centerX, top - 0.5f, 0f));
        floor.Layer = layer;
        floor.Add(new BoxCollider { Size = new Vector3(length, 1f, 8f) });
        return floor;
    }

    /// <summary>A static wall spanning x from <paramref name="x"/> to x + 1.</summary>
    public static SceneObject Wall(World world, float x, string name = "Wall", int layer = 0)
    {
        var wall = world.Create(name, localPosition: new Vector3(x + 0.5f, 1.5f, 0f));
        wall.Layer = layer;
        wall.Add(new BoxCollider { Size = new Vector3(1f, 3f, 8f) });
        return wall;
    }

    /// <summary>A ball body (radius 0.5) with a contact recorder.</summary>
    public static SceneObject Ball(World world, Vector3 position, string name = "Ball", bool freezeRotation = true, bool kinematic = false)
    {
        var ball = world.Create(name, localPosition: position);
        ball.Add(new Body { FreezeRotation = freezeRotation, IsKinematic = kinematic, UseGravity = !kinematic });
        ball.Add(new SphereCollider { Radius = 0.5f });
        ball.Add(new ContactRecorder());
        return ball;
    }

    public static SceneObject Trigger(World world, Vector3 position, Vector3 size, string name = "Trigger")
    {
        var trigger = world.Create(name, localPosition: position);
        trigger.Add(new BoxCollider { Size = size, IsTrigger = true });
        trigger.Add(new ContactRecorder());
        return trigger;
    }

    public static void Steps(World world, int count)
    {
        for (var i = 0; i < count; i++) world.Tick(world.Time.FixedDelta);
    }
}
