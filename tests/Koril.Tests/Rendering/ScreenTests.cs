/*
 * Checks the world's Screen: reading pixels, saving a PNG at the end of a frame, and tracking the
 * window size. FakeCapture stands in for the graphics side and CaptureAtEndOfFrame reads a frame
 * from inside a sequence. SavePng only leaves a request; the capture is called when the frame
 * ends, through EndFrame or a full Tick, so assertions about its result come after one of those.
 */
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Rendering;

public class ScreenTests
{
    private sealed class FakeCapture : IScreenCapture
    {
        public List<string> Saved { get; } = new();

        public bool Succeeds { get; set; } = true;

        public Texture? ReadPixels() => new(2, 2, "Frame");

        public bool SavePng(string path)
        {
            // The path is noted before the result is given, so a failing capture counts as an
            // attempt too, and nothing reaches the disk.
            Saved.Add(path);
            return Succeeds;
        }
    }

    private sealed class CaptureAtEndOfFrame : Behaviour
    {
        public Texture? Frame;
        public bool Done;

        /// <summary>
        /// Done stays false unless the sequence is resumed after its wait, which tells a stalled
        /// sequence from a null frame.
        /// </summary>
        protected override void OnBegin() => Run(Capture());

        private System.Collections.IEnumerator Capture()
        {
            yield return Wait.EndOfFrame;
            Frame = W.Screen.ReadPixels();
            Done = true;
        }
    }

    [Fact]
    public void Headless_captures_give_nothing_and_say_so_once()
    {
        var world = Worlds.New();

        // Two reads, one save and three frames all lack a capture, yet they must share a single
        // log line.
        Assert.Null(world.Screen.ReadPixels());
        Assert.Null(world.Screen.ReadPixels());
        world.Screen.SavePng("/tmp/never.png");
        world.Run(3);

        Assert.False(world.Screen.LastCaptureSucceeded);
        Assert.Equal(1, world.Log.Count("Screen capture is not available"));
    }

    [Fact]
    public void A_requested_png_is_written_once_at_the_end_of_the_frame()
    {
        var world = Worlds.New();
        var capture = new FakeCapture();
        world.Screen.Capture = capture;

        world.Update(Worlds.Frame);
        world.Screen.SavePng("shot.png");
        // Still empty here, since the request waits for EndFrame. The two frames run afterwards
        // would write the file again if the request were not cleared.
        Assert.Empty(capture.Saved);
        world.EndFrame();
        world.Run(2);

        Assert.Equal(["shot.png"], capture.Saved);
        Assert.True(world.Screen.LastCaptureSucceeded);
        Assert.Null(world.Screen.CaptureRequested);
    }

    [Fact]
    public void A_failed_capture_is_reported_as_a_failure()
    {
        var world = Worlds.New();
        world.Screen.Capture = new FakeCapture { Succeeds = false };

        world.Screen.SavePng("/nowhere/shot.png");
        world.Tick(Worlds.Frame);

        Assert.False(world.Screen.LastCaptureSucceeded);
    }

    [Fact]
    public void A_sequence_waiting_for_the_end_of_the_frame_reads_the_drawn_frame()
    {
        var world = Worlds.New();
        world.Screen.Capture = new FakeCapture();
        var grabber = world.Create("Grabber").Add(new CaptureAtEndOfFrame());

        // One tick has to begin the behaviour, reach its wait and resume it.
        world.Tick(Worlds.Frame);

        Assert.True(grabber.Done);
        Assert.NotNull(grabber.Frame);
    }

    [Fact]
    public void A_size_change_raises_resized_for_that_frame_only()
    {
        var world = Worlds.New();
        // Equal to the size a new world already has, so it does not count as a change.
        world.Screen.SetSize(1280, 720);
        Assert.False(world.Screen.Resized);

        world.Screen.SetSize(1920, 1080);
        Assert.True(world.Screen.Resized);
        Assert.Equal(16f / 9f, world.Screen.Aspect, 4);
        world.Tick(Worlds.Frame);

        Assert.False(world.Screen.Resized);
    }

    [Fact]
    public void A_minimised_window_keeps_a_positive_size()
    {
        var screen = new Screen();
        screen.SetSize(0, 0);

        // Zero is raised to 1 on both sides, which keeps Aspect at 1 / 1 instead of 0 / 0.
        Assert.Equal((1, 1), (screen.Width, screen.Height));
        Assert.Equal(1f, screen.Aspect);
    }
}
