using Koril.Desktop.Rendering;
using Koril.Game.Art;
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

        if (options.WriteIcon != null) return WriteIcon(options.WriteIcon);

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
        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? (ulong)Environment.TickCount64,
            Log = log,
            Prefs = new Preferences(dataDir, log),
            Scenes = scenes,
            Services = GameServicesSet.Desktop(log),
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
