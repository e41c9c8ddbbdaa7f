using System.Numerics;
using Koril.Platform.Physics;

namespace Koril.Platform.Replays;

/// <summary>
/// A 64-bit hash of the simulation's state: the random source, the step count and every active object of the scene
/// (those that outlive scene loads, such as the progress record or a watching bot, are not the run's) in the world's order (its name, its local place, rotation and scale, and its body's velocities), all as exact
/// bits. Two runs that agree on it agree on the track, the enemies and the character to the last bit.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of <paramref name="world"/> as it stands now; reading it changes nothing.</summary>
    public static ulong Of(World world)
    {
        var hash = Offset;
        Mix(ref hash, world.Random.State);
        Mix(ref hash, (ulong)world.Time.StepCount);
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || Survives(o)) continue;
            foreach (var ch in o.Name) Mix(ref hash, ch);
            var t = o.Transform;
            Mix(ref hash, t.LocalPosition);
            var r = t.LocalRotation;
            Mix(ref hash, new Vector3(r.X, r.Y, r.Z));
            Mix(ref hash, BitConverter.SingleToUInt32Bits(r.W));
            Mix(ref hash, t.LocalScale);
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not Body body) continue;
                Mix(ref hash, body.Velocity);
                Mix(ref hash, body.AngularVelocity);
            }
        }

        return hash;
    }

    private static bool Survives(Scenes.SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o.SurvivesSceneLoads;
    }

    private static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong hash, ulong value)
    {
        for (var b = 0; b < 8; b++)
        {
            hash ^= (byte)(value >> (8 * b));
            hash *= Prime;
        }
    }
}
