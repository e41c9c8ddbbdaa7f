/*
 * Runs the folder-backed saved games against a real temporary directory, with the play time, the
 * frame clock, the chosen folder and the file layer supplied by the test. A request only queues
 * its answer; Frame advances the clock and calls DeliverAnswers, which runs the callbacks. The
 * helpers SignIn, Open, Read and Commit each make one request, pump one frame and fail if no
 * answer came, so tests about timing or overlap call the service directly instead. Sign-in has to
 * come before the other steps, and a commit needs a handle, usually one from Open.
 */
using System.Text;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Platform.Storage;

namespace Koril.Tests.Services;

public sealed class SavedGamesFolderTests : IDisposable
{
    /// <summary>
    /// A new directory for each test, so that the asserts on its whole listing see only files made
    /// by that test.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("koril-saves-").FullName;
    private readonly Log log = Log.InMemory();
    /// <summary>
    /// The play-time clock. Providers read it through a closure, so setting it here moves it for
    /// all those a test has made.
    /// </summary>
    private TimeSpan played;
    /// <summary>
    /// Seconds handed to DeliverAnswers. It belongs to the test class, so two providers in one test
    /// share one time line.
    /// </summary>
    private double now;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A null folder choice falls back to the test folder here, so a test that needs a provider
    /// with no folder chosen must construct one itself.
    /// </summary>
    private SavedGamesFolder Provider(string device = "desk", string? chosen = null, IPreferenceFiles? files = null) =>
        new(log, () => chosen ?? folder, device, () => played, files ?? new DiskPreferenceFiles());

    // One frame: the answers in by now arrive.
    private void Frame(IGameServices services, double seconds = 1 / 60.0)
    {
        // The clock moves before the answers are delivered, so a wait that ends within this frame
        // is already over when the provider looks.
        now += seconds;
        services.DeliverAnswers(now);
    }

    private bool SignIn(SavedGamesFolder services)
    {
        // Nullable, so that a missing answer fails in NotNull below and is not taken for a
        // declined sign-in.
        bool? result = null;
        services.SignIn(ok => result = ok);
        Frame(services);
        return Assert.NotNull(result);
    }

    /// <summary>
    /// Returns the status with the handle, which is null when the open fails. It pumps a single
    /// ordinary frame, so an answer held back for a time-out would fail the assert in here.
    /// </summary>
    private (GameServicesStatus, SavedGameHandle?) Open(IGameServices services, string name = "Law")
    {
        (GameServicesStatus, SavedGameHandle?)? answer = null;
        services.OpenSavedGame(name, (status, game) => answer = (status, game));
        Frame(services);
        return Assert.NotNull(answer);
    }

    /// <summary>
    /// The data is declared non-null because a failed read is expected to answer with an empty
    /// array.
    /// </summary>
    private (GameServicesStatus, byte[]) Read(IGameServices services, SavedGameHandle game)
    {
        (GameServicesStatus, byte[])? answer = null;
        services.ReadSavedGame(game, (status, data) => answer = (status, data));
        Frame(services);
        return Assert.NotNull(answer);
    }

    /// <summary>
    /// Stores the text as ASCII. Without explicit changes it passes None, which leaves the
    /// description and play time to the provider.
    /// </summary>
    private GameServicesStatus Commit(IGameServices services, SavedGameHandle game, string text, SavedGameChanges? changes = null)
    {
        GameServicesStatus? answer = null;
        services.CommitSavedGame(game, changes ?? SavedGameChanges.None, Encoding.ASCII.GetBytes(text), status => answer = status);
        Frame(services);
        return Assert.NotNull(answer);
    }

    /// <summary>
    /// Opens the game again rather than taking a handle, so it returns the contents of whichever
    /// version wins at this moment.
    /// </summary>
    private string Saved(SavedGamesFolder services)
    {
        var (_, game) = Open(services);
        return Encoding.ASCII.GetString(Read(services, game!).Item2);
    }

