/*
 * Opens the main menu in a real window inside the test process and photographs one panel per test.
 * Shot builds the services and the world, plants an AtFrame script in it and hands both to
 * DesktopHost.Run, which returns once the frames are spent. The script calls the test's open
 * action from inside the frame loop, where Find reaches the panel to fill in. The checks cover
 * only the exit code and the number of colours; the layout is left to whoever looks at the
 * pictures.
 */
using Koril.Desktop;
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

/// <summary>
/// The settings' online-account form and the menu's leaderboard panel drawn in the real window. The pictures go to
/// KORIL_SHOTS when it names a folder, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OnlinePanelsWindowTests
{
    /// <summary>
    /// Counted in AtFrame's own OnFrame calls; it must stay below ShotAt, and the 30 frames between
    /// them let the opened panel be drawn.
    /// </summary>
    private const int OpenAt = 20;
    private const int ShotAt = 50;

    private static string Shot(string name, Action<World> open, bool connected = true)
    {
        // The length pattern turns down an empty variable as well as an unset one, and both fall
        // back to a new temporary folder.
        var folder = Environment.GetEnvironmentVariable("KORIL_SHOTS") is { Length: > 0 } shots ? shots : Directory.CreateTempSubdirectory("koril-shots-").FullName;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        var log = Log.InMemory();
        // An address where nothing listens: the panels show what they show offline, and nothing waits on it.
        using var services = new GameServicesSwitch(new OfflineGameServices(log), address => new HttpGameServices(log, address, () => TimeSpan.Zero));
        if (connected) services.Connect(new Uri("http://127.0.0.1:9/"));
        using var world = new World(new WorldOptions
        {
            Seed = 3,
            Scenes = GameScenes.CreateRegistry(),
            Services = GameServicesSet.Offline(log) with { GameServices = services },
        });
        var script = world.Create("Script").Add(new AtFrame { Frame = OpenAt, Action = open });
        // The script is created before the host loads the menu scene, so it has to outlive that
        // load or the panel would never be opened.
        world.SurviveSceneLoads(script.Object);

        var exit = DesktopHost.Run(world, SceneNames.MainMenu, new LaunchOptions { Screenshot = path, Frames = ShotAt, Mute = true, WindowWidth = 1280, WindowHeight = 720 });

        Assert.Equal(0, exit);
        var image = PngDecoder.Decode(path);
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Pixels.Length; i += 3 * 61) colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        Assert.True(colours.Count > 32, $"only {colours.Count} colours in {path}");
        return path;
    }

    /// <summary>
    /// Walks down from the root objects and includes inactive ones, because panels are closed until
    /// a test opens them. First throws when there is no match, so a missing component fails the
    /// test.
    /// </summary>
    private static T Find<T>(World world) where T : Component =>
        world.Objects.Where(o => o.Parent == null).SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true)).First();

    [DisplayFact]
    public void The_account_form_draws_over_the_settings_with_the_password_as_stars()
    {
        Shot("settings-account", world =>
        {
            var choice = Find<OnlineAccountChoice>(world);
            var settings = choice.Object.Parent!;
            // The form hangs below the settings object, so that parent has to be active for the
            // form to show.
            settings.SetActive(true);
            choice.OpenForm();
            choice.server!.Text = "https://koril.example/";
            choice.accountName!.Text = "Hana";
            choice.password!.Text = "a long secret";
            choice.status!.Text = "Wrong name or password";
        });
    }

    [DisplayFact]
    public void The_settings_show_the_account_row_beside_the_folder_row()
    {
        Shot("settings-row", world => Find<OnlineAccountChoice>(world).Object.Parent!.SetActive(true));
    }

    [DisplayFact]
    public void The_leaderboard_panel_draws_the_top_and_the_players_own_place()
    {
        Shot("leaderboard", world =>
        {
            var view = Find<LeaderboardView>(world);
            view.Object.SetActive(true);
            var names = new[] { "Kaito", "Mira", "Hana", "Sora", "Ren", "Yuki", "Aoi", "Taro", "Emi", "Jun" };
            // Places count from 1 and scores fall by 317 a row: 4200 for the first, 3566 for the
            // third, 1347 for the tenth. The flag is true on the third row only, the same line
            // passed below as the player's own.
            var top = names.Select((n, i) => new LeaderboardLine(i + 1, n, 4200 - i * 317, n == "Hana")).ToList();
            view.Show(new BoardAnswer(GameServicesStatus.Success, top, top[2]));
        }, connected: false);
    }

    private sealed class AtFrame : Behaviour
    {
        public int Frame { get; set; }

        public Action<World> Action { get; set; } = _ => { };

        private int seen;

        protected override void OnFrame()
        {
            // The count rises before the comparison, so the first call is frame 1, and the
            // equality lets the action run once.
            if (++seen == Frame) Action(W);
        }
    }
}
