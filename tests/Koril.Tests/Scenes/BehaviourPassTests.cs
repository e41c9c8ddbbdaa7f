/*
 * Pins the order in which a world calls the begin, step and frame hooks of its behaviours. Small
 * behaviours write name and hook to one shared Notebook, the world runs a set number of frames,
 * and the test compares the whole log, so an extra, missing or moved call fails. The order of the
 * Add calls matters, since it sets the place of each behaviour in the pass. Each theory runs with
 * and without a do-nothing AllocationProbe and expects the same log both times.
 */
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

// A pass skips the empty hooks of begun behaviours; these pin down that nothing else moves: a behaviour without
// the hook still begins when and where it did, clones and behaviours switched on mid-pass included.
public class BehaviourPassTests
{
    // Not a list, so a clone shares it (the cloner copies lists).
    private sealed class Notebook
    {
        public readonly List<string> Lines = new();
    }

    private abstract class Noted : Behaviour
    {
        public string Name = "";
        /// <summary>
        /// Replaced by the test's own Notebook before the world runs; a behaviour left with this
        /// default would write where no test looks.
        /// </summary>
        public Notebook Notes = new();

        protected void Note(string hook) => Notes.Lines.Add(Name + "." + hook);

        /// <summary>
        /// Noted here in the base class, so a begin shows in the log even for a behaviour that has
        /// neither a step nor a frame hook.
        /// </summary>
        protected override void OnBegin() => Note("begin");
    }

    private sealed class BeginOnly : Noted;

    private sealed class StepOnly : Noted
    {
        /// <summary>
        /// Called after the step is noted, so whatever it causes appears in the log behind this
        /// behaviour's own line.
        /// </summary>
        public Action<StepOnly>? StepDo;

        protected override void OnStep()
        {
            Note("step");
            StepDo?.Invoke(this);
        }
    }

    private sealed class FrameOnly : Noted
    {
        public Action<FrameOnly>? FrameDo;

        protected override void OnFrame()
        {
            Note("frame");
            FrameDo?.Invoke(this);
        }
    }

    private sealed class Both : Noted
    {
        protected override void OnStep() => Note("step");

        protected override void OnFrame() => Note("frame");
    }

    /// <summary>
    /// Puts each behaviour on its own new object, so the order of calls is the list order the tests
    /// expect. Name and Notes are set first, so they are in place before any hook can write.
    /// </summary>
    private static T Add<T>(World world, Notebook log, string name, T behaviour) where T : Noted
    {
        behaviour.Name = name;
        behaviour.Notes = log;
        world.Create(name).Add(behaviour);
        return behaviour;
    }

