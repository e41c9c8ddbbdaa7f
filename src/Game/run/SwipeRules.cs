using System.Numerics;

namespace Koril.Game.Run;

/// <summary>How a finished touch is read and how the orbs fill, the same for every touch-driven character.</summary>
internal static class SwipeRules
{
    /// <summary>What a finished touch asks for.</summary>
    public enum Move
    {
        None,
        Jump,
        Dash,
        /// <summary>To the next lower lane number (a rightward swipe).</summary>
        Lower,
        /// <summary>To the next higher lane number (a leftward swipe).</summary>
        Higher,
        Throw,
    }

    /// <summary>
    /// The first move whose test holds, tried as jump, dash, lower, higher, throw. dx and dy are compared with each
    /// other, not by size: a swipe up and to the left is a jump even when its sideways part is the larger. A closed
    /// gate fails its own test only, so the touch falls through to the later ones.
    /// </summary>
    public static Move Classify(Vector2 swipe, float screenSen, bool grounded, bool isDashing, int standingPos,
        bool canJump = true, bool canDash = true, bool canLower = true, bool canHigher = true, bool canShoot = true)
    {
        var dx = swipe.X;
        var dy = swipe.Y;
        var s = screenSen;
        if (dx < dy && dy > s && grounded && canJump) return Move.Jump;
        if (dy < dx && dy < -s && !isDashing && canDash) return Move.Dash;
        if (dx > s && standingPos != 1 && canLower) return Move.Lower;
        if (dx < -s && standingPos != 3 && canHigher) return Move.Higher;
        if (-s < dx && dx < s && dy < s && canShoot) return Move.Throw;
        return Move.None;
    }

    /// <summary>
    /// One frame of an orb filling at <paramref name="regen"/> tenths of an orb a second while below
    /// <paramref name="max"/>; a whole orb comes once the gain is above 1, and the excess is dropped.
    /// </summary>
    public static void Regenerate(ref int orbs, ref float gain, int max, int regen, float frameDelta)
    {
        if (orbs >= max) return;
        gain += frameDelta * regen / 10;
        if (gain <= 1f) return;
        gain = 0f;
        orbs++;
    }
}
