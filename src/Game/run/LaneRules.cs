using System.Numerics;
using Koril.Platform.Physics;

namespace Koril.Game.Run;

/// <summary>The lane scheme and the ground test the characters share: both runners, the keyboard walker and body.</summary>
internal static class LaneRules
{
    /// <summary>Lane offsets along world z: lane 1 at -6, lane 2 at 0, lane 3 at +6.</summary>
    public const float LaneOffset = 6f;

    /// <summary>
    /// One step of the lateral offset toward lane <paramref name="standingPos"/>: a unit a step, snapped onto the
    /// outer lanes. The middle lane is met from either side; an offset between whole units settles within one.
    /// </summary>
    public static float StepToward(int standingPos, float value)
    {
        switch (standingPos)
        {
            case 3:
                if (value < LaneOffset) value += 1f;
                else if (value > LaneOffset) value = LaneOffset;
                break;
            case 2:
                if (value < 0f) value += 1f;
                if (value > 0f) value -= 1f;
                break;
            case 1:
                if (value > -LaneOffset) value -= 1f;
                else if (value < -LaneOffset) value = -LaneOffset;
                break;
        }

        return value;
    }

    /// <summary>True when the ground layers overlap a capsule from the ground sphere's centre down to its bottom.</summary>
    public static bool Grounded(PhysicsWorld physics, SphereCollider? groundCheck, float checkRadius, int whatIsGround)
    {
        if (groundCheck == null) return false;
        var bounds = groundCheck.Bounds;
        var centre = bounds.Center;
        var bottom = new Vector3(centre.X, bounds.Min.Y, centre.Z);
        return physics.OverlapCapsule(centre, bottom, groundCheck.Radius * checkRadius, whatIsGround);
    }
}
