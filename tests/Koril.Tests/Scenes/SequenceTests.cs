/*
 * Checks sequences, the iterators a behaviour starts with Run, where each yielded value decides
 * when the code after it goes on. All tests but the throwing one use Steps, which logs one entry
 * before its wait and one after, so a single entry means still waiting and two mean resumed.
 * Frames are stepped by hand, which makes the frame of each resume exact. A sequence belongs to
 * the behaviour that started it and ends when that behaviour's object is destroyed or deactivated.
 */
using System.Collections;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class SequenceTests
{
    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait()
    {
        var world = Worlds.New();
        var rec = world.Create("r").Add(new HookRecorder());
        var log = new List<string>();

        rec.Run(Steps(log, Wait.Frame));

        // No frame has run yet, so Run itself must have carried the iterator to its first yield.
        Assert.Equal(new[] { "start" }, log);
        world.Run(1);
        Assert.Equal(new[] { "start", "after" }, log);
    }

    [Theory]
    [InlineData(0.2f, 12)] // 12 frames of 1/60 s sum to a hair under 0.2 s and still resume
    [InlineData(0.1f, 6)]
    [InlineData(0.05f, 3)]
    [InlineData(1f, 60)]
    public void Waits_for_seconds_resume_in_the_frame_the_time_is_reached(float seconds, int frames)
    {
        var world = Worlds.New();
        var rec = world.Create("r").Add(new HookRecorder());
        var log = new List<string>();
        rec.Run(Steps(log, Wait.Seconds(seconds)));

        // One frame short, the wait must still hold, so resuming early fails as surely as resuming
        // late. For 0.05 s that means nothing after 2 frames and the resume in the 3rd.
        world.Run(frames - 1);
        Assert.Single(log);
        world.Run(1);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_frame_or_real_waits()
    {
        var world = Worlds.New();
        var rec = world.Create("r").Add(new HookRecorder());
        var scaled = new List<string>();
        var frame = new List<string>();
        var real = new List<string>();
        world.Time.Scale = 0f;

        rec.Run(Steps(scaled, Wait.Seconds(0.1f)));
        rec.Run(Steps(frame, Wait.Frame));
        rec.Run(Steps(real, Wait.RealSeconds(0.1f)));
        // Sixty frames are one real second, ten times the 0.1 s asked for, yet the scaled clock
        // has gained nothing.
        world.Run(60);

        Assert.Single(scaled);
        Assert.Equal(2, frame.Count);
        Assert.Equal(2, real.Count);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frame_hooks_of_the_same_frame()
    {
        var world = Worlds.New();
        var order = new List<string>();
        var rec = world.Create("r").Add(new HookRecorder { OnFrameDo = _ => order.Add("frame") });
        // Lets the behaviour go through its first frame, then clears the log so that it holds just
        // the frame under test.
        world.Run(1);
        order.Clear();

        rec.Run(Steps(order, Wait.EndOfFrame));
        // Update and EndFrame are called apart, in place of Run, so that "drawn" can be logged
        // between them and show that the resume belongs to EndFrame.
        world.Update(Worlds.Frame);
        order.Add("drawn");
        world.EndFrame();

        Assert.Equal(new[] { "start", "frame", "drawn", "after" }, order);
    }

    [Fact]
    public void Stopping_all_sequences_of_a_behaviour_leaves_the_others_running()
    {
        var world = Worlds.New();
        var a = world.Create("a").Add(new HookRecorder());
        var b = world.Create("b").Add(new HookRecorder());
        var logA = new List<string>();
        var logB = new List<string>();
        a.Run(Steps(logA, Wait.Frame));
        a.Run(Steps(logA, Wait.Frame));
        b.Run(Steps(logB, Wait.Frame));

        // Both of a's sequences have logged "start" and are waiting, so stopping them now must
        // keep both "after" entries out, while b's still comes.
        a.StopAllSequences();
        world.Run(2);

        Assert.Equal(new[] { "start", "start" }, logA);
        Assert.Equal(new[] { "start", "after" }, logB);
    }

    [Fact]
    public void Sequences_end_with_their_object_whether_destroyed_or_deactivated()
    {
        var world = Worlds.New();
        var doomed = world.Create("doomed");
        var sleeper = world.Create("sleeper");
        var logA = new List<string>();
        var logB = new List<string>();
        var a = doomed.Add(new HookRecorder()).Run(Steps(logA, Wait.Seconds(0.05f)));
        var b = sleeper.Add(new HookRecorder()).Run(Steps(logB, Wait.Seconds(0.05f)));

        world.Destroy(doomed);
        sleeper.SetActive(false);
        world.Run(10);
        // Showing the object again must not revive its sequence. The wait is 3 frames long and 10
        // run on each side, so a surviving sequence would have logged a second entry.
        sleeper.SetActive(true);
        world.Run(10);

        Assert.Single(logA);
        Assert.Single(logB);
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_sequence_run_in_order()
    {
        var world = Worlds.New();
        var rec = world.Create("r").Add(new HookRecorder());
        var log = new List<string>();
        var inner = rec.Run(Steps(log, Wait.Seconds(0.1f), "inner"));

        rec.Run(Outer());
        world.Run(20);

        Assert.Equal(new[] { "inner-start", "outer-start", "inner-after", "nested-start", "nested-after", "outer-end" }, log);

        IEnumerator Outer()
        {
            log.Add("outer-start");
            // Yielding a running sequence waits for it to end; yielding a bare iterator, as below,
            // runs it as part of this one. Inner was started first, so its "start" comes before
            // the outer one.
            yield return inner;
            yield return Steps(log, Wait.Frame, "nested");
            log.Add("outer-end");
        }
    }

    [Fact]
    public void A_throwing_sequence_is_stopped_and_logged()
    {
        var world = Worlds.New();
        var rec = world.Create("r").Add(new HookRecorder());
        var s = rec.Run(Throwing());
        world.Run(2);
        Assert.True(s.IsDone);
        Assert.Equal(1, world.ExceptionCount);

        static IEnumerator Throwing()
        {
            // Waits once so that the throw happens while a frame runs, not inside the call to Run.
            yield return null;
            throw new InvalidOperationException("sequence broke");
        }
    }

    /// <summary>
    /// An iterator's body doesn't start until it is first advanced, so "nested-start" is logged
    /// when the outer sequence reaches it. An empty name gives plain "start" and "after".
    /// </summary>
    private static IEnumerator Steps(List<string> log, object wait, string name = "")
    {
        var prefix = name.Length > 0 ? name + "-" : "";
        log.Add(prefix + "start");
        yield return wait;
        log.Add(prefix + "after");
    }
}
