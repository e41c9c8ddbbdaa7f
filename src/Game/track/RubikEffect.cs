using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>Turns its object about its local x axis toward <see cref="targetX"/>, which buttons move in quarter turns.</summary>
public sealed class RubikEffect : Behaviour
{
    public float RotateSpeed;

    // ---- state -----------------------------------------------------------------------------------------

    public float currentRotationx;
    public float targetX;

    protected override void OnStep()
    {
        var turn = RotateSpeed * Time.FixedDelta;

        // The step back follows the step forward in the same step, so the angle settles just below the target
        // (or on it), never above.
        if (currentRotationx < targetX) currentRotationx += turn;
        if (currentRotationx > targetX) currentRotationx -= turn;
        Transform.LocalRotation = MathEx.FromEulerDegrees(currentRotationx, 0f, 0f);
    }

    /// <summary>A quarter turn forward (<paramref name="pos"/> true) or back.</summary>
    public void rotateSide(bool pos) => targetX += pos ? 90f : -90f;
}
