using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Keeps an object at a fixed offset from a target along the run (x), leaving its own height and lane alone.</summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? target;
    public float offsetX = -30f;

    protected override void OnStep()
    {
        if (target == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(target.Position.X + offsetX, p.Y, p.Z);
    }
}
