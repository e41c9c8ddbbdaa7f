using System.Numerics;
using System.Runtime.InteropServices;
using Koril.Platform.Input;

namespace Koril.Game.Run;

/// <summary>
/// How the bot expects the character to move, a physics step at a time, as the run controllers move it: forward at
/// the run speed, toward the chosen lane a unit a step, up by a jump's impulse and down by gravity with the extra
/// pull while off the ground, on by a dash's speed as it falls off, lifted by a launch pad. Against what it sees it
/// tells whether a run of gestures ends the run, and what gold it picks up on the way.
/// </summary>
internal sealed class BotModel
{
    /// <summary>One moment of the character as the model follows it.</summary>
    public struct State
    {
        public float X, Y, Z, Vy, Value, DashSpeed, LiftTime, Speed, Force, ManaGain, Invincible;
        public int Lane, Mana, Gold, Dashes;
        public bool Dashing, Lifting;

        // Crates the slash removed, coins taken and pads stood in: the first 64 of each.
        public ulong Slashed, Taken, InPad;

        /// <summary>True when both are the same to the bit, so the same gestures from here play the same future.</summary>
        public static bool Same(in State a, in State b) =>
            Bits(a.Value) == Bits(b.Value) && Bits(a.Y) == Bits(b.Y) && Bits(a.X) == Bits(b.X) && Bits(a.Vy) == Bits(b.Vy)
            && Bits(a.Z) == Bits(b.Z) && a.Lane == b.Lane && Bits(a.Force) == Bits(b.Force) && Bits(a.Speed) == Bits(b.Speed)
            && Bits(a.DashSpeed) == Bits(b.DashSpeed) && Bits(a.LiftTime) == Bits(b.LiftTime) && Bits(a.ManaGain) == Bits(b.ManaGain)
            && Bits(a.Invincible) == Bits(b.Invincible) && a.Mana == b.Mana && a.Gold == b.Gold && a.Dashes == b.Dashes
            && a.Dashing == b.Dashing && a.Lifting == b.Lifting && a.Slashed == b.Slashed && a.Taken == b.Taken && a.InPad == b.InPad;

        /// <summary>True when both move on alike: the same to the bit but for what was counted (gold and dashes) and which
        /// boxes were met, which the caller compares as its sights number them.</summary>
        public static bool Alike(in State a, in State b) =>
            Bits(a.Value) == Bits(b.Value) && Bits(a.Y) == Bits(b.Y) && Bits(a.X) == Bits(b.X) && Bits(a.Vy) == Bits(b.Vy)
            && Bits(a.Z) == Bits(b.Z) && a.Lane == b.Lane && Bits(a.Force) == Bits(b.Force) && Bits(a.Speed) == Bits(b.Speed)
            && Bits(a.DashSpeed) == Bits(b.DashSpeed) && Bits(a.LiftTime) == Bits(b.LiftTime) && Bits(a.ManaGain) == Bits(b.ManaGain)
            && Bits(a.Invincible) == Bits(b.Invincible) && a.Mana == b.Mana && a.Dashing == b.Dashing && a.Lifting == b.Lifting;

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    /// <summary>The character's figures the model plays by, to the bit: two steps from alike states under the same
    /// figures and the same sight come out alike.</summary>
    public readonly record struct Figures(bool Plain, int Dt, int RunSpeed, int JumpImpulse, int ExtraFall, int Gravity, int DashSpeed,
        int DashDecay, int Radius, int CheckRadius, int ManaMax, int ManaRegen);

    public Figures Now() => new(Plain, B(Dt), B(RunSpeed), B(JumpImpulse), B(ExtraFall), B(Gravity), B(DashSpeed), B(DashDecay), B(Radius),
        B(CheckRadius), ManaMax, ManaRegen);

    private static int B(float f) => BitConverter.SingleToInt32Bits(f);

    // Kept off deadly boxes by this much, and off moving ones by more: the world is a little less tidy than the model.
    private const float Margin = 0.15f;
    private const float MovingMargin = 0.5f;

    // What a launch pad does (see PlayerController).
    private const float LiftSpeed = 20f;
    private const double LiftSeconds = 0.3;

    // Below this the character is off the track for good.
    private const float FallenDepth = -6f;

    public BotSight Sight = null!;

    // The character's figures, read from its controller.
    public bool Plain;
    public float Dt = 1f / 60f;
    public float RunSpeed = 40f, JumpImpulse = 15f, ExtraFall = 30f, Gravity = -9.81f, DashSpeed = 150f, DashDecay = PlayerController.DashDecay;
    public float Radius = 0.9f, CheckRadius = 0.27f;
    public int ManaMax = 3, ManaRegen = 4;

    /// <summary>Steps played so far, for benchmarks.</summary>
    public long Steps;

