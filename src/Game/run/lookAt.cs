using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>Keeps its object turned toward the character about the vertical axis only, so it never tilts.</summary>
public sealed class lookAt : Behaviour
{
    public Transform? target;

    protected override void OnBegin()
    {
        target = FindWithTag(Tags.Player)?.Transform;
        if (target == null) Warn("no object tagged \"Player\"; it keeps its heading");
    }

    protected override void OnStep()
    {
        if (target == null) return;
        var own = Transform.Position;
        var aim = target.Position;
        var flat = new Vector3(aim.X - own.X, 0f, aim.Z - own.Z);
        // Straight above or below: any heading is as good as the one it has.
        if (flat.LengthSquared() < 1e-8f) return;
        Transform.LookAt(new Vector3(aim.X, own.Y, aim.Z));
    }

    private void Warn(string message) => WarnOnce("target", $"lookAt on '{Object.Name}': {message}.");
}
