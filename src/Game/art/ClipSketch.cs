using System.Numerics;
using Koril.Platform.Animation;

namespace Koril.Game.Art;

/// <summary>
/// A clip in the making for a figure built from parts: every part starts keyed at its rest pose at both ends, so a
/// key only says what differs. Positions are offsets from a part's joint, rotations Euler degrees, and every track
/// eases. Keying every part in every clip means no state leaves a limb where the last one put it.
/// </summary>
public sealed class ClipSketch
{
    private readonly (string Path, Vector3 At)[] parts;
    private readonly AnimationClip clip;

    public ClipSketch(string name, float length, (string Path, Vector3 At)[] parts, bool loop = false)
    {
        this.parts = parts;
        clip = new AnimationClip(name, length, loop);
        foreach (var (path, at) in parts)
        {
            var track = clip.Track(path).Smooth();
            foreach (var time in new[] { 0f, length })
            {
                track.Position(time, at).Rotation(time, Quaternion.Identity).Scale(time, 1f);
            }
        }
    }

    public float Length => clip.Length;

    public ClipSketch Move(string path, float time, float x, float y, float z)
    {
        clip.Track(path).Position(time, RestOf(path) + new Vector3(x, y, z));
        return this;
    }

    public ClipSketch Rot(string path, float time, float x, float y, float z)
    {
        clip.Track(path).RotationEuler(time, x, y, z);
        return this;
    }

    public ClipSketch Scale(string path, float time, float x, float y, float z)
    {
        clip.Track(path).Scale(time, new Vector3(x, y, z));
        return this;
    }

    public ClipSketch Scale(string path, float time, float uniform) => Scale(path, time, uniform, uniform, uniform);

    /// <summary>Runs <paramref name="curve"/> every time the clip is sampled (flags a state keeps while it plays).</summary>
    public ClipSketch Curve(Action<Animator, float> curve)
    {
        clip.AddCurve(curve);
        return this;
    }

    public AnimationClip Done() => clip;

    private Vector3 RestOf(string path)
    {
        foreach (var (p, at) in parts)
        {
            if (p == path) return at;
        }

        throw new ArgumentException($"'{path}' is not a part of this figure.", nameof(path));
    }
}
