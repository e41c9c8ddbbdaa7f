/*
 * Records a scripted run of a small scene, passes it through the replay text format and plays it
 * back, expecting the same state hashes. Record drives a world with a ReplayRecorder attached,
 * RoundTrip writes and reads the file, and ReplayPlayer.Verify rebuilds the scene from a registry
 * and compares hashes at regular checks and at the end. The recorder has to be attached before the
 * scene is built, as the run starts there. Other tests alter a replay or its text to see that
 * playback diverges or the reader refuses it.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Replays;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Replays;

/// <summary>Recording a run, writing and reading its file, and playing it back, on a small scene of the engine's own.</summary>
public sealed class ReplayTests
{
    private const string Scene = "Walk";

    // A walker that every input and the random source move: keys, the pointer, gestures, the stick and a command.
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// A running sum of random draws, so one draw too many or too few shifts the steps after
        /// it.
        /// </summary>
        public float wander;

        /// <summary>
        /// Held keys and the axis are read per fixed step, so the distance walked depends on how
        /// many steps the frame times produce.
        /// </summary>
        protected override void OnStep()
        {
            var p = Transform.LocalPosition;
            if (Input.GetKey(Key.Right)) p.X += 0.1f;
            if (Input.GetKey(Key.Left)) p.X -= 0.1f;
            p.Z += Input.GetAxis("Vertical") * 0.05f;
            wander += Random.Range(-0.01f, 0.01f);
            // Replaces Y outright, so the jump that OnFrame adds for Space lasts only until the
            // next step.
            p.Y = wander;
            Transform.LocalPosition = p;
        }

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            // A touch adds its scaled movement each frame and a whole unit in the frame it begins,
            // so a begin that is lost or repeated shows clearly in X.
            for (var i = 0; i < Input.TouchCount; i++) p.X += Input.GetTouch(i).DeltaPosition.X * 0.001f + (Input.GetTouch(i).Phase == TouchPhase.Began ? 1f : 0f);
            if (Input.GetCommand("jump-ahead")) p.X += 5f;
            if (Input.GetKeyDown(Key.Space)) p.Y += 1f;
            Transform.LocalPosition = p;
        }
    }

    /// <summary>
    /// The pebble draws from the world's random source during the build, so the seed already
    /// matters before the first frame. Playback needs a registry that builds the same scene in the
    /// same order.
    /// </summary>
    private static SceneRegistry Registry() => new SceneRegistry().Add(Scene, world =>
    {
        world.Create("walker").Add(new Walker());
        world.Create("pebble", localPosition: new Vector3(world.Random.Range(0f, 10f), 0f, 0f));
    });

    // Plays a scripted session with uneven frame times, records it and returns the replay.
    private static Replay Record(Action<World, int>? script = null)
    {
        using var world = new World(new WorldOptions { Seed = 42, Scenes = Registry() });
        var recorder = new ReplayRecorder(world, "test 1");
        world.Recorder = recorder;
        world.Run(5); // frames before the run: its clock does not start at 0
        world.BuildScene(Scene);
        script ??= Script;
        for (var f = 0; f < 400; f++)
        {
            // Input goes in before the tick, so what the script does at f belongs to frame f + 1
            // of the run, counted from 1.
            script(world, f);
            // Frames 0, 7, 14 and so on last longer than the usual 1/60, so playback needs the
            // recorded times to take the same fixed steps.
            world.Tick(f % 7 == 0 ? 0.021f : 1f / 60f);
        }

        // The scene is still running here, so there is a run to finish and the result is not null.
        return recorder.Finish()!;
    }

    private static void Script(World world, int f)
    {
        var input = world.Input;
        if (f == 10) input.KeyPressed(Key.Right);
        if (f == 90) input.KeyReleased(Key.Right);
        if (f == 100) input.QueueGesture(Gesture.SwipeLeft);
        if (f == 130) input.PointerDown(new Vector2(100.5f, 200.25f));
        if (f == 131) input.PointerMove(new Vector2(180.125f, 200.25f));
        if (f == 133) input.PointerUp(new Vector2(180.125f, 200.25f));
        if (f == 150) input.SetAxisFromGamepad(0f, 0.7f);
        if (f == 250) input.SetAxisFromGamepad(0f, 0f);
        if (f == 260) input.Command("jump-ahead");
        // Pressed and released between two ticks: the key is never held during a frame, yet the
        // press has to be recorded and played back.
        if (f == 270) { input.KeyPressed(Key.Space); input.KeyReleased(Key.Space); }
        if (f == 300) world.Screen.SetSize(800, 600);
    }

    private static Replay RoundTrip(Replay replay)
    {
        var text = new StringWriter();
        replay.Write(text);
        return Replay.Read(new StringReader(text.ToString()));
    }

    [Fact]
    public void A_recorded_run_played_back_from_its_file_gives_the_same_state_every_second_and_at_the_end()
    {
        var replay = RoundTrip(Record());

        var verdict = ReplayPlayer.Verify(replay, Registry());

        Assert.True(verdict.Matches, verdict.Describe());
        Assert.Equal(400, verdict.FramesPlayed);
        // Whole-number division: with checks 60 frames apart, as the divergence tests below
        // expect, 400 frames give 6. The last falls at frame 360, and the final hash covers the 40
        // frames after it.
        Assert.Equal(400 / ReplayRecorder.CheckEveryFrames, replay.Checks.Count);
        Assert.Equal(replay.FinalHash, verdict.ActualHash);
    }

    [Fact]
    public void The_file_keeps_every_field_and_every_float_to_the_bit()
    {
        var replay = Record();
        // Separators, a non-ASCII letter and a line break would split or garble a line-based file
        // if written raw; the empty name and value below must not vanish either.
        replay.Prefs.Add(new("Law", "1,2,3;4 5|\u00e9\n"));
        replay.Prefs.Add(new("Gold", -7));
        replay.Prefs.Add(new("", ""));
        // The smallest positive float and the lowest finite one are the hard cases for printing as
        // text. Frame 401 follows the 400 played and keeps the events in order, as the reader
        // demands.
        replay.Events.Add(new ReplayEvent(401, ReplayEventKind.PointerMove, X: float.Epsilon, Y: -3.4028235E+38f));

        var back = RoundTrip(replay);

        Assert.Equal(replay.GameVersion, back.GameVersion);
        Assert.Equal((replay.Scene, replay.Seed, replay.StartFrame, replay.StartSteps, replay.StartElapsed, replay.StartUnscaledElapsed),
            (back.Scene, back.Seed, back.StartFrame, back.StartSteps, back.StartElapsed, back.StartUnscaledElapsed));
        Assert.Equal((replay.FixedDelta, replay.MaxStepsPerFrame, replay.MaxFrameDelta, replay.ScreenWidth, replay.ScreenHeight, replay.Frames, replay.FinalHash),
            (back.FixedDelta, back.MaxStepsPerFrame, back.MaxFrameDelta, back.ScreenWidth, back.ScreenHeight, back.Frames, back.FinalHash));
        Assert.Equal(replay.Prefs, back.Prefs);
        Assert.Equal(replay.Events, back.Events);
        Assert.Equal(replay.Checks, back.Checks);
    }

    [Theory]
    [InlineData(FloatPath.Fused)]
    [InlineData(FloatPath.Unfused)]
    public void The_file_keeps_how_the_run_rounded_its_multiply_adds(FloatPath floats)
    {
        var replay = Record();
        Assert.Equal(FloatPaths.Current, replay.Floats);
        // One of the two cases differs from the running machine's own value, so a reader that
        // filled in the current one would fail.
        replay.Floats = floats;

        Assert.Equal(floats, RoundTrip(replay).Floats);
    }

    [Fact]
    public void A_format_1_file_still_reads_in_full_as_recorded_with_fused_multiply_adds()
    {
        var replay = Record();
        // Set to the opposite of what is expected at the end, so Fused can only come from the
        // reader's rule for format 1.
        replay.Floats = FloatPath.Unfused;
        var text = new StringWriter();
        replay.Write(text);
        var lines = text.ToString().Split('\n').ToList();
        // Splitting on a bare line feed works only if the writer uses no carriage returns; one
        // would stay on the end of this line and fail the comparison.
        Assert.Equal("koril-replay 2", lines[0]);
        Assert.Equal("floats unfused", lines[2]);
        lines[0] = "koril-replay 1";
        // Format 1 has no floats line, so taking it out and changing the number above is enough to
        // make an older file.
        lines.RemoveAt(2);

        var old = Replay.Read(new StringReader(string.Join('\n', lines)));

        Assert.Equal(FloatPath.Fused, old.Floats);
        Assert.Equal((replay.GameVersion, replay.Scene, replay.Seed, replay.Frames, replay.Result, replay.FinalHash), (old.GameVersion, old.Scene, old.Seed, old.Frames, old.Result, old.FinalHash));
        Assert.Equal(replay.Prefs, old.Prefs);
        Assert.Equal(replay.Events, old.Events);
        Assert.Equal(replay.Checks, old.Checks);
        Assert.True(ReplayPlayer.Verify(old, Registry()).Matches);
    }

    [Fact]
    public void The_recording_starts_from_the_random_state_and_clock_of_the_scene_not_of_the_process()
    {
        var replay = Record();

        // Five frames ran before the scene was built, and the run's clock carries on from them.
        Assert.Equal(5, replay.StartFrame);
        Assert.Equal(Scene, replay.Scene);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.FrameTime && e.X == 0.021f);
        // A Screen event holds the width in Code and the height in X, which is a float, hence the
        // cast.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Screen && e.Code == 800 && (int)e.X == 600);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Command && e.Text == "jump-ahead");
    }

    [Fact]
    public void A_replay_with_one_input_moved_diverges_at_the_first_check_after_it()
    {
        var replay = Record();
        var index = replay.Events.FindIndex(e => e.Kind == ReplayEventKind.KeyUp);
        // Moves the release from frame 91 to 94, still ahead of the swipe at 101, so the events
        // stay in order. The walker goes right for three more frames, after the check at 60 has
        // already matched.
        replay.Events[index] = replay.Events[index] with { Frame = replay.Events[index].Frame + 3 };

        var verdict = ReplayPlayer.Verify(replay, Registry());

        Assert.False(verdict.Matches);
        Assert.Equal(120, verdict.DivergedAtFrame); // the key came up at frame 91; the check after it is at 120
        Assert.Contains("diverges at frame 120", verdict.Describe());
    }

    [Fact]
    public void A_replay_whose_start_differs_diverges_at_once()
    {
        var replay = Record();
        // Another seed moves the pebble and the walker's drift from the start, but nothing is
        // compared before the first check, at frame 60.
        replay.Seed++;

        var verdict = ReplayPlayer.Verify(replay, Registry());

        Assert.False(verdict.Matches);
        Assert.Equal(60, verdict.DivergedAtFrame);
    }

    [Fact]
    public void Input_held_before_the_run_does_not_leak_into_it()
    {
        // Held at the build, the key is forgotten: the recorded run walks no further than its playback, which never saw it.
        var replay = Record((world, f) =>
        {
            // This press comes after Record's build and before its first tick, so playback has to
            // repeat it; the world below covers a key pressed before the build.
            if (f == 0) world.Input.KeyPressed(Key.Right);
        });
        Assert.True(ReplayPlayer.Verify(replay, Registry()).Matches);

        using var world = new World(new WorldOptions { Seed = 42, Scenes = Registry() });
        world.Recorder = new ReplayRecorder(world, "test");
        world.Input.KeyPressed(Key.Right);
        // A tick before the build makes the key truly held by then. If it leaked, the walker would
        // gain 0.1 in X per step.
        world.Tick(1f / 60f);
        world.BuildScene(Scene);
        world.Run(30);
        Assert.Equal(0f, world.Find("walker")!.Transform.LocalPosition.X);
    }

    [Fact]
    public void Only_the_scenes_asked_for_are_recorded_and_each_run_ends_when_its_scene_goes()
    {
        var finished = new List<Replay>();
        var registry = Registry().Add("Menu", world => world.Create("menu"));
        using var world = new World(new WorldOptions { Seed = 3, Scenes = registry });
        // Records picks scenes by name and Finished receives each completed run, so the Menu scene
        // must add nothing to the list.
        world.Recorder = new ReplayRecorder(world, "t") { Records = name => name == Scene, Finished = finished.Add };

        world.BuildScene("Menu");
        world.Run(10);
        world.BuildScene(Scene);
        world.Run(70);
        world.LoadScene("Menu");
        world.Tick(1f / 60f);
        world.Run(10);

        var run = Assert.Single(finished);
        // The load takes effect during the next tick, and that frame still belongs to the old
        // scene: 70 + 1 = 71. The Menu frames before and after are not counted.
        Assert.Equal(71, run.Frames);
        Assert.True(ReplayPlayer.Verify(run, registry).Matches);
    }

    [Theory]
    [InlineData("koril-replay 3", 1, "format version 3")]
    [InlineData("koril-replay 1\ngame x\nscene Walk\nseed -1", 4, "whole number")]
    [InlineData("koril-replay 2\ngame x\nscene Walk", 3, "expected \"floats\"")]
    [InlineData("koril-replay 2\ngame x\nfloats vector", 3, "\"fused\" or \"unfused\"")]
    [InlineData("koril-replay 1\ngame x\nscene Walk\nseed 1\nclock 0 0 NaN 0", 5, "time of 0 or more")]
    [InlineData("{0}1 key+ 5\nend", 12, "no Key")]
    [InlineData("{0}1 key+ Banana\nend", 12, "no Key")]
    [InlineData("{0}1 down 1 Infinity\nend", 12, "finite")]
    [InlineData("{0}3 key+ Left\n2 key- Left\nend", 13, "backwards")]
    [InlineData("{0}1 cmd rm;-rf\nend", 12, "command")]
    [InlineData("{0}1 dt -0.5\nend", 12, "below 0")]
    [InlineData("{0}99 clear\nend", 12, "past the run")]
    [InlineData("{0}1 fly\nend", 12, "no event")]
    [InlineData("{0}1 clear", 0, "ends before")]
    [InlineData("{0}end\nmore", 13, "nothing may follow")]
    public void A_broken_file_is_refused_with_its_line_and_reason(string text, int line, string reason)
    {
        // Declares 10 frames, which is why an event at frame 99 lies past the run.
        const string head = "koril-replay 1\ngame x\nscene Walk\nseed 1\nclock 0 0 0 0\nstep 0.02 8 0.1\nscreen 1280 720\nframes 10\nresult \nhash 0000000000000000\nevents\n";

        var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(new StringReader(string.Format(text, head))));

        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_file_that_claims_more_frames_than_a_day_is_refused()
    {
        // One more than the limit, the smallest claim that goes over it.
        var text = $"koril-replay 1\ngame x\nscene Walk\nseed 1\nclock 0 0 0 0\nstep 0.02 8 0.1\nscreen 1280 720\nframes {Replay.MaxFrames + 1}\n";

        Assert.Throws<ReplayFormatException>(() => Replay.Read(new StringReader(text)));
    }
}