    /// <summary>
    /// The probe does nothing itself; setting it only lets the theories show that its presence does
    /// not change the order of hooks.
    /// </summary>
    private static void Probe(World world, bool probed)
    {
        if (probed) world.Behaviours.AllocationProbe = (_, _, _) => { };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Behaviours_without_the_hook_begin_in_the_first_pass_in_list_order(bool probed)
    {
        using var world = Worlds.New();
        Probe(world, probed);
        world.Time.FixedDelta = 0.02f;
        var log = new Notebook();
        Add(world, log, "a", new Both());
        Add(world, log, "b", new BeginOnly());
        Add(world, log, "c", new StepOnly());
        Add(world, log, "d", new FrameOnly());

        // A frame of 0.05 s holds two whole steps of 0.02 s, with 0.01 s left over.
        world.Run(1, 0.05f); // two steps, then the frame

        // The first step gives the entries up to d.begin, the second gives a.step and c.step, the
        // frame gives the last two. So b and d begin in a step pass although they have no step
        // hook.
        Assert.Equal(
            new[] { "a.begin", "a.step", "b.begin", "c.begin", "c.step", "d.begin", "a.step", "c.step", "a.frame", "d.frame" },
            log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_steps_the_frame_pass_begins_every_behaviour_in_list_order(bool probed)
    {
        using var world = Worlds.New();
        Probe(world, probed);
        // A time scale of zero means no steps, so the frame pass is the first to reach the
        // behaviours.
        world.Time.Scale = 0f;
        var log = new Notebook();
        Add(world, log, "a", new Both());
        Add(world, log, "b", new BeginOnly());
        Add(world, log, "c", new StepOnly());
        Add(world, log, "d", new FrameOnly());

        world.Run(2);

        // The second frame adds only a.frame and d.frame: c has begun but never steps, and nothing
        // begins twice.
        Assert.Equal(new[] { "a.begin", "a.frame", "b.begin", "c.begin", "d.begin", "d.frame", "a.frame", "d.frame" }, log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clones_made_during_a_pass_begin_in_that_pass_even_without_the_hook(bool probed)
    {
        using var world = Worlds.New();
        Probe(world, probed);
        world.Time.FixedDelta = 0.02f;
        var log = new Notebook();
        // The templates are never put in the world, so only their clones write to the log.
        var frameTemplate = new SceneObject("f");
        frameTemplate.Add(new BeginOnly { Name = "fb", Notes = log });
        frameTemplate.Add(new FrameOnly { Name = "ff", Notes = log });
        var stepTemplate = new SceneObject("s");
        stepTemplate.Add(new BeginOnly { Name = "sb", Notes = log });
        var cloned = false;
        Add(world, log, "a", new FrameOnly
        {
            FrameDo = f =>
            {
                if (f.World!.Time.FrameCount == 1) f.World.Clone(frameTemplate);
            },
        });
        Add(world, log, "c", new StepOnly
        {
            StepDo = s =>
            {
                // Two steps run in this frame; without the flag the second would make another
                // clone and log sb.begin again.
                if (cloned) return;
                cloned = true;
                s.World!.Clone(stepTemplate);
            },
        });
        Add(world, log, "d", new FrameOnly());

        world.Run(1, 0.05f);

        // Clones join behind d. The one c makes in the first step begins at the end of that step,
        // and the one a makes in the frame pass begins after d.frame, with ff also running its
        // frame hook there.
        Assert.Equal(
            new[]
            {
                "a.begin", "c.begin", "c.step", "d.begin", "sb.begin", // first step: the clone is seen in its pass
                "c.step",
                "a.frame", "d.frame", "fb.begin", "ff.begin", "ff.frame",
            },
            log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Behaviours_switched_on_or_off_during_a_pass_are_handled_where_they_stand(bool probed)
    {
        using var world = Worlds.New();
        Probe(world, probed);
        world.Time.Scale = 0f;
        var log = new Notebook();
        var early = Add(world, log, "e1", new BeginOnly { Enabled = false });
        // Declared ahead because the hook of a captures them; both are assigned before the world
        // runs, so the hook never meets a null.
        FrameOnly? late = null, later = null;
        Add(world, log, "a", new FrameOnly
        {
            FrameDo = f =>
            {
                switch (f.World!.Time.FrameCount)
                {
                    case 1:
                        early.Enabled = true; // already passed: begins in the next pass
                        late!.Enabled = true; // still ahead: begins and runs in this one
                        break;
                    case 2:
                        // Still ahead of a in this pass, so d already misses its frame hook in
                        // frame 2.
                        later!.Enabled = false;
                        break;
                }
            },
        });
        late = Add(world, log, "e2", new FrameOnly { Enabled = false });
        later = Add(world, log, "d", new FrameOnly());

        world.Run(3);

        // One row per frame. In the second, e1 begins ahead of a, in the place it was added at,
        // and not at the end of the list.
        Assert.Equal(
            new[]
            {
                "a.begin", "a.frame", "e2.begin", "e2.frame", "d.begin", "d.frame",
                "e1.begin", "a.frame", "e2.frame",
                "a.frame", "e2.frame",
            },
            log.Lines);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_clone_made_in_a_steady_pass_begins_in_it_and_no_hook_runs_twice(bool probed, bool inStep)
    {
        using var world = Worlds.New();
        world.Time.FixedDelta = Worlds.Frame; // one step a frame
        var log = new Notebook();
        var template = new SceneObject("t");
        template.Add(new BeginOnly { Name = "tb", Notes = log });
        template.Add(new Both { Name = "tt", Notes = log });
        Add(world, log, "a", new Both());
        Add(world, log, "b", new BeginOnly());
        Add(world, log, "c", new StepOnly
        {
            StepDo = s =>
            {
                if (inStep && s.World!.Time.FrameCount == 3) s.World.Clone(template);
            },
        });
        Add(world, log, "d", new FrameOnly
        {
            FrameDo = f =>
            {
                if (!inStep && f.World!.Time.FrameCount == 3) f.World.Clone(template);
            },
        });
        Add(world, log, "e", new Both());
        // Two frames let every behaviour begin, so the measured third frame starts with nothing
        // left to begin except the coming clone.
        world.Run(2);
        // Set only now, unlike in the other theories, so the probe arrives when the behaviours
        // have already begun.
        Probe(world, probed);
        log.Lines.Clear();

        world.Run(1);

        // A clone made in the step pass begins and steps there, then gets its frame hook in the
        // same frame. One made in the frame pass comes too late for the step, so tt.step is
        // missing.
        var expected = inStep
            ? new[] { "a.step", "c.step", "e.step", "tb.begin", "tt.begin", "tt.step", "a.frame", "d.frame", "e.frame", "tt.frame" }
            : new[] { "a.step", "c.step", "e.step", "a.frame", "d.frame", "e.frame", "tb.begin", "tt.begin", "tt.frame" };
        Assert.Equal(expected, log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Behaviours_hidden_or_shown_in_steady_passes_keep_or_take_their_place(bool probed)
    {
        using var world = Worlds.New();
        Probe(world, probed);
        world.Time.Scale = 0f;
        var log = new Notebook();
        // Captured by the hook of a, which stands first in the list, so x, d and e are all still
        // ahead when it changes them.
        FrameOnly? x = null, d = null, e = null;
        Add(world, log, "a", new FrameOnly
        {
            FrameDo = f =>
            {
                switch (f.World!.Time.FrameCount)
                {
                    case 2:
                        // Left hidden through the rest of this pass, which costs e its place in
                        // the list.
                        e!.Object.SetActive(false);
                        break;
                    case 3:
                        e!.Object.SetActive(true); // back at the end of the list
                        x!.Object.SetActive(false); // hidden and shown within a pass: keeps its place
                        x.Object.SetActive(true);
                        break;
                    case 4:
                        d!.Object.SetActive(false);
                        break;
                }
            },
        });
        x = Add(world, log, "x", new FrameOnly());
        d = Add(world, log, "d", new FrameOnly());
        e = Add(world, log, "e", new FrameOnly());
        Add(world, log, "f", new FrameOnly());

        var frames = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Cleared before each frame, so every string holds the calls of a single frame.
            log.Lines.Clear();
            world.Run(1);
            frames.Add(string.Join(" ", log.Lines));
        }

        // In the third row e runs in the pass that shows it again, but behind f, and without a
        // second begin. x, hidden and shown in one call, stays between a and d. In the fourth, d
        // is gone at once.
        Assert.Equal(
            new[]
            {
                "a.begin a.frame x.begin x.frame d.begin d.frame e.begin e.frame f.begin f.frame",
                "a.frame x.frame d.frame f.frame",
                "a.frame x.frame d.frame f.frame e.frame",
                "a.frame x.frame f.frame e.frame",
                "a.frame x.frame f.frame e.frame",
            },
            frames);
    }
}
