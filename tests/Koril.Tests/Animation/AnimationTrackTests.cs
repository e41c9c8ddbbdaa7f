using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Tests.Animation;

public class AnimationTrackTests
{
    private static AnimationTrack Lift(Interpolation interpolation = Interpolation.Linear)
    {
        var track = new AnimationClip("Lift", 2f).Track("Body");
        track.Interpolation = interpolation;
        return track.Position(0.5f, 0, 0, 0).Position(1.5f, 0, 2, 0).Position(2f, 4, 2, 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // before the first key: held
    [InlineData(0.5f, 0f, 0f)] // on a key
    [InlineData(1f, 0f, 1f)] // halfway between keys
    [InlineData(1.5f, 0f, 2f)]
    [InlineData(1.75f, 2f, 2f)]
    [InlineData(2f, 4f, 2f)] // last key
    [InlineData(9f, 4f, 2f)] // after the last key: held
    public void Linear_positions_are_the_keys_at_keys_and_in_proportion_between(float time, float x, float y)
    {
        var p = Lift().SamplePosition(time);

        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Theory]
    [InlineData(0.75f, 0.3125f)] // a quarter of the way: smoothstep 0.15625 of 2
    [InlineData(1f, 1f)] // midpoint is the same
    [InlineData(1.25f, 1.6875f)]
    public void Smooth_tracks_ease_out_of_and_into_keys(float time, float y) =>
        Assert.Equal(y, Lift(Interpolation.Smooth).SamplePosition(time).Y, 4);

    [Fact]
    public void Rotations_keyed_in_degrees_turn_evenly_between_keys()
    {
        var track = new AnimationClip("Swing", 1f).Track("Leg").RotationEuler(0f, -40, 0, 0).RotationEuler(1f, 40, 0, 0);

        Assert.True(Same(track.SampleRotation(0.5f), Quaternion.Identity));
        Assert.True(Same(track.SampleRotation(0.75f), MathEx.FromEulerDegrees(20, 0, 0)));
        Assert.True(Same(track.SampleRotation(0f), MathEx.FromEulerDegrees(-40, 0, 0)));
    }

    [Fact]
    public void Keys_added_out_of_order_are_sampled_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        var track = new AnimationClip("Scale", 1f).Track("").Scale(1f, 3f).Scale(0f, 1f).Scale(1f, 2f);

        Assert.Equal(new Vector3(1.5f), track.SampleScale(0.5f));
        Assert.False(track.HasPosition);
    }

    // The animator's poses must be the bits Quaternion.Slerp gives, however the track works them out: keys far
    // apart, on opposite sides (the shorter arc flips one), nearly equal (a linear blend), replaced, and several.
    [Theory]
    [InlineData(0f, 0f, 0f, 170f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, -150f, 80f, 200f)]
    [InlineData(0f, 0f, 0f, 0f, 0.0001f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 359f, 0f)]
    [InlineData(45f, 0f, 0f, 45f, 0f, 0f)]
    public void Rotations_between_keys_are_bit_for_bit_a_slerp_of_the_keys(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var a = MathEx.FromEulerDegrees(x0, y0, z0);
        var b = MathEx.FromEulerDegrees(x1, y1, z1);
        var track = new AnimationClip("Turn", 4f).Track("Head").Rotation(0f, Quaternion.Identity).Rotation(1f, b).Rotation(2f, a).Rotation(3f, b);
        track.Rotation(0f, a); // replaces the first key: its arc must follow
        var (na, nb) = (Quaternion.Normalize(a), Quaternion.Normalize(b));
        var random = new Random(5);
        for (var i = 1; i <= 400; i++)
        {
            // Inside each pair of keys (on a key the track gives the key itself, whichever side it is reached from).
            var f = i < 200 ? i / 200f : 0.001f + 0.99f * (float)random.NextDouble();
            Assert.Equal(Bits(Quaternion.Slerp(na, nb, f)), Bits(track.SampleRotation(f)));

            // Later keys: the fraction of the way is counted from the key's time, as the track counts it.
            var (t1, t2) = (1f + f, 2f + f);
            Assert.Equal(Bits(Quaternion.Slerp(nb, na, (t1 - 1f) / (2f - 1f))), Bits(track.SampleRotation(t1)));
            Assert.Equal(Bits(Quaternion.Slerp(na, nb, (t2 - 2f) / (3f - 2f))), Bits(track.SampleRotation(t2)));
        }

        Assert.Equal(Bits(Quaternion.Slerp(nb, nb, 0f)), Bits(track.SampleRotation(9f)));
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
