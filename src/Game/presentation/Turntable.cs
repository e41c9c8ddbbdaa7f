using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Turns its object slowly about the world's vertical, as a model on show turns on its plinth.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 20f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * Time.Delta);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
