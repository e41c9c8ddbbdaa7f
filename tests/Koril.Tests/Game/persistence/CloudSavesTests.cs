/*
 * Checks how the game's progress string travels between a machine's prefs.json and a folder of
 * saved games. Each test makes folders under its own temporary root, starts one or two
 * CloudMachines on them, and changes progress through the static GameInfoKoril.Instance or calls
 * PlayGamesScript directly. Frames must then be run, because the folder's answers to open, read
 * and commit arrive in later frames. The results are read from the running game, from the stored
 * string and from the folder through a separate reader.
 */
using System.Text;
using Koril.Game.Persistence;
using Koril.Platform.Services;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.CloudMachine;

namespace Koril.Tests.Game.Persistence;

/// <summary>
/// The running game is reached through static instances, so two of these tests at once would
/// disturb each other; xUnit runs one collection's tests one after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CloudSavesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a root of its own, which
    /// Dispose deletes.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("koril-cloud-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    /// <summary>
    /// The name serves as both data folder and device name, and the device name ends up in the
    /// saved file's name, as in Law.work.ksave.
    /// </summary>
    private CloudMachine Machine(string name) => new(Folder(name), name);

    /// <summary>
    /// Saves the way the game does: SandL = 1 asks for a save, which is picked up while the frames
    /// run. The remaining frames bring the answers to the open and the commit, so fewer frames can
    /// leave the cloud without the new string.
    /// </summary>
    private static void Save(Koril.Platform.World world, int gold, int frames = 3)
    {
        GameInfoKoril.Instance!.theGold = gold;
        GameInfoKoril.Instance.SandL = 1;
        world.Run(frames);
    }

    [Fact]
    public void The_first_sign_in_after_offline_play_keeps_the_local_progress_and_the_next_save_puts_it_in_the_cloud()
    {
        var saves = Folder("saves");
        var machine = Machine("desk");
        machine.PlayedOffline(Progress(gold: 500, high: 1200));

        using var world = machine.Start(saves);

        Assert.True(world.Services.GameServices.IsSignedIn);
        Assert.Equal(500, GameInfoKoril.Instance!.theGold);
        Assert.Equal(1200, GameInfoKoril.Instance.theHigh[0]);
        Assert.Equal(Progress(500, 1200), world.Prefs.GetString("Law"));

        Save(world, 520);
        Assert.Equal(world.Prefs.GetString("Law"), CloudText(saves));
        // The A is the separator after the gold field, so this prefix matches 520 exactly and not,
        // say, 5200.
        Assert.StartsWith("520A", CloudText(saves));
    }

    [Fact]
    public void Signed_in_with_cloud_progress_the_cloud_string_replaces_the_local_one()
    {
        var saves = Folder("saves");
        // Written under another device name, so this machine meets a version it did not save
        // itself.
        WriteCloud(saves, Encoding.ASCII.GetBytes(Progress(gold: 900)));
        var machine = Machine("desk");
        machine.PlayedOffline(Progress(gold: 10));

        using var world = machine.Start(saves);

        Assert.Equal(900, GameInfoKoril.Instance!.theGold);
        Assert.Equal(Progress(900), world.Prefs.GetString("Law"));
    }

    [Theory]
    [InlineData(SavedGameStep.Open, GameServicesStatus.InternalError)]
    [InlineData(SavedGameStep.Open, GameServicesStatus.TimeoutError)]
    [InlineData(SavedGameStep.Commit, GameServicesStatus.InternalError)]
    [InlineData(SavedGameStep.Commit, GameServicesStatus.TimeoutError)]
    public void A_save_whose_open_or_commit_fails_is_kept_locally_and_the_next_save_reaches_the_cloud(SavedGameStep step, GameServicesStatus fault)
    {
        var saves = Folder("saves");
        var machine = Machine("desk");
        using (var world = machine.Start(saves))
        {
            machine.Cloud.Inject(step, fault);
            Save(world, 300);
            // Longer than the one-second timeout CloudMachine sets, so the timeout cases have had
            // their failing answer before the checks.
            world.RunFor(1.5f);

            Assert.StartsWith("300A", world.Prefs.GetString("Law"));
            Assert.Null(CloudText(saves));
            Assert.Equal(300, GameInfoKoril.Instance!.theGold);

            // Injecting Success lifts the fault; the same running game then saves again without a
            // new sign-in.
            machine.Cloud.Inject(step, GameServicesStatus.Success);
            Save(world, 310);
            Assert.StartsWith("310A", CloudText(saves));
        }

        // Read after the world is disposed, from prefs.json itself, so it shows what reached the
        // disk.
        Assert.StartsWith("310A", machine.StoredLaw());
    }

    [Fact]
    public void A_failed_read_at_sign_in_keeps_the_local_progress()
    {
        var saves = Folder("saves");
        WriteCloud(saves, Encoding.ASCII.GetBytes(Progress(gold: 900)));
        var machine = Machine("desk");
        machine.PlayedOffline(Progress(gold: 40));

        // The fault goes in through the callback because Start already runs the frames in which
        // sign-in and the first read happen; injecting it afterwards would be too late.
        using var world = machine.Start(saves, faults: cloud => cloud.Inject(SavedGameStep.Read, GameServicesStatus.InternalError));

        Assert.Equal(40, GameInfoKoril.Instance!.theGold);
        Assert.Equal(Progress(40), world.Prefs.GetString("Law"));
    }

    /// <summary>
    /// Valid data has five fields joined by A. The cases are one field, three fields, five with a
    /// part that is not a number, and six.
    /// </summary>
    [Theory]
    [InlineData("hello")]
    [InlineData("12A0A1|0")]
    [InlineData("5A0A1|xA0A0")]
    [InlineData("5A0A1|0A0A0A7")]
    public void Cloud_data_that_is_not_a_progress_string_keeps_the_local_string_and_is_told_once(string garbage)
    {
        var saves = Folder("saves");
        WriteCloud(saves, Encoding.ASCII.GetBytes(garbage));
        var machine = Machine("desk");
        machine.PlayedOffline(Progress(gold: 75));

        using var world = machine.Start(saves);
        // A second load of the same bad data: the local string has to survive it as well, and the
        // log line must not come twice.
        PlayGamesScript.Instance!.LoadData();
        world.Run(3);

        Assert.Equal(Progress(75), world.Prefs.GetString("Law"));
        Assert.Equal(75, GameInfoKoril.Instance!.theGold);
        Assert.Equal(1, machine.Log.Count("not a progress string"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_asked_beside_a_pending_load_stays_a_save_and_the_load_does_not_undo_it(bool saveFirst)
    {
        var saves = Folder("saves");
        WriteCloud(saves, Encoding.ASCII.GetBytes(Progress(gold: 100)));
        var machine = Machine("desk");
        using var world = machine.Start(saves);
        var bridge = PlayGamesScript.Instance!;

        // Both opens go out in one frame; with one flag for both, the save's answer would read instead of commit,
        // and a load whose read goes out before the save's commit would bring the older cloud string back.
        GameInfoKoril.Instance!.theGold = 777;
        // SaveData is called directly, not through SandL, so that both requests fall in one frame
        // and their order is the test's choice.
        if (saveFirst) bridge.SaveData();
        bridge.LoadData();
        if (!saveFirst) bridge.SaveData();
        world.Run(4);

        Assert.StartsWith("777A", CloudText(saves));
        Assert.Equal(777, GameInfoKoril.Instance.theGold);
        Assert.StartsWith("777A", world.Prefs.GetString("Law"));
    }

    [Fact]
    public void A_cloud_read_that_lands_after_a_later_save_does_not_undo_that_save()
    {
        var saves = Folder("saves");
        WriteCloud(saves, Encoding.ASCII.GetBytes(Progress(gold: 100)));
        var machine = Machine("desk");
        using var world = machine.Start(saves);
        var bridge = PlayGamesScript.Instance!;

        // The load's open answers in the next frame, its read in the one after: the run's gold is saved between.
        bridge.LoadData();
        world.Run(1);
        // The pending read carries 100. Applied after this save, it would set the gold back from
        // 450 and could reach the stored string too; four frames give it time to land.
        Save(world, 450, frames: 4);

        Assert.Equal(450, GameInfoKoril.Instance!.theGold);
        Assert.StartsWith("450A", world.Prefs.GetString("Law"));
        Assert.StartsWith("450A", CloudText(saves));
    }

    [Fact]
    public void A_save_whose_cloud_answer_never_comes_is_on_disk_when_the_game_ends()
    {
        var saves = Folder("saves");
        var machine = Machine("desk");
        using (var world = machine.Start(saves))
        {
            // The world ends after one frame, long before the one-second timeout, so no answer
            // arrives. The string can be on disk only if storing it does not wait for the cloud.
            machine.Cloud.Inject(SavedGameStep.Open, GameServicesStatus.TimeoutError);
            GameInfoKoril.Instance!.theGold = 640;
            GameInfoKoril.Instance.SandL = 1;
            world.Run(1);
        }

        Assert.StartsWith("640A", machine.StoredLaw());
    }

    [Fact]
    public void Two_machines_on_one_synced_folder_the_longest_played_version_wins_and_the_other_is_kept()
    {
        var saves = Folder("saves");
        var home = Machine("home");
        var work = Machine("work");

        // Home plays long: forty minutes, then saves.
        using (var world = home.Start(saves))
        {
            // Set after Start, which puts Played back to zero. It is saved with the version and
            // decides between two versions of one game.
            home.Played = TimeSpan.FromMinutes(40);
            Save(world, 800);
        }

        // Work had opened before home's save reached it (the sync was late): it plays ten minutes on its own copy.
        var lateCopy = Folder("work's copy");
        using (var world = work.Start(lateCopy))
        {
            Assert.Equal(0, GameInfoKoril.Instance!.theGold);
            work.Played = TimeSpan.FromMinutes(10);
            Save(world, 90);
        }

        // The sync tool brings both machines' files together.
        foreach (var file in Directory.GetFiles(lateCopy)) File.Copy(file, Path.Combine(saves, Path.GetFileName(file)));
        Assert.Equal(2, Directory.GetFiles(saves, "*.ksave").Length);

        // Forty minutes played beat ten, although work's version was saved later.
        Assert.StartsWith("800A", CloudText(saves));

        // Work's own string stays on work until work loads; then, at its next start, home's longer game wins there too.
        Assert.StartsWith("90A", work.StoredLaw());
        using (var world = work.Start(saves))
        {
            Assert.Equal(800, GameInfoKoril.Instance!.theGold);
        }

        // Home, starting again, keeps its own; the other version is still in the folder, untouched.
        using (var world = home.Start(saves))
        {
            Assert.Equal(800, GameInfoKoril.Instance!.theGold);
            Assert.StartsWith("800A", home.StoredLaw());
        }

        // Read straight from the file, since opening the game through the folder gives the winning
        // version.
        Assert.StartsWith("90A", Encoding.ASCII.GetString(ReadFile(Path.Combine(saves, "Law.work.ksave"))));
    }

    [Fact]
    public void Not_signed_in_every_save_and_load_stays_on_this_machine()
    {
        var machine = Machine("desk");
        using var world = machine.Start(saves: null);

        Save(world, 33);
        // Without a cloud the load takes the local string, so the 33 just saved comes back.
        PlayGamesScript.Instance!.LoadData();
        world.Run(2);

        Assert.False(world.Services.GameServices.IsSignedIn);
        Assert.Equal(33, GameInfoKoril.Instance!.theGold);
        // Neither the save nor the load after the failed sign-in adds a second line.
        Assert.Equal(1, machine.Log.Count("sign-in failed"));
    }

    // The data of the version in one file of the folder.
    private static byte[] ReadFile(string path)
    {
        // The saved file is JSON with the progress string's bytes in base64 under "data".
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.GetProperty("data").GetBytesFromBase64();
    }
}
