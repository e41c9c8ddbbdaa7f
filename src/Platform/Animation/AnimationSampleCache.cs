using System.Numerics;

namespace Koril.Platform.Animation;

/// <summary>
/// A world's samples of the frame: animators playing the same clip at the same time (a row of coins spinning in
/// step) sample each track once. A sample is the same function of the track and the time whoever asks, so a hit
/// gives exactly the bits a fresh sample would. Entries live for one frame only, so a clip edited between frames is
/// never served stale; one slot per hash, a clash simply samples again.
/// </summary>
internal sealed class AnimationSampleCache
{
    private const int Slots = 64;
    private readonly Entry[] entries = new Entry[Slots];

    /// <summary>The track's channels at <paramref name="time"/> (the rotation normalised); channels it lacks are left as given.</summary>
    public void Sample(AnimationTrack track, float time, long frame, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        var h = ((uint)track.Id * 31u + (uint)BitConverter.SingleToInt32Bits(time)) * 0x9E3779B1u;
        ref var e = ref entries[(int)(h >> 26)];
        if (e.Track != track || e.Frame != frame || BitConverter.SingleToInt32Bits(e.Time) != BitConverter.SingleToInt32Bits(time))
        {
            e.Track = track;
            e.Frame = frame;
            e.Time = time;
            if (track.HasPosition) e.Position = track.SamplePosition(time);
            if (track.HasRotation) e.Rotation = Quaternion.Normalize(track.SampleRotation(time));
            if (track.HasScale) e.Scale = track.SampleScale(time);
        }

        if (track.HasPosition) position = e.Position;
        if (track.HasRotation) rotation = e.Rotation;
        if (track.HasScale) scale = e.Scale;
    }

    private struct Entry
    {
        public AnimationTrack? Track;
        public long Frame;
        public float Time;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }
}
