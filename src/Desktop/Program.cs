using Koril.Desktop.UI;
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Platform.Storage;

namespace Koril.Desktop;

public static class Program
{
    public static int Main(string[] args)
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

        // Checked before anything is opened or written, so a bad start leaves every file as it was.
        var dataDir = options.DataDir ?? Preferences.DefaultDataFolder();
        if (File.Exists(dataDir))
        {
            return Refuse($"The data folder \"{dataDir}\" is a file, not a folder; give another one with --data-dir DIR.", null);
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            return Refuse(noDisplay, null);
        }

        using var log = new Log(dataDir) { StderrLevel = LogLevel.Warning, DebugEnabled = true };
        var prefs = new Preferences(dataDir, log);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? (ulong)Environment.TickCount64,
            Log = log,
            Prefs = prefs,
            CacheFolder = options.DataDir != null ? Path.Combine(dataDir, "cache") : CacheFolder.Default(),
            Scenes = scenes,
            Services = GameServicesSet.Desktop(log) with
            {
                // Cloud saves go to the folder chosen in the settings, read at every call so a new choice counts at once.
                GameServices = new SavedGamesFolder(log, () => prefs.GetString(SettingKeys.CloudFolder), CloudDevice(prefs)),
                Clipboard = new RaylibClipboard(),
            },
        });
        GameSettings.Apply(world);
        // A player opens the menu; a headless run or the bot has no one to press Play, so they start in the run.
        var scene = options.Scene ?? (options.Headless || options.Bot ? EndlessScene.Name : GameScenes.DefaultScene(scenes));
        if (options.Bot) GameScenes.AttachBot(world);
        if (options.Paused) Koril.Game.Presentation.PauseOnStart.Attach(world);

        // Ending the world runs every end-of-life hook and then the last save, however the run ended.
        try
        {
            if (options.Headless)
            {
                Console.WriteLine(HeadlessRunner.Run(world, scene, options.Seconds!.Value));
                return 0;
            }

            return DesktopHost.Run(world, scene, options);
        }
        finally
        {
            world.Dispose();
        }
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
