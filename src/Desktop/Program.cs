using Koril.Desktop.UI;
using Koril.Game;
using Koril.Desktop.Rendering;
using Koril.Game.Art;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Replays;
using Koril.Platform.Services;
using Koril.Platform.Storage;

namespace Koril.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Read first, so the runtime's own start is told apart from the game's; only --timings uses it.
        var mainStarted = System.Diagnostics.Stopwatch.GetTimestamp();

        // A headless start silences the process's sounds; a caller in the same process (a test) gets them back.
        var silent = Koril.Game.Sound.GameSounds.Silent;
        try
        {
            return Start(args, mainStarted);
        }
        finally
        {
            Koril.Game.Sound.GameSounds.Silent = silent;
        }
    }

    private static int Start(string[] args, long mainStarted)
    {
        var scenes = GameScenes.CreateRegistry();
        if (!CommandLine.TryParse(args, scenes.Names.ToArray(), out var options, out var error))
        {
            return Refuse(error!, CommandLine.Usage(scenes.Names, GameScenes.DeveloperViews, GameScenes.Menus));
        }

        if (options.Help)
        {
            Console.Write(CommandLine.Usage(scenes.Names, GameScenes.DeveloperViews, GameScenes.Menus));
            return 0;
        }

        if (options.WriteIcon != null) return WriteIcon(options.WriteIcon);

        // Checked before anything is opened or written, so a bad start leaves every file as it was.
        var dataDir = options.DataDir ?? Preferences.DefaultDataFolder();
        if (File.Exists(dataDir))
        {
            return Refuse($"The data folder \"{dataDir}\" is a file, not a folder; give another one with --data-dir DIR.", null);
        }

        if (!options.Headless && options.Simulate == null && DisplayCheck.Problem() is { } noDisplay)
        {
            return Refuse(noDisplay, null);
        }

        // Nothing is heard without a window: the sounds are not made at all.
        if (options.Headless || options.Simulate != null) Koril.Game.Sound.GameSounds.Silent = true;

        // Code the first frames would compile is compiled on workers while the world is set up.
        Koril.Platform.CodeWarmUp.Start();

        if (options.Simulate is { } runs)
        {
            return BalanceReport.Run(runs, options.Seconds ?? BalanceReport.DefaultSeconds, options.Seed ?? 1, dataDir, Console.Out);
        }

        Replay? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = Replay.Load(options.Replay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return Refuse($"The replay \"{options.Replay}\" cannot be played: {e.Message}", null);
            }

            if (!scenes.Contains(replay.Scene)) return Refuse($"The replay plays scene \"{replay.Scene}\", which this game does not have.", null);
        }

        // A player opens the menu; a headless run or the bot has no one to press Play, so they start in the run.
        var scene = options.Scene ?? (options.Headless || options.Bot ? EndlessScene.Name : GameScenes.DefaultScene(scenes));
        if (replay == null) GameScenes.Prepare(scene);

        using var log = new Log(dataDir) { StderrLevel = LogLevel.Warning, DebugEnabled = true };
        _ = log.OpenEarly();
        if (replay != null && options.Headless)
        {
            var (matches, line) = HeadlessRunner.Play(replay, log);
            Console.WriteLine(line);
            return matches ? 0 : 1;
        }

        if (replay != null)
        {
            var playback = ReplayPlayer.CreateWorld(replay, scenes, log);
            try
            {
                GameReplays.SetUp(playback);
                return DesktopHost.Run(playback, replay.Scene, options with { WindowWidth = replay.ScreenWidth, WindowHeight = replay.ScreenHeight }, replay);
            }
            finally
            {
                playback.Dispose();
            }
        }

        var prefs = new Preferences(dataDir, log);
        using var gameServices = GameServices(prefs, dataDir, log);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? (ulong)Environment.TickCount64,
            Log = log,
            Prefs = prefs,
            CacheFolder = options.DataDir != null ? Path.Combine(dataDir, "cache") : CacheFolder.Default(),
            Scenes = scenes,
            Services = GameServicesSet.Desktop(log) with
            {
                GameServices = gameServices,
                Clipboard = new RaylibClipboard(),
            },
        });
        GameSettings.Apply(world);
        // Every run leaves its replay in the data folder (and in --record's file), whichever way it ended.
        var replayFiles = new ReplayFiles(dataDir, options.Record, log);
        GameReplays.Record(world, replayFiles.Save);
        if (options.Bot) GameScenes.AttachBot(world);
        if (options.Paused) Koril.Game.Presentation.PauseOnStart.Attach(world);
        var timings = options.Timings ? new StartupTimings(mainStarted) : null;
        timings?.EndPhase("setup");

        // Ending the world runs every end-of-life hook and then the last save, however the run ended.
        try
        {
            if (options.Headless)
            {
                Console.WriteLine(HeadlessRunner.Run(world, scene, options.Seconds!.Value, options.UntilDeath, timings));
                return 0;
            }

            return DesktopHost.Run(world, scene, options);
        }
        finally
        {
            world.Dispose();
            (world.Services.AdNetwork as IDisposable)?.Dispose();
            if (timings != null)
            {
                timings.EndPhase("teardown");
                Console.Error.WriteLine(timings.Describe());
            }
        }
    }

    // Cloud saves go to the folder chosen in the settings (read at every call, so a new choice counts at once), or to
    // the online service once an account is signed in there; the sign-in's token lives in a file of its own.
    private static GameServicesSwitch GameServices(Preferences prefs, string dataDir, Log log)
    {
        var folder = new SavedGamesFolder(log, () => prefs.GetString(SettingKeys.CloudFolder), CloudDevice(prefs));
        var tokens = new SessionTokenFile(Path.Combine(dataDir, "online-session"), log);
        var running = System.Diagnostics.Stopwatch.StartNew();
        var services = new GameServicesSwitch(folder, server =>
            new HttpGameServices(log, server, () => running.Elapsed, tokens.Read(server), token => tokens.Write(server, token)));
        if (prefs.GetString(SettingKeys.OnlineName).Length > 0 && OnlineAccountChoice.ServerOf(prefs.GetString(SettingKeys.OnlineServer)) is { } server)
        {
            services.Connect(server);
        }

        return services;
    }

    // Made once per data folder and kept, so this machine's saved games keep their file names from start to start.
    private static string CloudDevice(Preferences prefs)
    {
        string device = prefs.GetString(SettingKeys.CloudDevice);
        if (SavedGamesFolder.IsPlainName(device)) return device;
        string machine = new string(Environment.MachineName.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').Take(40).ToArray());
        device = (machine.Length > 0 ? machine + "-" : "") + Guid.NewGuid().ToString("N")[..8];
        prefs.SetString(SettingKeys.CloudDevice, device);
        return device;
    }

    // No window, no data folder: the packaging asks for the icon on a build machine.
    private static int WriteIcon(string path)
    {
        var icon = IconArt.Icon();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (RaylibPng.Save(path, icon.Width, icon.Height, icon.Pixels, 4)) return 0;
        Console.Error.WriteLine($"The icon could not be written to \"{path}\".");
        return 1;
    }

    private static int Refuse(string reason, string? usage)
    {
        Console.Error.WriteLine(reason);
        if (usage != null)
        {
            Console.Error.WriteLine();
            Console.Error.Write(usage);
        }

        return 2;
    }
}
