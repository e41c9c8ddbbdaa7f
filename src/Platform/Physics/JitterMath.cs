using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

// Conversions between the scene's System.Numerics values and Jitter's own types (same components, same rotation math).
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>World half-extents of a box with local half-extents <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    public static Vector3 RotatedExtents(Vector3 half, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>Jitter's <see cref="JBoundingBox.Disjoint"/> by the same comparisons (so the same answer, NaN too), but
    /// inlined: the JIT keeps Jitter's as a call, and the trigger pass and the queries test many boxes a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    /// <summary>The box round <paramref name="shape"/> where its body is now: Jitter's own, which it works out the same way
    /// whenever the body moves or the shape changes (the body's step, a set pose, a re-inserted proxy), unless the body
    /// sweeps ahead for continuous collision, whose box also holds where it goes next.</summary>
    public static void BoxOf(RigidBodyShape shape, out JBoundingBox box)
    {
        var rb = shape.RigidBody;
        if (!rb.EnableCcd)
        {
            box = shape.WorldBoundingBox;
            return;
        }

        var position = rb.Position;
        var orientation = rb.Orientation;
        shape.CalculateBoundingBox(in orientation, in position, out box);
    }
}
