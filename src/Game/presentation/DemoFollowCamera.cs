using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Keeps the camera behind and above a target, looking a little ahead of it.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(-9f, 5f, 0f);
    public float lookAhead = 8f;
    public float stiffness = 8f;

    protected override void OnFrame()
    {
        if (target == null) return;
        var wanted = target.Position + offset;
        var t = Math.Clamp(Time.Delta * stiffness, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(target.Position + new Vector3(lookAhead, 0.5f, 0f));
    }
}