    [Fact]
    public void A_saved_game_round_trips_with_its_description_and_the_time_played_since_the_last_commit()
    {
        var services = Provider();
        Assert.True(SignIn(services));
        var (status, fresh) = Open(services);
        Assert.Equal(GameServicesStatus.Success, status);
        // A name with no file behind it opens with success as an empty game: no play time, an
        // empty version and no modification time.
        Assert.Equal((TimeSpan.Zero, "", null), (fresh!.PlayedTime, fresh.Version, fresh.LastModified));
        Assert.Equal((GameServicesStatus.Success, 0), (Read(services, fresh).Item1, Read(services, fresh).Item2.Length));

        played = TimeSpan.FromMinutes(3);
        Assert.Equal(GameServicesStatus.Success, Commit(services, fresh, "first", new SavedGameChanges { Description = "Save at noon" }));
        // The clock stands at 3 minutes for the first commit and 5 for the second. The stored
        // total must be 5, not 3 + 5 = 8: only the 2 minutes since the last commit are added.
        played = TimeSpan.FromMinutes(5);
        var (_, opened) = Open(services);
        // No description is passed this time, so the one from the first commit has to carry over.
        Assert.Equal(GameServicesStatus.Success, Commit(services, opened!, "second"));

        var (_, last) = Open(services);
        Assert.Equal(TimeSpan.FromMinutes(5), last!.PlayedTime);
        Assert.Equal("Save at noon", last.Description);
        Assert.NotNull(last.LastModified);
        Assert.Equal("second", Encoding.ASCII.GetString(Read(services, last).Item2));
        // The file name is made of the game, the device and the extension. A single entry shows
        // that the second commit replaced the first and left no temporary file.
        Assert.Equal(["Law.desk.ksave"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Answers_come_in_a_later_frame_and_a_request_made_in_an_answer_waits_for_the_frame_after()
    {
        var services = Provider();
        var heard = new List<string>();
        services.SignIn(ok =>
        {
            heard.Add("signed in " + ok);
            // Asked from inside a callback, while answers are being delivered. It must wait for
            // the next delivery, or a chain of requests could all run within one frame.
            services.OpenSavedGame("Law", (status, _) => heard.Add("opened " + status));
        });

        // Nothing may be heard before the first frame: a callback that ran inside SignIn itself
        // would show up here.
        Assert.Empty(heard);
        Frame(services);
        Assert.Equal(["signed in True"], heard);
        Frame(services);
        Assert.Equal(["signed in True", "opened Success"], heard);
    }

    [Fact]
    public void Overlapping_requests_each_get_their_own_answer_in_the_order_asked()
    {
        var services = Provider();
        SignIn(services);
        var (_, game) = Open(services);
        var heard = new List<string>();

        // Three requests are made before any frame, so each callback has to be kept with its own
        // request and not in one shared slot.
        services.CommitSavedGame(game!, SavedGameChanges.None, Encoding.ASCII.GetBytes("one"), s => heard.Add("commit " + s));
        // Asked after the commit and before its answer, yet it must see the committed file: the
        // version is now a file name, where the handle opened above had an empty one.
        services.OpenSavedGame("Law", (s, g) => heard.Add("open " + s + " " + g!.Version));
        services.OpenSavedGame("Koril", (s, g) => heard.Add("open " + s + " " + g!.Name));
        Frame(services);

        Assert.Equal(["commit Success", "open Success Law.desk.ksave", "open Success Koril"], heard);
    }

    [Fact]
    public void Of_two_versions_the_longest_played_one_opens_and_neither_file_is_touched()
    {
        var home = Provider("home");
        var work = Provider("work");
        SignIn(home);
        SignIn(work);
        var (_, fromHome) = Open(home);
        // Both devices open before either commits, so both handles describe the empty game and
        // neither version builds on the other.
        var (_, fromWork) = Open(work);

        played = TimeSpan.FromMinutes(40);
        Commit(home, fromHome!, "home's");
        played = TimeSpan.FromMinutes(10);
        var workStamp = TimeSpan.FromMinutes(10);
        // The play time is given outright, so this version is stored with 10 minutes against the
        // 40 of the other device.
        Commit(work, fromWork!, "work's", new SavedGameChanges { PlayedTime = workStamp });
        // Taken before the opens below, to prove that choosing a winner neither rewrites nor
        // removes the losing file.
        byte[] workFile = File.ReadAllBytes(Path.Combine(folder, "Law.work.ksave"));

        // The later write played less: it does not win.
        Assert.Equal("home's", Saved(work));
        Assert.Equal("home's", Saved(home));
        Assert.Equal(workFile, File.ReadAllBytes(Path.Combine(folder, "Law.work.ksave")));
    }

    [Fact]
    public void A_sync_tools_conflict_copy_counts_as_a_version_of_its_saved_game()
    {
        var services = Provider();
        SignIn(services);
        var (_, game) = Open(services);
        played = TimeSpan.FromMinutes(1);
        Commit(services, game!, "mine");
        // The part after the game name matches no device exactly, so versions have to be found by
        // the game they belong to and not by the provider's own file name.
        var copy = Path.Combine(folder, "Law.other (conflicted copy 2026-12-24).ksave");
        // The play time of 999999 ms, nearly 17 minutes, beats the one minute committed above, so
        // the copy wins.
        File.WriteAllText(copy, "{\"format\":1,\"name\":\"Law\",\"writer\":\"other\",\"description\":\"\",\"playedTimeMs\":999999,"
            + "\"lastModified\":\"2026-01-01T00:00:00.0000000+00:00\",\"data\":\"" + Convert.ToBase64String("theirs"u8) + "\"}");

        var (_, opened) = Open(services);

        // The version of a handle is the name of the file it came from, which is how the read
        // below finds the copy's data.
        Assert.Equal(Path.GetFileName(copy), opened!.Version);
        Assert.Equal("theirs", Encoding.ASCII.GetString(Read(services, opened).Item2));
    }

    /// <summary>
    /// Crosses three steps with four failures, which makes twelve cases. Success is left out
    /// because injecting it is how a test clears a fault.
    /// </summary>
    public static TheoryData<SavedGameStep, GameServicesStatus> Faults()
    {
        var data = new TheoryData<SavedGameStep, GameServicesStatus>();
        foreach (var step in new[] { SavedGameStep.Open, SavedGameStep.Read, SavedGameStep.Commit })
        {
            foreach (var status in new[] { GameServicesStatus.InternalError, GameServicesStatus.AuthenticationError, GameServicesStatus.BadInputError, GameServicesStatus.TimeoutError })
            {
                data.Add(step, status);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_step_answers_its_status_changes_no_file_and_the_next_try_works(SavedGameStep step, GameServicesStatus fault)
    {
        var services = Provider();
        SignIn(services);
        var (_, game) = Open(services);
        Commit(services, game!, "kept");
        // The file as the last good commit left it. The handle is then opened again so that it
        // refers to this version when the fault strikes.
        byte[] before = File.ReadAllBytes(Path.Combine(folder, "Law.desk.ksave"));
        (_, game) = Open(services);

        services.Inject(step, fault);
        var heard = new List<GameServicesStatus>();
        byte[]? read = null;
        SavedGameHandle? opened = null;
        switch (step)
        {
            case SavedGameStep.Open:
                services.OpenSavedGame("Law", (s, g) => { heard.Add(s); opened = g; });
                break;
            case SavedGameStep.Read:
                services.ReadSavedGame(game!, (s, d) => { heard.Add(s); read = d; });
                break;
            default:
                services.CommitSavedGame(game!, SavedGameChanges.None, "lost"u8.ToArray(), heard.Add);
                break;
        }

        // A time-out keeps the caller waiting for the whole time-out; any other failure answers in the next frame.
        Frame(services);
        if (fault == GameServicesStatus.TimeoutError)
        {
            // After one frame of 1/60 second a time-out must still be pending.
            Assert.Empty(heard);
            // This frame adds the full time-out to the 1/60 second already passed, so the deadline
            // is behind the clock even if it counts from the first frame.
            Frame(services, SavedGamesFolder.DefaultTimeoutSeconds);
        }

        // Exactly one answer: a fault must not be reported twice, nor be followed by a success.
        Assert.Equal([fault], heard);
        // Matters for the open step, whose callback sets it; in the other two cases nothing
        // assigns it.
        Assert.Null(opened);
        if (step == SavedGameStep.Read) Assert.Empty(read!);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, "Law.desk.ksave")));

        // Injecting success clears the fault. The open, commit and read that follow then run on
        // the same provider, without a new sign-in.
        services.Inject(step, GameServicesStatus.Success);
        (_, game) = Open(services);
        Assert.Equal(GameServicesStatus.Success, Commit(services, game!, "next"));
        Assert.Equal("next", Saved(services));
    }

    /// <summary>
    /// In order: cut JSON, no JSON, another format number, negative play time, an unreadable time
    /// and data that is not base64. Where the play time is 9999999 ms the file would beat the good
    /// version if it were accepted, so only skipping it lets "good" come back.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1")]
    [InlineData("not json at all")]
    [InlineData("{\"format\":2,\"name\":\"Law\",\"writer\":\"x\",\"description\":\"\",\"playedTimeMs\":9999999,\"lastModified\":\"2026-01-01T00:00:00.0000000+00:00\",\"data\":\"\"}")]
    [InlineData("{\"format\":1,\"name\":\"Law\",\"writer\":\"x\",\"description\":\"\",\"playedTimeMs\":-5,\"lastModified\":\"2026-01-01T00:00:00.0000000+00:00\",\"data\":\"\"}")]
    [InlineData("{\"format\":1,\"name\":\"Law\",\"writer\":\"x\",\"description\":\"\",\"playedTimeMs\":9999999,\"lastModified\":\"yesterday\",\"data\":\"\"}")]
    [InlineData("{\"format\":1,\"name\":\"Law\",\"writer\":\"x\",\"description\":\"\",\"playedTimeMs\":9999999,\"lastModified\":\"2026-01-01T00:00:00.0000000+00:00\",\"data\":\"%%%\"}")]
    public void A_damaged_file_in_the_folder_is_skipped_with_one_line_and_the_good_version_opens(string garbage)
    {
        var services = Provider();
        SignIn(services);
        var (_, game) = Open(services);
        Commit(services, game!, "good");
        File.WriteAllText(Path.Combine(folder, "Law.broken.ksave"), garbage);

        Assert.Equal("good", Saved(services));
        // The second pass meets the same damaged file again, and the count below must still be
        // one: a file is reported once, not at each open.
        Assert.Equal("good", Saved(services));
        Assert.Equal(1, log.Count("Law.broken.ksave"));
    }

    [Fact]
    public void A_missing_folder_declines_sign_in_and_one_that_goes_away_fails_each_step_without_creating_it()
    {
        string missing = Path.Combine(folder, "not here");
        Assert.False(SignIn(Provider(chosen: missing)));
        // A relative path is declined as well, even though the file system could resolve it
        // against the working directory.
        Assert.False(SignIn(Provider(chosen: "relative/saves")));
        Assert.False(Directory.Exists(missing));

        string gone = Directory.CreateDirectory(Path.Combine(folder, "drive")).FullName;
        var services = Provider(chosen: gone);
        Assert.True(SignIn(services));
        // The handle is taken while the folder still exists, so the failing commit below is down
        // to the folder and not to the handle.
        var (_, game) = Open(services);
        Directory.Delete(gone);

        // A vanished folder must not look like an empty one, or the game would take it for a new
        // player with no saved game.
        Assert.Equal(GameServicesStatus.InternalError, Open(services).Item1);
        Assert.Equal(GameServicesStatus.InternalError, Commit(services, game!, "x"));
        // Neither the open nor the commit may bring the folder back; on a removed drive that would
        // put saves in a place nobody chose.
        Assert.False(Directory.Exists(gone));
    }

    [Fact]
    public void A_read_only_folder_opens_and_reads_but_a_commit_fails_and_leaves_the_old_file_and_no_temp_file()
    {
        var writer = Provider();
        SignIn(writer);
        var (_, game) = Open(writer);
        Commit(writer, game!, "before");
        // A second provider over the same folder, refused at each write, while the first one keeps
        // the real disk to check the result with.
        var services = Provider(files: new ReadOnlyFiles());
        SignIn(services);

        (var status, game) = Open(services);
        Assert.Equal(GameServicesStatus.Success, status);
        Assert.Equal("before", Encoding.ASCII.GetString(Read(services, game!).Item2));
        Assert.Equal(GameServicesStatus.InternalError, Commit(services, game!, "after"));
        Assert.Equal(["Law.desk.ksave"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("before", Saved(writer));
    }

    [Fact]
    public void Choosing_another_folder_signs_out_until_the_next_sign_in()
    {
        string? chosen = folder;
        // Built directly because the Provider helper would replace the null chosen below with the
        // test folder.
        var services = new SavedGamesFolder(log, () => chosen, "desk", () => played, new DiskPreferenceFiles());
        SignIn(services);
        var (_, game) = Open(services);

        chosen = Directory.CreateDirectory(Path.Combine(folder, "other")).FullName;

        // No sign-in or frame happens between the change and this check, so the property has to
        // compare the current choice with the folder that was signed in to.
        Assert.False(services.IsSignedIn);
        Assert.Equal(GameServicesStatus.AuthenticationError, Commit(services, game!, "x"));
        // Null means that no folder is chosen, which declines sign-in in the same way as a missing
        // folder.
        chosen = null;
        Assert.False(SignIn(services));
    }

    /// <summary>
    /// Names become part of a file name, so separators and the empty name are refused. The last row
    /// has only a dot, which in these file names ends the game's part.
    /// </summary>
    [Theory]
    [InlineData("../Law")]
    [InlineData("Law/../../x")]
    [InlineData("")]
    [InlineData("Law.ksave")]
    public void A_saved_game_name_that_is_not_plain_is_bad_input_and_writes_nothing(string name)
    {
        var services = Provider();
        SignIn(services);

        Assert.Equal(GameServicesStatus.BadInputError, Open(services, name).Item1);
        // Here the name is plain and only the version is bad. The version names the file to read,
        // so it needs its own check.
        Assert.Equal(GameServicesStatus.BadInputError, Read(services, new SavedGameHandle("Law") { Version = "../" + name + ".ksave" }).Item1);
        Assert.Equal(GameServicesStatus.BadInputError, Commit(services, new SavedGameHandle(name), "x"));
        // Lists subfolders as well as files, so a directory created on the way would fail this
        // too.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    // A folder that can be read but refuses every write, as a read-only mount or a folder without write rights does.
    private sealed class ReadOnlyFiles : IPreferenceFiles
    {
        private readonly DiskPreferenceFiles disk = new();

        public byte[]? ReadAll(string path) => disk.ReadAll(path);

        public bool Exists(string path) => disk.Exists(path);

        /// <summary>
        /// Throws what .NET raises when the system denies access, which is not an IOException, so a
        /// provider catching only that type would let it through.
        /// </summary>
        public Stream Create(string path) => throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");

        public void FlushToDisk(Stream stream) => disk.FlushToDisk(stream);

        public void Move(string from, string to, bool overwrite) => throw new UnauthorizedAccessException("Access to the path is denied.");

        public void FlushDirectory(string path) => disk.FlushDirectory(path);

        public string[] List(string folder, string prefix) => disk.List(folder, prefix);

        public void Delete(string path) => throw new UnauthorizedAccessException("Access to the path is denied.");

        public void CreateDirectory(string path) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }
}
