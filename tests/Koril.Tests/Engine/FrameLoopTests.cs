/*
 * Checks how a world turns frame times into fixed steps, by counting the step and frame hooks that
 * a HookRecorder on one object receives. Time holds the settings and the readings: the step
 * length, step cap and scale are set before the frames run, and deltas and elapsed times are read
 * afterwards.
 */
using Koril.Tests.Harness;

namespace Koril.Tests.Engine;

public class FrameLoopTests
{
    [Theory]
    [InlineData(0.005f, 0.02f, 4, 1)] // four short frames make one step
    [InlineData(0.02f, 0.02f, 1, 1)]
    [InlineData(0.05f, 0.02f, 1, 2)] // the remainder waits in the accumulator
    [InlineData(0.05f, 0.02f, 2, 5)]
    public void Steps_run_from_an_accumulator_of_scaled_time(float frame, float step, int frames, int expectedSteps)
    {
        var world = Worlds.New();
        world.Time.FixedDelta = step;
        var rec = new HookRecorder();
        world.Create("r").Add(rec);

        world.Run(frames, frame);

        // In the last case the first 0.05 s gives two steps and leaves 0.01 s; with the next 0.05
        // s that makes 0.06 s, so three more steps and five in all.
        Assert.Equal(expectedSteps, rec.Count("step"));
        Assert.Equal(frames, rec.Count("frame"));
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_step_cap()
    {
        var world = Worlds.New();
        world.Time.FixedDelta = 0.001f;
        world.Time.MaxStepsPerFrame = 5;
        var rec = new HookRecorder();
        world.Create("r").Add(rec);

        world.Run(1, 0.1f);
        // The first frame asks for far more than five steps and gets five; this one adds its own
        // two. A backlog carried over would fill the cap again and give ten.
        world.Run(1, 0.002f);

        // The backlog of the slow frame is dropped, not carried into the next.
        Assert.Equal(7, rec.Count("step"));
    }

    [Fact]
    public void Time_scale_zero_freezes_steps_and_game_time_but_not_frames()
    {
        var world = Worlds.New();
        var rec = new HookRecorder();
        world.Create("r").Add(rec);
        world.Time.Scale = 0f;

        world.Run(30);

        Assert.Equal(0, rec.Count("step"));
        Assert.Equal(30, rec.Count("frame"));
        Assert.Equal(0f, world.Time.Elapsed);
        Assert.Equal(0f, world.Time.FrameDelta);
        Assert.True(world.Time.UnscaledElapsed > 0.49f);
    }

    [Fact]
    public void Delta_reads_the_fixed_step_inside_steps_and_the_frame_time_in_frames()
    {
        var world = Worlds.New();
        world.Time.FixedDelta = 0.02f;
        // -1 marks a hook that never ran, so a missing call cannot pass for a reading.
        float inStep = -1, inFrame = -1;
        world.Create("r").Add(new HookRecorder
        {
            OnStepDo = r => inStep = r.World!.Time.Delta,
            OnFrameDo = r => inFrame = r.World!.Time.Delta,
        });

        world.Run(1, 0.05f);

        Assert.Equal(0.02f, inStep);
        Assert.Equal(0.05f, inFrame, 5);
    }

    [Fact]
    public void Frame_times_are_clamped_so_a_stall_does_not_leap()
    {
        var world = Worlds.New();
        world.Run(1, 5f);
        // The clamp applies to unscaled time as well, not just to game time.
        Assert.Equal(world.Time.MaxFrameDelta, world.Time.UnscaledDelta);
    }

    [Fact]
    public void Negative_or_infinite_time_scales_are_refused()
    {
        var world = Worlds.New();
        // Zero stays legal, since freezing the game relies on it.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.Scale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.Scale = float.PositiveInfinity);
    }
}
