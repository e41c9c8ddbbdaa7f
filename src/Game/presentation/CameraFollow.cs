using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Keeps the camera behind and above the character so the next pattern is always in view. It follows the run
/// stiffly along the track and softly across lanes and in height, and dips a little on jumps.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(-11f, 6.5f, 0f);
    public float lookAhead = 14f;
    public float lookHeight = 1.2f;
    public float forwardStiffness = 30f;
    public float sideStiffness = 6f;
    public float heightStiffness = 3f;

    /// <summary>How much of the character's height above the ground the camera follows (below 1: it dips on jumps).</summary>
    public float heightFollow = 0.55f;

    private bool placed;
    private float baseY;

    protected override void OnFrame()
    {
        if (target == null) return;
        var goal = target.Position;
        if (!placed)
        {
            placed = true;
            baseY = goal.Y;
            Transform.Position = goal + offset;
        }

        var dt = Time.Delta;
        var current = Transform.Position;
        var followedY = baseY + (goal.Y - baseY) * heightFollow;
        var next = new Vector3(
            Approach(current.X, goal.X + offset.X, forwardStiffness, dt),
            Approach(current.Y, followedY + offset.Y, heightStiffness, dt),
            Approach(current.Z, goal.Z + offset.Z, sideStiffness, dt));
        Transform.Position = next;
        Transform.LookAt(new Vector3(goal.X + lookAhead, followedY + lookHeight, next.Z + (goal.Z - next.Z) * 0.5f));
    }

    private static float Approach(float from, float to, float stiffness, float dt) => from + (to - from) * Math.Clamp(dt * stiffness, 0f, 1f);
}
