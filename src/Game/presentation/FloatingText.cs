using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A short-lived text that pops up at a fixed offset from where it was spawned, turned to face the camera.</summary>
public sealed class FloatingText : Behaviour
{
    public float desTime;
    public Vector3 pos;
    public Vector3 rot;

    protected override void OnBegin()
    {
        Destroy(Object, desTime);
        Transform.LocalPosition = pos;
        // A world rotation, so the text reads the same however its parent is turned.
        Transform.Rotation = MathEx.FromEulerDegrees(rot);
    }
}
