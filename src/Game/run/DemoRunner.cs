using System.Numerics;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>Runs its body forward along +x at a steady speed, leaving gravity to pull it onto the track.</summary>
public sealed class DemoRunner : Behaviour
{
    public float speed = 12f;
    public float trackEnd = 1000f;

    private Body? body;

    protected override void OnBegin() => body = Object.GetComponent<Body>();

    protected override void OnStep()
    {
        if (body == null) return;
        var v = body.Velocity;
        body.Velocity = new Vector3(speed, v.Y, 0f);

        // Loop back to the start so the demo can run for as long as anyone watches.
        if (Transform.Position.X > trackEnd) Transform.Position = new Vector3(0f, 3f, Transform.Position.Z);
    }
}
