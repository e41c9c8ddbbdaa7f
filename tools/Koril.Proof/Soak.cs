using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Proof;

/// <summary>
/// Plays every scene headless for a long stretch of game time with random input: game keys, Escape and P, menu keys,
/// clicks on whatever buttons are up (pause, Resume, Retry, Main menu, Collect gold, Play, the settings...), clicks
/// and drags anywhere, and the window losing its focus now and then; wherever the buttons lead, scene changes
/// included. It fails on an exception, a NaN in any place, live objects or memory that keep growing, or a soft lock:
/// game time stopped for longer than a count with no panel up to say why.
/// </summary>
public static class Soak
{
    /// <summary>Live objects a scene may hold at once (the run soak's bound).</summary>
    public const int ObjectBound = 1000;

    /// <summary>Growth of live memory from the first sample to the largest later one that still counts as flat.</summary>
    public const long MemoryGrowthBound = 48L << 20;

    private const float Frame = 1f / 60f;

    // Real seconds of stopped time with no panel, beyond which the player is stuck: longer than any count.
    private const float FrozenBound = 6f;

    private static readonly Key[] GameKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.J];
    private static readonly Key[] MenuKeys = [Key.Enter, Key.Tab, Key.Up, Key.Down, Key.Escape, Key.P];

    /// <summary>Every scene, each in a process of its own (the game's statics are one per process), several at once.</summary>
    public static int Run(int minutes, int seed, string? scene)
    {
        if (scene != null) return RunScene(scene, minutes, seed);
        var names = GameScenes.CreateRegistry().Names.ToList();
        var me = Environment.ProcessPath!;
        var dll = typeof(Soak).Assembly.Location;
        var results = new string[names.Count];
        var codes = new int[names.Count];
        Parallel.For(0, names.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i =>
        {
            var start = new ProcessStartInfo(me) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(me) == "dotnet") start.ArgumentList.Add(dll);
            foreach (var a in new[] { "soak", minutes.ToString(CultureInfo.InvariantCulture), "--scene", names[i], "--seed", (seed + i).ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            results[i] = p.StandardOutput.ReadToEnd().TrimEnd() + (err.Result.Length > 0 ? "\n  stderr: " + err.Result.TrimEnd() : "");
            p.WaitForExit();
            codes[i] = p.ExitCode;
        });
        foreach (var r in results) Console.WriteLine(r);
        var failed = codes.Count(c => c != 0);
        Console.WriteLine($"soak: {names.Count} scenes, {minutes} simulated minutes each, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static int RunScene(string start, int minutes, int seed)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        var frames = (long)minutes * 60 * 60;
        var worlds = 0;
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var buttons = new List<UiButton>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        void Count(string what) => counts[what] = counts.GetValueOrDefault(what) + 1;
        long firstMemory = -1, peakMemory = 0;
        var peakObjects = 0;
        var exceptions = 0;
        var clock = Stopwatch.StartNew();
        World? world = null;
        Key held = Key.None;
        var frozenFor = 0f;
        var countFor = 0f;
        var unfocusedFrames = 0;
        try
        {
            for (long f = 0; f < frames && faults.Count < 5; f++)
            {
                if (world == null || world.QuitRequested)
                {
                    if (world != null)
                    {
                        exceptions += world.ExceptionCount;
                        world.Dispose();
                        Count("quits");
                    }

                    world = NewWorld(start, seed + worlds++);
                    held = Key.None;
                }

                // One input now and then, about three a second: a key is pressed one frame and let go the next.
                if (held != Key.None)
                {
                    world.Input.KeyReleased(held);
                    held = Key.None;
                }

                if (unfocusedFrames > 0 && --unfocusedFrames == 0) world.Screen.Focused = true;
                if (random.Next(20) == 0) Act(world, random, buttons, ref held, ref unfocusedFrames, Count);

                var before = world.Time.ElapsedPrecise;
                world.Tick(Frame);
                if (world.CurrentScene is { } now) scenes.Add(now);

                // Stopped time is fine while a panel says so (a pause, the settings, the run-over panel, a prompt) and
                // for the length of a ready count; anything else leaves the player staring at a frozen game.
                var frozen = world.Time.ElapsedPrecise == before;
                var panel = PanelUp(world, out var counting);
                frozenFor = frozen && !panel ? frozenFor + Frame : 0f;
                countFor = counting && !(world.FindComponent<PauseToggle>()?.paused ?? false) ? countFor + Frame : 0f;
                if (frozenFor > FrozenBound) Fault($"game time has stood still for {frozenFor:0.#} s with no panel up");
                if (countFor > FrozenBound) Fault($"the ready count has held the run for {countFor:0.#} s");

                if (f % 60 == 0)
                {
                    peakObjects = Math.Max(peakObjects, world.ObjectCount);
                    if (world.ObjectCount > ObjectBound) Fault($"{world.ObjectCount} live objects");
                    if (NotFinite(world) is { } where) Fault($"{where} is not a finite number");
                }

                // Live memory, sampled each simulated five minutes once the first has warmed everything up.
                if (f > 0 && f % (5 * 60 * 60) == 0)
                {
                    var memory = GC.GetTotalMemory(forceFullCollection: true);
                    if (firstMemory < 0) firstMemory = memory;
                    peakMemory = Math.Max(peakMemory, memory);
                    if (memory - firstMemory > MemoryGrowthBound) Fault($"live memory grew from {firstMemory >> 20} MB to {memory >> 20} MB");
                }

                void Fault(string what)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"at {f / 3600.0:0.0} min in \"{world!.CurrentScene}\": {what}"));
                    frozenFor = countFor = 0f;
                }
            }
        }
        catch (Exception e)
        {
            faults.Add($"the frame loop threw: {e}");
        }
        finally
        {
            if (world != null)
            {
                exceptions += world.ExceptionCount;
                foreach (var line in world.Log.Lines.Where(l => l.Contains("Exception", StringComparison.Ordinal)).Take(3)) faults.Add("log: " + line);
                world.Dispose();
            }
        }

        if (exceptions > 0) faults.Add($"{exceptions} exceptions in behaviours");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak {start}: {minutes} simulated min in {clock.Elapsed.TotalSeconds:0.0} s, scenes seen {string.Join("/", scenes.Order())}, {string.Join(", ", counts.OrderBy(c => c.Key).Select(c => $"{c.Value} {c.Key}"))}, peak objects {peakObjects}, live memory {Math.Max(firstMemory, 0) >> 20}->{peakMemory >> 20} MB, faults {faults.Count}"));
        foreach (var fault in faults) Console.WriteLine("  FAULT " + fault);
        return faults.Count == 0 ? 0 : 1;
    }

    private static World NewWorld(string scene, int seed)
    {
        var world = new World(new WorldOptions { Seed = (ulong)seed, Scenes = GameScenes.CreateRegistry() });
        world.Screen.SetSize(1280, 720);
        GameSettings.Apply(world);
        world.BuildScene(scene);
        return world;
    }

    private static void Act(World world, Random random, List<UiButton> buttons, ref Key held, ref int unfocusedFrames, Action<string> count)
    {
        var roll = random.Next(100);
        if (roll < 40)
        {
            held = GameKeys[random.Next(GameKeys.Length)];
            world.Input.KeyPressed(held);
        }
        else if (roll < 55)
        {
            held = MenuKeys[random.Next(MenuKeys.Length)];
            world.Input.KeyPressed(held);
            if (held is Key.Escape or Key.P) count("pause keys");
        }
        else if (roll < 85)
        {
            buttons.Clear();
            world.FindComponents(buttons);
            buttons.RemoveAll(b => !b.Object.ActiveInHierarchy || !b.Interactable || b.Object.GetComponent<UiRect>() == null);
            if (buttons.Count == 0) return;
            var button = buttons[random.Next(buttons.Count)];
            var at = button.Object.GetComponent<UiRect>()!.ScreenRect(world.Screen).Center;
            world.Input.PointerDown(at);
            world.Input.PointerUp(at);
            count("button clicks");
        }
        else if (roll < 95)
        {
            var from = new Vector2(random.Next(1280), random.Next(720));
            var to = random.Next(2) == 0 ? from : from + new Vector2(random.Next(-400, 400), random.Next(-400, 400));
            world.Input.PointerDown(from);
            world.Input.PointerMove(to);
            world.Input.PointerUp(to);
        }
        else
        {
            world.Screen.Focused = false;
            unfocusedFrames = random.Next(1, 30);
            count("focus losses");
        }
    }

    // A panel that explains stopped time: the pause (or the settings over it), a focused modal button (the run-over
    // panel, a prompt, an announcement), or the ready count, which starts the clock itself.
    private static bool PanelUp(World world, out bool counting)
    {
        counting = RunReady.Instance is { holding: true } ready && ready.World == world;
        if (counting) return true;
        if (world.FindComponent<PauseToggle>() is { paused: true }) return true;
        return world.Ui.FocusedButton is { } focus && focus.Object.ActiveInHierarchy;
    }

    private static string? NotFinite(World world)
    {
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var t = o.Transform;
            if (!Finite(t.Position) || !Finite(t.LocalScale) || !float.IsFinite(t.Rotation.X + t.Rotation.Y + t.Rotation.Z + t.Rotation.W)) return $"the place of \"{o.Name}\"";
            if (o.GetComponent<Body>() is { } body && !Finite(body.Velocity)) return $"the velocity of \"{o.Name}\"";
        }

        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
