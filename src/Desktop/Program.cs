using Koril.Game.Scenes;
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
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage(scenes.Names));
            return 2;
        }

        if (options.Help)
        {
            Console.Write(CommandLine.Usage(scenes.Names));
            return 0;
        }

        var dataDir = options.DataDir ?? Preferences.DefaultDataFolder();
        using var log = new Log(dataDir);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? (ulong)Environment.TickCount64,
            Log = log,
            Prefs = new Preferences(dataDir, log),
            Scenes = scenes,
            Services = GameServicesSet.Desktop(log),
        });
        var scene = options.Scene ?? GameScenes.DefaultScene(scenes);
        if (options.Bot) GameScenes.AttachBot(world);

        if (options.Headless)
        {
            Console.WriteLine(HeadlessRunner.Run(world, scene, options.Seconds!.Value));
            return 0;
        }

        return DesktopHost.Run(world, scene, options);
    }
}