    /// <summary>True when the character counts as on the ground at <paramref name="s"/> (the controllers' capsule test).</summary>
    public bool Grounded(in State s)
    {
        var bottom = s.Y - Radius - CheckRadius;
        foreach (ref readonly var g in CollectionsMarshal.AsSpan(Sight.Grounds))
        {
            if (g.Min.X - CheckRadius > s.X) break;
            if (s.X < g.Min.X - CheckRadius || s.X > g.Max.X + CheckRadius || s.Z < g.Min.Z - CheckRadius || s.Z > g.Max.Z + CheckRadius) continue;
            if (g.Max.Y > bottom && g.Min.Y < s.Y) return true;
        }

        return false;
    }

    /// <summary>Whether <paramref name="gesture"/> would do anything now.</summary>
    public bool Applies(in State s, Gesture gesture) => gesture switch
    {
        Gesture.SwipeUp => Grounded(s) && !s.Lifting,
        Gesture.SwipeDown => !s.Dashing && s.Mana >= 1,
        Gesture.SwipeLeft => s.Lane != 3,
        Gesture.SwipeRight => s.Lane != 1,
        _ => true,
    };

    /// <summary>The controller's answer to a finished gesture, as it comes between two steps.</summary>
    public void Apply(ref State s, Gesture gesture)
    {
        switch (gesture)
        {
            case Gesture.SwipeUp:
                if (Grounded(s)) s.Vy += JumpImpulse;
                break;
            case Gesture.SwipeDown:
                if (s.Dashing || s.Mana < 1) break;
                s.Mana--;
                s.Dashes++;
                s.Dashing = true;
                s.DashSpeed = DashSpeed;
                break;
            case Gesture.SwipeLeft:
                if (s.Lane != 3) s.Lane++;
                break;
            case Gesture.SwipeRight:
                if (s.Lane != 1) s.Lane--;
                break;
        }
    }

    /// <summary>One physics step and the frame after it; false when the step ends the run.</summary>
    /// <param name="seconds">Time since the sight was taken, for things that move.</param>
    public bool Step(ref State s, float seconds)
    {
        Steps++;
        var dt = Dt;
        var gravityOn = true;
        if (s.Lifting)
        {
            gravityOn = false;
            s.Y += 1f;
            s.LiftTime += dt;
            if (s.LiftTime > LiftSeconds)
            {
                s.Lifting = false;
                s.LiftTime = 0f;
                s.Speed = RunSpeed;
                gravityOn = true;
            }
        }

        var fromX = s.X;
        s.X += dt * s.Speed;

        // The extra pull is asked for in this step and felt in the next: the ground is tested here, with the landing.
        var force = s.Force;
        var ground = new Vector3(s.X, s.Y, s.Z);

        s.Z = s.Value;
        s.Value = LaneRules.StepToward(s.Lane, s.Value);

        if (s.Dashing && s.DashSpeed > 0f)
        {
            s.X += dt * s.DashSpeed;
            s.DashSpeed -= dt * DashDecay;
        }
        else if (s.DashSpeed <= 0f)
        {
            s.Dashing = false;
        }

        var fromBottom = s.Y - Radius;
        s.Vy += dt * (Gravity + force);
        s.Y += dt * s.Vy;
        if (!Land(ref s, fromBottom, ground, out var grounded)) return false;
        s.Force = !grounded && gravityOn ? -ExtraFall : 0f;
        if (s.Y < FallenDepth) return false;

        if (s.Invincible > 0f) s.Invincible -= dt;
        if (!Touch(ref s, s.X - fromX, seconds + dt)) return false;
        Take(ref s);
        SwipeRules.Regenerate(ref s.Mana, ref s.ManaGain, ManaMax, ManaRegen, dt);
        return true;
    }

    /// <summary>Runs <paramref name="s"/> on from step <paramref name="from"/> to <paramref name="to"/>, applying
    /// each gesture after as many steps as it says; returns the step that ends the run, or -1.</summary>
    public int Run(ref State s, int from, int to, ReadOnlySpan<(int After, Gesture Gesture)> gestures, State[]? record = null)
    {
        if (record != null) record[from] = s;
        for (var i = from; i < to; i++)
        {
            foreach (var (after, gesture) in gestures)
            {
                if (after == i) Apply(ref s, gesture);
            }

            if (!Step(ref s, i * Dt)) return i + 1;
            if (record != null) record[i + 1] = s;
        }

        return -1;
    }

