using System.Numerics;
using Koril.Platform.Input;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>Spins a preview about the world's vertical axis while a finger (or the mouse) drags across the screen.</summary>
public sealed class ObjectRotatingControl : Behaviour
{
    public float rotateSpeed;

    // ---- set each drag frame ---------------------------------------------------------------------------

    public Quaternion rotateY = Quaternion.Identity;

    protected override void OnFrame()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;

        // Applied on the world side, so a tilted model still turns about the vertical; dragging right turns it negatively.
        rotateY = MathEx.FromEulerDegrees(0f, -touch.DeltaPosition.X * rotateSpeed, 0f);
        Transform.Rotation = rotateY * Transform.Rotation;
    }
}
