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

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
