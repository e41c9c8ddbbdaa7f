using System.Numerics;
using System.Runtime.InteropServices;
using Koril.Platform.Scenes;

namespace Koril.Platform.Animation;

/// <summary>
/// Keyframes for one part of a model, named by its path below the animator's object ("Body/LeftLeg"; "" is the
/// object itself). Position, rotation and scale are keyed separately; a channel without keys is left alone.
/// Before the first key a channel holds the first value, after the last it holds the last.
/// Rotations blend along the shorter arc, so a turn of more than 180 degrees needs keys in between.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<(float Time, Vector3 Value)> positions = new();
    private readonly List<(float Time, Quaternion Value)> rotations = new();
    private readonly List<(float Time, Vector3 Value)> scales = new();

    private static int made;

    internal AnimationTrack(string path)
    {
        Path = path;
        Id = Interlocked.Increment(ref made);
    }

    /// <summary>A number of its own, for the sample cache's slots (cheaper than the runtime's identity hash).</summary>
    internal int Id { get; }

    /// <summary>The part's path below the animator's object ("" is the object itself); resolved once, when the animator binds.</summary>
    public string Path { get; }

    /// <summary>How the track eases between keys; linear unless switched with <see cref="Smooth"/>.</summary>
    public Interpolation Interpolation { get; set; }

    /// <summary>Whether the track moves the part at all; a part's position is left to other code otherwise.</summary>
    public bool HasPosition { get; private set; }

    /// <summary>Whether the track turns the part; without keys its rotation is left alone.</summary>
    public bool HasRotation { get; private set; }

    /// <summary>Whether the track scales the part; without keys its scale is left alone.</summary>
    public bool HasScale { get; private set; }

    /// <summary>No channel has more than one key: the pose is the same at every time.</summary>
    internal bool IsConstant { get; private set; } = true;

    internal int KeyCount => positions.Count + rotations.Count + scales.Count;

    /// <summary>Keys the local position at <paramref name="time"/> seconds; a key at the same time replaces the old one.</summary>
    public AnimationTrack Position(float time, Vector3 value) => Key(positions, time, value);

    /// <summary>Keys the local position from its parts, for builders that read better without a vector.</summary>
    public AnimationTrack Position(float time, float x, float y, float z) => Position(time, new Vector3(x, y, z));

    /// <summary>Keys the local rotation; the value is normalised, so a builder's rounding does not scale the part.</summary>
    public AnimationTrack Rotation(float time, Quaternion value)
    {
        Key(rotations, time, Quaternion.Normalize(value));
        arcs = BuildArcs(rotations);
        return this;
    }

    /// <summary>A rotation key in Euler degrees (the engine's order: z, then x, then y).</summary>
    public AnimationTrack RotationEuler(float time, float x, float y, float z) => Rotation(time, MathEx.FromEulerDegrees(x, y, z));

    /// <summary>Keys the local scale at <paramref name="time"/> seconds.</summary>
    public AnimationTrack Scale(float time, Vector3 value) => Key(scales, time, value);

    /// <summary>Keys the same scale on all three axes.</summary>
    public AnimationTrack Scale(float time, float uniform) => Scale(time, new Vector3(uniform));

    /// <summary>Switches the track to <see cref="Interpolation.Smooth"/>.</summary>
    public AnimationTrack Smooth()
    {
        Interpolation = Interpolation.Smooth;
        return this;
    }

    /// <summary>The local position at <paramref name="time"/>, held before the first key and after the last; check <see cref="HasPosition"/> first.</summary>
    public Vector3 SamplePosition(float time)
    {
        var (a, b, f) = Locate(positions, time);
        return Vector3.Lerp(positions[a].Value, positions[b].Value, f);
    }

    /// <summary>The local rotation at <paramref name="time"/>, along the shorter arc; check <see cref="HasRotation"/> first.</summary>
    public Quaternion SampleRotation(float time)
    {
        var (a, b, f) = Locate(rotations, time);
        if (a == b) return Quaternion.Slerp(rotations[a].Value, rotations[b].Value, f);

        // Quaternion.Slerp step for step, with what depends only on the two keys worked out when they were keyed:
        // the same bits, without an arc cosine, a sine and a division every frame.
        var arc = arcs[a];
        float s1, s2;
        if (arc.Near)
        {
            s1 = 1f - f;
            s2 = f * arc.Sign;
        }
        else
        {
            s1 = float.Sin((1f - f) * arc.Omega) * arc.InverseSin;
            s2 = float.Sin(f * arc.Omega) * arc.InverseSin * arc.Sign;
        }

        return (rotations[a].Value * s1) + (rotations[b].Value * s2);
    }

    /// <summary>The local scale at <paramref name="time"/>; check <see cref="HasScale"/> first.</summary>
    public Vector3 SampleScale(float time)
    {
        var (a, b, f) = Locate(scales, time);
        return Vector3.Lerp(scales[a].Value, scales[b].Value, f);
    }

    // Keys stay sorted by time, whatever order a builder adds them in; a key at an existing time replaces it.
    private AnimationTrack Key<T>(List<(float Time, T Value)> keys, float time, T value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are seconds of 0 or more.");
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        if (i > 0 && keys[i - 1].Time == time) keys[i - 1] = (time, value);
        else keys.Insert(i, (time, value));

        // Kept as flags on the track, so a frame's pose reads them without touching the key lists.
        HasPosition = positions.Count > 0;
        HasRotation = rotations.Count > 0;
        HasScale = scales.Count > 0;
        IsConstant = positions.Count <= 1 && rotations.Count <= 1 && scales.Count <= 1;
        AnimationEdits.Note();
        return this;
    }

    // Per pair of neighbouring rotation keys, the parts of a slerp between them that do not depend on the time.
    private static Arc[] BuildArcs(List<(float Time, Quaternion Value)> keys)
    {
        var arcs = new Arc[Math.Max(keys.Count - 1, 0)];
        for (var i = 0; i < arcs.Length; i++)
        {
            var cosOmega = Quaternion.Dot(keys[i].Value, keys[i + 1].Value);
            var sign = 1f;
            if (cosOmega < 0f)
            {
                cosOmega = -cosOmega;
                sign = -1f;
            }

            // The threshold is Quaternion.Slerp's own (1 - 1e-6): past it the keys are blended linearly.
            if (cosOmega > 1f - 1e-6f)
            {
                arcs[i] = new Arc(true, sign, 0f, 0f);
                continue;
            }

            var omega = float.Acos(cosOmega);
            arcs[i] = new Arc(false, sign, omega, 1f / float.Sin(omega));
        }

        return arcs;
    }

    private Arc[] arcs = [];

    private readonly record struct Arc(bool Near, float Sign, float Omega, float InverseSin);

    private (int A, int B, float F) Locate<T>(List<(float Time, T Value)> list, float time)
    {
        // Read in place: the list's indexer would copy each key to look at its time.
        var keys = CollectionsMarshal.AsSpan(list);
        var last = keys.Length - 1;
        if (last <= 0 || time <= keys[0].Time) return (0, 0, 0f);
        if (time >= keys[last].Time) return (last, last, 0f);
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }

        var f = (time - keys[lo].Time) / (keys[hi].Time - keys[lo].Time);
        if (Interpolation == Interpolation.Smooth) f = f * f * (3f - 2f * f);
        return (lo, hi, f);
    }
}
