/*
 * Drives the main menu's cloud backup panel with simulated clicks and keys, against a saved-games
 * folder in a temporary directory. Menu builds a world whose game services are that folder,
 * OpenBackup clicks through to the panel, and Press and Tap act on it and run the frames that
 * follow. The tests then read the panel's texts, the focus, the files on disk and the player's
 * record. The record and the bridge are reached through static instances, and xunit runs the tests
 * of one collection one after another, which keeps them from overlapping.
 */
using System.Text;
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.Storage;
using Koril.Platform.UI;
using Koril.Tests.Game.Persistence;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The cloud backup as a player meets it: the menu, Settings, Backup, and a real saved-games folder.</summary>
[Collection(GameCollection.Name)]
public sealed class CloudBackupPanelTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test case, so every case starts with its own empty
    /// directory and cannot see another's backups.
    /// </summary>
    private readonly string saves = Directory.CreateTempSubdirectory("koril-backup-").FullName;

    /// <summary>
    /// Runs after the test body, whose using has disposed the world by then. Recursive, because the
    /// directory may hold backups and a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(saves, recursive: true);

    /// <summary>
    /// A null folder leaves the preference unset, as for a player who has chosen none. Faults are
    /// injected before the world exists, so they are in place when the menu opens.
    /// </summary>
    private static World Menu(string? folder, Action<SavedGamesFolder>? faults = null)
    {
        var log = Log.InMemory();
        var prefs = Preferences.InMemory(log);
        if (folder != null) prefs.SetString(SettingKeys.CloudFolder, folder);
        // The one-second time-out sets the timing of the tests below: 0.5 seconds is still
        // waiting, 1.5 seconds is past it.
        var cloud = new SavedGamesFolder(log, () => prefs.GetString(SettingKeys.CloudFolder), "desk") { TimeoutSeconds = 1 };
        faults?.Invoke(cloud);
        // The cloud and the world share one log and one set of preferences, so a test can read
        // through the world what the cloud logged. Only the game services of the offline set are
        // replaced.
        var world = new World(new WorldOptions { Seed = 3, Log = log, Prefs = prefs, Scenes = GameScenes.CreateRegistry(), Services = GameServicesSet.Offline(log) with { GameServices = cloud } });
        world.BuildScene(SceneNames.MainMenu);
        // These frames are enough for the sign-in that the menu starts by itself; the last test
        // reads its logged result straight after this method.
        world.Run(4);
        return world;
    }

    /// <summary>
    /// Only the first slash splits the path: "Settings Panel/Cloud/Backup" looks for the object
    /// "Settings Panel", then for its child "Cloud/Backup". A missing root throws in First.
    /// </summary>
    private static UiButton Named(World world, string path)
    {
        var parts = path.Split('/', 2);
        var root = world.Objects.First(o => o.Name == parts[0]);
        return (parts.Length == 1 ? root : root.FindChild(parts[1])!).GetComponent<UiButton>()!;
    }

    /// <summary>
    /// Finds hidden objects too; the Escape test uses it to read panels that have been closed.
    /// </summary>
    private static SceneObject Object(World world, string name) => world.Objects.First(o => o.Name == name);

    /// <summary>
    /// The click goes to a screen position, not to the button itself, so a hidden button is ruled
    /// out first; otherwise the click could land on whatever else is there.
    /// </summary>
    private static void Press(World world, UiButton button, int thenFrames = 3)
    {
        Assert.True(button.Object.ActiveInHierarchy, button.Object.Name + " is not showing");
        world.Press(UiScenes.CenterOf(world, button));
        world.Run(thenFrames); // the folder answers in a later frame
    }

    // The menu's Settings, then the cloud saves row's Backup.
    private static CloudBackupMenu OpenBackup(World world)
    {
        // The parent's name is part of the match, so another object called Settings cannot be
        // picked instead.
        world.Press(UiScenes.CenterOf(world, world.Objects.First(o => o.Name == "Settings" && o.Parent?.Name == "Menu").GetComponent<UiButton>()!));
        Press(world, Named(world, "Settings Panel/Cloud/Backup"));
        var menu = Object(world, "Cloud Backup Panel").GetComponent<CloudBackupMenu>()!;
        Assert.True(menu.Object.ActiveInHierarchy);
        return menu;
    }

    private static string Status(CloudBackupMenu menu) => menu.status!.Text;

    /// <summary>
    /// Separate from the status: after a load the status holds the cloud's text, while this holds
    /// the message with the gold count.
    /// </summary>
    private static string Line(CloudBackupMenu menu) => menu.line!.Text;

    /// <summary>
    /// Both halves are checked, so a panel showing the two together, or neither, does not count as
    /// signed in.
    /// </summary>
    private static bool SignedInHalfShows(CloudBackupMenu menu) => menu.connected!.ActiveInHierarchy && !menu.disconnect!.ActiveInHierarchy;

    /// <summary>
    /// Press and release each get a frame of their own, so two taps of the same key count as two
    /// presses.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    /// <summary>
    /// The first case has no folder preference; the second names a subfolder that is never created.
    /// Each has its own reason text, shown both before and after the attempt.
    /// </summary>
    [Theory]
    [InlineData(false, CloudBackupMenu.NoFolderText)]
    [InlineData(true, CloudBackupMenu.MissingText)]
    public void Connect_without_a_usable_folder_stays_signed_out_and_says_why(bool chosenButGone, string why)
    {
        using var world = Menu(chosenButGone ? Path.Combine(saves, "unplugged drive") : null);
        var menu = OpenBackup(world);
        Assert.Equal(why, Status(menu));
        Assert.Equal("Connect", world.Ui.FocusedButton?.Object.Name);

        // Connect holds the focus, so Enter presses it and the keyboard path is covered without a
        // click.
        Tap(world, Key.Enter);
        world.Run(3);

        Assert.False(world.Services.GameServices.IsSignedIn);
        Assert.False(SignedInHalfShows(menu));
        Assert.Equal(why, Status(menu));
        Assert.Empty(Directory.GetFiles(saves, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void With_a_folder_a_save_then_a_load_brings_the_progress_back_in_memory_and_says_so()
    {
        using var world = Menu(saves);
        var menu = OpenBackup(world);
        Assert.True(SignedInHalfShows(menu));
        Assert.Equal("Save", world.Ui.FocusedButton?.Object.Name);
        Assert.Equal(CloudBackupMenu.ReadyText, Line(menu));
        var record = GameInfoKoril.Instance!;
        record.theGold = 777;
        record.theSkinsUnlock[5] = 1;
        record.theHigh[9] = 4321; // no mode opens on it, so no announcement comes over the panel
        // Kept to compare at the end: the load must change the record in memory and leave the
        // locally stored text as it was.
        string stored = world.Prefs.GetString(PlayGamesScript.SAVE_NAME);

        Press(world, Named(world, "Cloud Backup Panel/Connected/Save"));
        Assert.Equal("Success", Status(menu));
        Assert.Equal("Success", Line(menu));
        string backup = Assert.Single(Directory.GetFiles(saves, CloudVariables.SAVE_NAME + ".*.ksave"));
        // Bytes outside ASCII decode to question marks, so the description can be searched for
        // whatever else the file holds.
        Assert.Contains(CloudVariables.DescriptionPrefix, Encoding.ASCII.GetString(File.ReadAllBytes(backup)));

        // Overwritten after the save, so seeing 777, 1 and 4321 again shows that the load put them
        // back.
        record.theGold = 3;
        record.theSkinsUnlock[5] = 0;
        record.theHigh[9] = 0;
        Press(world, Named(world, "Cloud Backup Panel/Connected/Load"));

        Assert.Equal((777, 1, 4321), (record.theGold, record.theSkinsUnlock[5], record.theHigh[9]));
        Assert.Equal(CloudMachine.CloudText(saves, CloudVariables.SAVE_NAME), Status(menu));
        Assert.Equal(CloudBackupMenu.LoadedPrefix + "777" + CloudBackupMenu.LoadedSuffix, Line(menu));
        Assert.Equal(stored, world.Prefs.GetString(PlayGamesScript.SAVE_NAME)); // the next save carries it there
    }

    /// <summary>
    /// The player is signed in but the folder holds no backup, so 250 and 3 must survive rather
    /// than give way to empty progress.
    /// </summary>
    [Fact]
    public void Loading_a_backup_never_saved_keeps_the_progress_and_says_there_is_nothing()
    {
        using var world = Menu(saves);
        var menu = OpenBackup(world);
        var record = GameInfoKoril.Instance!;
        record.theGold = 250;
        record.theSkins = 3;

        Press(world, Named(world, "Cloud Backup Panel/Connected/Load"));

        Assert.Equal((250, 3), (record.theGold, record.theSkins));
        Assert.Equal(CloudVariables.NothingSavedText, Line(menu));
    }

    /// <summary>
    /// Each failure is tried at both steps. A commit fails after the open has succeeded, so those
    /// cases also check that a half-done save leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData(SavedGameStep.Open, GameServicesStatus.InternalError, "InternalError")]
    [InlineData(SavedGameStep.Open, GameServicesStatus.TimeoutError, "TimeoutError")]
    [InlineData(SavedGameStep.Commit, GameServicesStatus.InternalError, "InternalError")]
    [InlineData(SavedGameStep.Commit, GameServicesStatus.TimeoutError, "TimeoutError")]
    public void A_save_that_fails_shows_its_status_and_writes_no_backup(SavedGameStep step, GameServicesStatus failure, string shown)
    {
        using var world = Menu(saves, cloud => cloud.Inject(step, failure));
        var menu = OpenBackup(world);

        Press(world, Named(world, "Cloud Backup Panel/Connected/Save"));
        world.RunFor(1.5f); // past the time-out

        Assert.Equal(shown, Line(menu));
        // The pattern leaves out the .ksave ending, so a leftover with another extension fails the
        // test too.
        Assert.Empty(Directory.GetFiles(saves, CloudVariables.SAVE_NAME + ".*"));
    }

    [Fact]
    public void A_save_waiting_on_a_slow_folder_says_so_until_the_answer_comes()
    {
        // The injected time-out plays the slow folder: no answer comes until the one second has
        // run out.
        using var world = Menu(saves, cloud => cloud.Inject(SavedGameStep.Open, GameServicesStatus.TimeoutError));
        var menu = OpenBackup(world);

        Press(world, Named(world, "Cloud Backup Panel/Connected/Save"));
        world.RunFor(0.5f);
        Assert.Equal(CloudBackupMenu.SavingText, Line(menu));
        Assert.Equal("Save", world.Ui.FocusedButton?.Object.Name);

        world.RunFor(1f);
        Assert.Equal("TimeoutError", Line(menu));
    }

    [Fact]
    public void A_load_whose_open_fails_shows_its_status_and_leaves_the_progress()
    {
        using var world = Menu(saves, cloud => cloud.Inject(SavedGameStep.Open, GameServicesStatus.InternalError));
        var menu = OpenBackup(world);
        // Set after the panel has opened, so the sign-in cannot have written it; the failed open
        // must leave it at 99.
        GameInfoKoril.Instance!.theGold = 99;

        Press(world, Named(world, "Cloud Backup Panel/Connected/Load"));

        Assert.Equal("InternalError", Line(menu));
        Assert.Equal(99, GameInfoKoril.Instance.theGold);
    }

    [Fact]
    public void Connect_once_the_folder_is_there_signs_in_moves_the_focus_to_Save_and_takes_the_clouds_progress()
    {
        // The preference names a folder that does not exist yet, so the menu's own sign-in fails
        // and the panel opens signed out.
        string later = Path.Combine(saves, "drive");
        using var world = Menu(later);
        var menu = OpenBackup(world);
        Assert.Equal(CloudBackupMenu.MissingText, Status(menu));

        // The drive comes back with another machine's play on it.
        Directory.CreateDirectory(later);
        CloudMachine.WriteCloud(later, Encoding.ASCII.GetBytes(CloudMachine.Progress(gold: 500)));
        // Asks for the reason before any new attempt: with the folder now present it is the plain
        // signed-out text, no longer the missing one.
        Assert.Equal(CloudBackupMenu.SignedOutText, menu.WhyNotSignedIn(tried: false));
        Press(world, Named(world, "Cloud Backup Panel/Disconnect/Connect"));
        world.Run(3);

        Assert.True(SignedInHalfShows(menu));
        Assert.Equal("Save", world.Ui.FocusedButton?.Object.Name);
        Assert.Equal(CloudBackupMenu.ReadyText, Line(menu));
        // Load was not pressed, so the 500 shows that signing in brings the cloud's progress into
        // the record.
        Assert.Equal(500, GameInfoKoril.Instance!.theGold);
    }

    [Fact]
    public void Escape_closes_only_the_backup_and_gives_the_focus_back_to_its_button_a_second_closes_the_settings()
    {
        using var world = Menu(saves);
        var menu = OpenBackup(world);
        var settings = Object(world, "Settings Panel");

        // The focus starts on Save: Tab moves it to Load, Down to Back, and Down again wraps to
        // the top row, where either button is accepted.
        Tap(world, Key.Tab);
        Assert.Equal("Load", world.Ui.FocusedButton?.Object.Name);
        Tap(world, Key.Down);
        Assert.Equal("Back", world.Ui.FocusedButton?.Object.Name); // Tab and the arrows stay on the panel
        Tap(world, Key.Down);
        Assert.Contains(world.Ui.FocusedButton?.Object.Name, new[] { "Save", "Load" });
        Tap(world, Key.Escape);

        Assert.False(menu.Object.ActiveSelf);
        Assert.False(Object(world, "Cloud Backup Shade").ActiveSelf);
        Assert.True(settings.ActiveSelf);
        Assert.Same(Named(world, "Settings Panel/Cloud/Backup"), world.Ui.FocusedButton);
        // The same Escape must not also reach the menu and open its quit prompt.
        Assert.False(world.FindComponent<QuitPrompt>()!.IsOpen);

        // Enter works here only because the focus went back to the Backup button. The panel is
        // then closed with Back, which must also leave the settings open.
        Tap(world, Key.Enter);
        Assert.True(menu.Object.ActiveSelf);
        Press(world, Named(world, "Cloud Backup Panel/Back"));
        Assert.False(menu.Object.ActiveSelf);
        Assert.True(settings.ActiveSelf);

        Tap(world, Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.False(world.FindComponent<QuitPrompt>()!.IsOpen);
    }

    [Fact]
    public void The_bridge_made_at_the_first_opening_outlives_the_run_and_serves_the_next_menus_panel()
    {
        using var world = Menu(saves);
        Assert.DoesNotContain(world.Objects, o => o.Name == CloudBackupPanel.BridgeName); // nothing until a player opens it
        OpenBackup(world);
        Press(world, Named(world, "Cloud Backup Panel/Connected/Save"));
        var bridge = CloudVariables.Instance!;

        // Leaving for a run and returning builds a new menu with a new panel, while the bridge has
        // to carry over.
        world.BuildScene(SceneNames.Endless);
        world.Run(5);
        world.BuildScene(SceneNames.MainMenu);
        world.Run(4);
        var menu = OpenBackup(world);
        GameInfoKoril.Instance!.theGold = 64;
        Press(world, Named(world, "Cloud Backup Panel/Connected/Save"));

        Assert.Same(bridge, CloudVariables.Instance);
        Assert.Single(world.Objects, o => o.Name == CloudBackupPanel.BridgeName);
        // The surviving bridge must point at the new panel's half, not at the one that went with
        // the first menu.
        Assert.Same(menu.disconnect, bridge.disconnect);
        Assert.Equal("Success", Line(menu));
        // The gold leads the cloud text, so "64A" shows that the second save wrote the value set
        // after the return.
        Assert.StartsWith("64A", CloudMachine.CloudText(saves, CloudVariables.SAVE_NAME));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData(true, "sucess logged")]
    [InlineData(false, "Failed load")]
    public void The_menu_signs_in_as_it_opens_and_logs_how_it_went(bool folder, string line)
    {
        using var world = Menu(folder ? saves : null);

        Assert.NotNull(world.FindComponent<AuthenticatorKoril>());
        // Matches the end of the line, so whatever the log puts before the message does not
        // matter. The check below rules out the opposite result being logged as well.
        Assert.Contains(world.Log.Lines, l => l.EndsWith(": " + line, StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Lines, l => l.EndsWith(": " + (folder ? "Failed load" : "sucess logged"), StringComparison.Ordinal));
        Assert.Same(world.Services.GameServices, AuthenticatorKoril.platform);
    }
}
