using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Keeps an object at a fixed offset from a target along the run (x), leaving its own height and lane alone unless
/// <see cref="followAll"/> asks it to keep <see cref="offset"/> from the target on every axis.
/// </summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? target;
    public float offsetX = -30f;
    public bool followAll;
    public Vector3 offset;

    protected override void OnStep()
    {
        if (target == null) return;
        var p = Transform.Position;
        var t = target.Position;
        Transform.Position = followAll ? t + offset : new Vector3(t.X + offsetX, p.Y, p.Z);
    }
}
