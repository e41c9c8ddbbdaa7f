using System.Globalization;
using Koril.Desktop.Audio;
using Koril.Desktop.Input;
using Koril.Desktop.Rendering;
using Koril.Desktop.UI;
using Koril.Platform;
using Koril.Platform.Replays;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop;

/// <summary>The windowed program: one Raylib window, the engine's frame loop, drawing, input and sound.</summary>
public static class DesktopHost
{
    /// <remarks>With <paramref name="replay"/> the window plays it back: its inputs and frame times instead of the
    /// player's and the clock's, and the verdict in the log and on stdout at the end.</remarks>
    public static int Run(World world, string scene, LaunchOptions options, Replay? replay = null)
    {
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        NativeNoise.RouteTo(world.Log);
        InitWindow(options.WindowWidth ?? 1280, options.WindowHeight ?? 720, "Koril");
        if (!IsWindowReady())
        {
            world.Log.Error("Could not open a window; try --headless --seconds S.");
            return 1;
        }

        // A window killed by force still ends the game properly: the world's last hooks and its last save.
        XConnectionLoss.Install(() =>
        {
            world.Log.Info("The window was closed by force; saving and quitting.");
            world.Dispose();
        });
        Mark(world, "window open");
        SetExitKey(KeyboardKey.Null);
        SetIcon();
        SetWindowMinSize(320, 240);

        // Order matters for shutdown: sound and GPU resources go before the window.
        using var audio = new RaylibAudio(world.Log, options.Mute);
        audio.Install(world);
        Mark(world, "sound ready");
        using var renderer = new RaylibRenderer(world.Log);
        Mark(world, "renderer ready");
        using var painter = new RaylibUiPainter(world.Log);
        using var input = new RaylibInput(world.Log);

        world.Screen.SetSize(GetRenderWidth(), GetRenderHeight());
        var display = new WindowModes();
        Mark(world, "painter and input ready");
        var player = replay != null ? new ReplayPlayer(replay, world, Koril.Game.Scenes.GameReplays.Describe) : null;
        if (player == null) world.BuildScene(scene);
        Mark(world, $"scene \"{scene}\" built");
        var frame = 0;
        var appliedCap = -1;
        var captured = false;

        // A capture steps the game a fixed sixtieth a frame, so the same seed and frame count show the same moment.
        float? captureStep = options.Screenshot != null ? HeadlessRunner.FrameSeconds : null;
        while (!WindowShouldClose() && !world.QuitRequested)
        {
            var cap = FramePacing.CapFor(world.Time.TargetFrameRate, options.Screenshot != null);
            if (cap != appliedCap)
            {
                SetTargetFPS(cap);
                appliedCap = cap;
            }

            if (IsKeyPressed(KeyboardKey.F11)) world.Screen.Fullscreen = !world.Screen.Fullscreen;
            if (player != null)
            {
                // The recording's own inputs, size and frame times; the window only shows them.
                if (player.Done) break;
                world.Update(player.BeginFrame());
            }
            else
            {
                display.Apply(world.Screen);
                world.Screen.SetSize(GetRenderWidth(), GetRenderHeight());
                world.Screen.Focused = IsWindowFocused();
                world.Screen.Minimised = IsWindowMinimized();
                input.Poll(world);
                world.Update(captureStep ?? GetFrameTime());
            }

            BeginDrawing();
            ClearBackground(Color.Black);
            renderer.Render(world);
            painter.Draw(world);
            world.EndFrame();
            player?.EndFrame();
            frame++;
            var last = options.Frames is { } n && frame >= n;
            if (last && options.Screenshot != null) captured = renderer.CaptureScreen(options.Screenshot);
            EndDrawing();
            if (frame == 1) world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LaunchClock.FirstFramePrefix}{LaunchClock.SecondsSinceStart():0.000} s after launch (scene \"{world.CurrentScene}\")."));
            audio.Pump();
            if (last) break;
        }

        if (player != null)
        {
            var verdict = player.Finish();
            var line = verdict.Describe() + HeadlessRunner.FloatsNote(replay!.Floats, FloatPaths.Current, verdict.Matches);
            Console.WriteLine(line);
            world.Log.Info(line);
        }

        painter.Dispose();
        renderer.Dispose();
        audio.Dispose();
        CloseWindow();
        return options.Screenshot != null && !captured ? 1 : 0;
    }

    // The same icon the packaging writes, for the task bar and the window switcher.
    private static unsafe void SetIcon()
    {
        var icon = Koril.Game.Art.IconArt.Icon(64);
        fixed (byte* pixels = icon.Pixels)
        {
            SetWindowIcon(new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static void Mark(World world, string what) =>
        world.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start-up: {what} at {LaunchClock.SecondsSinceStart():0.000} s."));
}
