namespace Koril.Platform.Physics;

/// <summary>Placeholder until the physics adapter lands.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt) => _ = world;

    internal void DispatchEvents() { }
}