    // Ground holds the character up from above; its side, met low, stops the run. One pass also tells whether the
    // character stood on the ground at `ground`, as Grounded does.
    private bool Land(ref State s, float fromBottom, Vector3 ground, out bool grounded)
    {
        var bottom = s.Y - Radius;
        var support = float.NegativeInfinity;
        var low = ground.Y - Radius - CheckRadius;
        grounded = false;
        var ahead = MathF.Max(s.X + 0.3f, ground.X + CheckRadius);
        foreach (ref readonly var g in CollectionsMarshal.AsSpan(Sight.Grounds))
        {
            // Sorted along the track: nothing further on can hold the character up or stand in its way.
            if (g.Min.X > ahead) break;
            if (!grounded && ground.X >= g.Min.X - CheckRadius && ground.X <= g.Max.X + CheckRadius && ground.Z >= g.Min.Z - CheckRadius
                && ground.Z <= g.Max.Z + CheckRadius && g.Max.Y > low && g.Min.Y < ground.Y)
            {
                grounded = true;
            }

            if (s.X < g.Min.X - 0.3f || s.X > g.Max.X + 0.3f || s.Z < g.Min.Z - 0.3f || s.Z > g.Max.Z + 0.3f) continue;
            if (g.Max.Y <= fromBottom + 0.35f)
            {
                if (g.Max.Y > support) support = g.Max.Y;
            }
            else if (g.Min.Y < s.Y + Radius && Overlaps(s, g.Min, g.Max, 0f))
            {
                return false;
            }
        }

        if (bottom < support - 0.01f)
        {
            s.Y = support + Radius - 0.01f;
            if (s.Vy < 0f) s.Vy = 0f;
        }

        return true;
    }

    private bool Touch(ref State s, float moved, float seconds)
    {
        var hazards = CollectionsMarshal.AsSpan(Sight.Hazards);
        var reach = s.X + Radius + MovingMargin;
        var still = !Sight.Moving;
        for (var i = 0; i < hazards.Length; i++)
        {
            ref readonly var h = ref hazards[i];
            // With nothing moving, the boxes further on all start past reach.
            if (still && h.Min.X > reach) break;
            var shift = h.SpeedX * seconds;
            var min = h.Min;
            var max = h.Max;
            if (shift != 0f)
            {
                min.X += shift;
                max.X += shift;
            }

            if (min.X - moved > reach + 40f) break;
            if (max.X < s.X - Radius - 1f || min.X > reach) continue;
            switch (h.Kind)
            {
                case BotSight.Kind.Pad:
                    if (Plain) break;
                    var inside = Overlaps(s, min, max, 0f);
                    var bit = i < 64 ? 1UL << i : 0UL;
                    if (inside && (s.InPad & bit) == 0 && !s.Lifting)
                    {
                        s.Lifting = true;
                        s.Speed = LiftSpeed;
                    }

                    s.InPad = inside ? s.InPad | bit : s.InPad & ~bit;
                    break;
                case BotSight.Kind.Spikes when Plain:
                    break;
                default:
                    // Plain characters have no slash: a crate is something to go round.
                    var breakable = h.Kind == BotSight.Kind.Breakable && !Plain;
                    var bitB = i < 64 ? 1UL << i : 0UL;
                    if (breakable && (s.Slashed & bitB) != 0) break;
                    if (breakable && s.Dashing && Slashes(s, min, max))
                    {
                        s.Slashed |= bitB;
                        break;
                    }

                    if (s.Invincible > 0f) break;
                    var margin = h.SpeedX != 0f ? MovingMargin : Margin;
                    min.X -= moved;
                    if (!Overlaps(s, min - new Vector3(margin), max + new Vector3(margin), 0f)) break;
                    if (breakable && s.Dashing)
                    {
                        s.Slashed |= bitB;
                        break;
                    }

                    return false;
            }
        }

        return true;
    }

    // The dash's slash volume: from a little ahead of the chest to nearly three units on.
    private static bool Slashes(in State s, Vector3 min, Vector3 max) =>
        max.X > s.X + 0.4f && min.X < s.X + 2.8f + 1.5f && max.Y > s.Y - 1.1f && min.Y < s.Y + 1.5f && max.Z > s.Z - 1.3f && min.Z < s.Z + 1.3f;

    private void Take(ref State s)
    {
        var coins = CollectionsMarshal.AsSpan(Sight.Coins);
        for (var i = 0; i < coins.Length && i < 64; i++)
        {
            ref readonly var c = ref coins[i];
            if (c.Min.X > s.X + 3f) break;
            if ((s.Taken & (1UL << i)) != 0 || c.Max.X < s.X - 3f) continue;
            var centre = (c.Min + c.Max) * 0.5f;
            var reach = Radius + (c.Max.X - c.Min.X) * 0.5f;
            if (Vector3.DistanceSquared(centre, new Vector3(s.X, s.Y, s.Z)) > reach * reach) continue;
            s.Taken |= 1UL << i;
            s.Gold += c.Value;
        }
    }

    private bool Overlaps(in State s, Vector3 min, Vector3 max, float grow)
    {
        var c = new Vector3(s.X, s.Y, s.Z);
        var nearest = Vector3.Clamp(c, min - new Vector3(grow), max + new Vector3(grow));
        return Vector3.DistanceSquared(c, nearest) < Radius * Radius;
    }
}
