using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Koril.Desktop;
using Koril.Desktop.Rendering;
using Koril.Desktop.UI;
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.UI;
using static Raylib_cs.Raylib;

namespace Koril.Bench;

/// <summary>
/// Figures that need a display (run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>): from Play in the main
/// menu through the loading screen to the run (the first load of the process, so nothing is warm yet), frames
/// while the run loads again behind a light scene, then the Endless frame beside a bare Raylib loop that draws the
/// same picture (<see cref="RenderPair"/>), in alternating blocks so both see the same machine.
/// </summary>
public static class WindowBench
{
    public const string Light = "BenchLight";

    /// <summary>A camera and one label: the lightest scene that still draws a picture and text.</summary>
    public static void BuildLight(World world)
    {
        world.Create("Camera", null, new Vector3(0f, 2f, -6f)).Add(new Camera());
        var canvas = world.Create("Canvas");
        canvas.Add(new Canvas());
        var label = world.Create("Title", canvas);
        label.Add(new UiRect());
        label.Add(new TextLabel { Text = "Koril", FontSize = 64f });
    }

    public static List<(string Name, double Value, string Unit)> Run()
    {
        var results = new List<(string, double, string)>();
        var scenes = GameScenes.CreateRegistry().Add(Light, BuildLight);
        using var world = new World(new WorldOptions { Seed = 20261223, Scenes = scenes });
        // The game's window is not multisampled (its 3D view is drawn elsewhere), so neither is this one.
        InitWindow(1280, 720, "Koril bench");
        SetTargetFPS(0);
        var renderer = new RaylibRenderer(world.Log);
        var painter = new RaylibUiPainter(world.Log);
        var clock = new Stopwatch();
        double Frame()
        {
            clock.Restart();
            world.Screen.SetSize(GetRenderWidth(), GetRenderHeight());
            world.Update(1f / 60f);
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            renderer.Render(world);
            painter.Draw(world);
            world.EndFrame();
            EndDrawing();
            return clock.Elapsed.TotalMilliseconds;
        }

        // 1. The way a player gets there, cold (the first run of the process): Play in the menu, the loading screen
        //    and its background build, the run ready to count in.
        world.BuildScene(SceneNames.MainMenu);
        for (var i = 0; i < 60; i++) Frame();
        var flow = new List<double>();
        var toRun = Stopwatch.StartNew();
        world.FindComponent<LoadScene>()!.SceneLoader2(0f);
        while (world.CurrentScene != EndlessScene.Name && flow.Count < 100_000) flow.Add(Frame());
        toRun.Stop();
        results.Add(("menu_to_endless", Math.Round(toRun.Elapsed.TotalSeconds, 3), "s"));
        results.Add(("menu_to_endless_frames", flow.Count, "frames"));
        results.Add(("menu_to_endless_fps", Math.Round(flow.Count / toRun.Elapsed.TotalSeconds, 1), "frames/s"));
        results.Add(("menu_to_endless_worst_frame", Math.Round(flow.Max(), 2), "ms"));

        // 2. Loading the run again behind a light scene (warm now: what a second visit costs).
        world.BuildScene(Light);
        for (var i = 0; i < 30; i++) Frame();
        var load = world.LoadSceneInBackground(EndlessScene.Name);
        var loading = new List<double>();
        var wall = Stopwatch.StartNew();
        while (!load.IsDone && !load.Failed && loading.Count < 100_000) loading.Add(Frame());
        wall.Stop();
        results.Add(("bgload_fps", Math.Round(loading.Count / wall.Elapsed.TotalSeconds, 1), "frames/s"));
        results.Add(("bgload_worst_frame", Math.Round(loading.Max(), 2), "ms"));
        results.Add(("bgload_p99_frame", Math.Round(Percentile(loading, 0.99), 2), "ms"));
        results.Add(("bgload_longest_chunk", Math.Round(load.LongestChunkSeconds * 1000, 2), "ms"));
        results.Add(("bgload_duration", Math.Round(wall.Elapsed.TotalSeconds, 3), "s"));
        results.Add(("bgload_frames", loading.Count, "frames"));

        // 3. The run's frame beside a bare Raylib loop drawing what the run's camera sees, block by block.
        GameScenes.AttachBot(world, restartDelay: 1f);
        for (var i = 0; i < 120; i++) Frame();
        RenderPair.Run(world, Frame, results);
        results.Add(("render_game_draw_calls", renderer.DrawCalls, "count"));
        results.Add(("render_exceptions", world.ExceptionCount, "count"));
        painter.Dispose();
        renderer.Dispose();
        CloseWindow();
        return results;
    }

    /// <summary>
    /// Launch to the first presented frame, read from the log line the program writes: the default scene through
    /// the built program, and the light scene through this bench started again as a child that opens a window.
    /// </summary>
    public static List<(string Name, double Value, string Unit)> Launch()
    {
        var here = AppContext.BaseDirectory;
        return new List<(string, double, string)>
        {
            ("launch_first_frame_default", FirstFrame(Path.Combine(here, "Koril.dll"), []), "s"),
            ("launch_first_frame_light", FirstFrame(Path.Combine(here, "Koril.Bench.dll"), ["launch-child"]), "s"),
        };
    }

    /// <summary>The child of <see cref="Launch"/>: the windowed program on the light scene, three frames, then out.</summary>
    public static int LaunchChild(string dataDir)
    {
        using var log = new Koril.Platform.Diagnostics.Log(dataDir) { StderrLevel = Koril.Platform.Diagnostics.LogLevel.Warning };
        using var world = new World(new WorldOptions { Seed = 1, Log = log, Scenes = GameScenes.CreateRegistry().Add(Light, BuildLight) });
        return DesktopHost.Run(world, Light, new LaunchOptions { Mute = true, Frames = 3, Screenshot = Path.Combine(dataDir, "first.png") });
    }

    private static double FirstFrame(string dll, string[] leading)
    {
        var dir = Path.Combine(Path.GetTempPath(), "koril-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(dll);
        foreach (var a in leading) start.ArgumentList.Add(a);
        if (leading.Length == 0)
        {
            foreach (var a in new[] { "--mute", "--frames", "3", "--screenshot", Path.Combine(dir, "first.png"), "--data-dir", dir }) start.ArgumentList.Add(a);
        }
        else
        {
            start.ArgumentList.Add(dir);
        }

        using (var child = Process.Start(start)!)
        {
            child.StandardOutput.ReadToEnd();
            child.StandardError.ReadToEnd();
            child.WaitForExit();
        }

        var line = File.ReadLines(Path.Combine(dir, "koril.log")).FirstOrDefault(l => l.Contains(LaunchClock.FirstFramePrefix, StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
        if (line == null) return -1;
        var at = line.IndexOf(LaunchClock.FirstFramePrefix, StringComparison.Ordinal) + LaunchClock.FirstFramePrefix.Length;
        return double.Parse(line[at..line.IndexOf(' ', at)], CultureInfo.InvariantCulture);
    }

    internal static double Percentile(List<double> values, double q)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
