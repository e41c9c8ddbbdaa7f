/*
 * Plays game worlds against a server started for each test, through the settings form, a bot's run
 * and the menu's board, then checks labels, preferences, the token file and database rows. Game
 * wires a world to a services switch whose online side passes through the cable,
 * SignInThroughSettings connects it, RunToDeath ends a run with a score, and Until ticks frames
 * until an expected state shows. InitializeAsync has to set up the server and the token file
 * first. xUnit makes a new instance for each test, so folder, cable and server are not shared
 * between them.
 */
using System.Text;
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.Storage;
using Koril.Platform.UI;
using Koril.Server.Tests.Harness;

namespace Koril.Server.Tests.GameSide;

/// <summary>
/// The game itself against the real service: signed in through the settings' account form, a run's score handed in
/// with its replay and its place shown, the menu's board, and play going on while the server cannot be reached.
/// </summary>
[Collection(GameWorlds.Name)]
public sealed class OnlineGameTests : IAsyncLifetime
{
    /// <summary>
    /// The step handed to every tick, whatever real time has passed, so frame limits read as game
    /// time: 60 * 30 frames are 30 seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly string folder = Directory.CreateTempSubdirectory("koril-online-").FullName;
    private readonly UnpluggableHandler cable = new();
    /// <summary>
    /// Stays null when InitializeAsync returns early; the Server property is for code that runs
    /// after a full start.
    /// </summary>
    private RunningServer? server;
    private SessionTokenFile? tokens;

    private RunningServer Server => server!;

    public async Task InitializeAsync()
    {
        // The same condition under which the database attributes skip a test. Where the database
        // is required, the start goes ahead and its failure shows.
        if (TestDatabase.WhyUnreachable != null && !TestDatabase.Required) return;
        // The real verifier is needed because these runs send real replays, which the fake one
        // would refuse as not having its four-word form.
        server = await RunningServer.StartAsync(fakeVerifier: false);
        tokens = new SessionTokenFile(Path.Combine(folder, "online-session"), Log.InMemory());
    }

    public async Task DisposeAsync()
    {
        // The server is null if the start was skipped, while the folder exists from construction
        // and is deleted either way.
        if (server != null) await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    // The desktop's wiring, with the cable between the game and the server.
    private (World World, GameServicesSwitch Services) Game(ulong seed = 3)
    {
        // The switch calls this factory with the address to connect to. The token is read and
        // written under that same address, so what one client stores a later one for the same
        // server can pick up.
        var services = new GameServicesSwitch(new OfflineGameServices(Log.InMemory()), address =>
            new HttpGameServices(Log.InMemory(), address, () => TimeSpan.FromMinutes(5), tokens!.Read(address), token => tokens!.Write(address, token),
                handler: cable, retryDelay: TimeSpan.FromMilliseconds(50)));
        // Only the game services go online; the rest of the set stays offline, and the preferences
        // live in memory.
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Scenes = GameScenes.CreateRegistry(),
            Prefs = Preferences.InMemory(Log.InMemory()),
            Services = GameServicesSet.Offline(Log.InMemory()) with { GameServices = services },
        });
        // Recording is attached before a caller builds any scene, so the run is recorded from its
        // start and its score can be sent with a replay.
        GameReplays.Record(world);
        return (world, services);
    }

    // Frames until the condition holds; the answers come from other threads, so each frame gives them a moment.
    private static async Task Until(World world, Func<bool> done, string what, int frames = 3000)
    {
        // The condition is checked before the tick, so one that already holds costs no frame. The
        // default 3000 frames are 50 seconds of game time.
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            world.Tick(Frame);
            await Task.Delay(2);
        }

        Assert.Fail($"not after {frames} frames: {what}");
    }

    /// <summary>
    /// Starts at the root objects and includes inactive ones, because the account form and the
    /// board are looked up before their panels are shown. First throws if there is none.
    /// </summary>
    private static T Find<T>(World world) where T : Component =>
        world.Objects.Where(o => o.Parent == null).SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true)).First();

    // Types into a box as a player does: focus it, then the keyboard's text arrives.
    private static void Type(World world, TextField field, string text)
    {
        // A tick follows the focus and another the text, so the two reach the game in separate
        // frames.
        field.Focus();
        world.Tick(Frame);
        world.Input.TypeText(text);
        world.Tick(Frame);
    }

    /// <summary>
    /// With register false the account is made over HTTP first and the form only signs in; with
    /// true the form has to create it. Returns the credentials so that tests can search for leaks
    /// of them.
    /// </summary>
    private async Task<(string Name, string Password)> SignInThroughSettings(World world, bool register)
    {
        // A letter and ten hex digits, fresh for each call.
        var name = "n" + Guid.NewGuid().ToString("N")[..10];
        const string password = "a long secret 42";
        if (!register) (await Server.Anonymous().PostAsync("/v1/accounts", JsonContent(name, password))).EnsureSuccessStatusCode();

        world.BuildScene(SceneNames.MainMenu);
        world.Tick(Frame);
        var choice = Find<OnlineAccountChoice>(world);
        choice.Object.Parent!.SetActive(true); // the settings panel opens
        world.Tick(Frame);
        Assert.Equal(OnlineAccountChoice.OffText, choice.note!.Text);

        choice.OpenForm();
        // Emptied first so that the typed address is not mixed with text already in the box.
        choice.server!.Text = "";
        Type(world, choice.server, Server.Address.AbsoluteUri);
        Type(world, choice.accountName!, name);
        Type(world, choice.password!, password);
        // The field holds the password while its visible label must not show it.
        Assert.DoesNotContain(password, choice.password!.label!.Text, StringComparison.Ordinal);
        if (register) choice.Register();
        else choice.SignIn();
        // Checked with no tick in between: the box has to be emptied within the call, before any
        // answer arrives.
        Assert.Equal("", choice.password.Text);

        await Until(world, () => choice.note.Text == OnlineAccountChoice.SignedInPrefix + name, "signed in: " + choice.note.Text + " / " + choice.status!.Text);
        return (name, password);
    }

    /// <summary>
    /// Nothing is escaped here, so the name and password must not hold quotes or backslashes; the
    /// ones used are letters, digits and spaces.
    /// </summary>
    private static StringContent JsonContent(string name, string password) =>
        new($"{{\"name\":\"{name}\",\"password\":\"{password}\"}}", Encoding.UTF8, "application/json");

    /// <summary>
    /// Either of two components may be the player. One that is absent fails its pattern and counts
    /// as not dead.
    /// </summary>
    private static bool Dead(World world) =>
        world.FindComponent<PlayerController>() is { isDead: true } || world.FindComponent<playerSystem>() is { isDead: true };

    // A bot's run of Gauntlet up to its death; the bot waits at the panel rather than running again. It plays a
    // while and then stops, so the run ends however well it plays.
    private static async Task<TextLabel> RunToDeath(World world)
    {
        world.BuildScene("Gauntlet");
        world.Input.Command(RunReady.SkipCommand);
        // A restart delay of a million seconds, over eleven days, keeps the bot from starting a
        // second run that would replace the panel.
        var bot = GameScenes.AttachBot(world, restartDelay: 1e6f);
        // The limit of 30 seconds leaves ten to spare over the 20 awaited; an earlier death ends
        // the wait too.
        await Until(world, () => Dead(world) || world.Time.ElapsedPrecise >= 20, "20 s of play", frames: 60 * 30);
        bot.playing = false;
        await Until(world, () => Dead(world), "the run ends", frames: 60 * 120);
        // The panel's label is returned live, so callers can go on watching it change as the
        // answer arrives.
        return Find<RunOnBoard>(world).line!;
    }

    [DatabaseTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Signing_in_through_the_settings_chooses_the_account_and_keeps_no_secret_in_the_preferences(bool register)
    {
        var (world, services) = Game();
        using var _ = world;
        // Using declarations are disposed in reverse order, so the services go before the world.
        using var __ = services;

        var (name, password) = await SignInThroughSettings(world, register);

        Assert.True(services.Online!.IsSignedIn);
        Assert.Same(services.Online, services.Current);
        Assert.Equal(name, world.Prefs.GetString(SettingKeys.OnlineName));
        Assert.Equal(Server.Address.AbsoluteUri, world.Prefs.GetString(SettingKeys.OnlineServer));
        var token = tokens!.Read(Server.Address);
        Assert.NotNull(token);
        // Looks through every string preference for either secret, and names the key if one is
        // found. The token belongs in the token file only.
        Assert.All(world.Prefs.Snapshot(), pref => Assert.False(
            pref.Value is string text && (text.Contains(password, StringComparison.Ordinal) || text.Contains(token, StringComparison.Ordinal)), pref.Key));

        // The account's saved game now carries this machine's progress, by the bridge's load after sign-in and its save.
        PlayGamesScript.Instance!.SaveData();
        // Until takes a plain condition, so the query is waited for inside the frame. PostgreSQL's
        // count is a bigint, hence 1L.
        await Until(world, () => Server.QueryAsync("SELECT count(*) FROM saved_games WHERE length(data) > 0").Result is 1L, "the progress reaches the account");

        var choice = Find<OnlineAccountChoice>(world);
        choice.SignOut();
        // No tick comes between the sign-out and these checks, so the label, the client, the
        // stored token and the name must all be cleared within the call.
        Assert.Equal(OnlineAccountChoice.OffText, choice.note!.Text);
        Assert.Null(services.Online);
        Assert.Null(tokens.Read(Server.Address));
        Assert.False(world.Prefs.HasKey(SettingKeys.OnlineName));
    }

    [DatabaseFact]
    public async Task A_runs_score_goes_with_its_replay_and_the_panel_and_the_menu_board_show_where_it_landed()
    {
        var (world, services) = Game(seed: 11);
        using var _ = world;
        using var __ = services;
        var (name, password) = await SignInThroughSettings(world, register: false);

        var line = await RunToDeath(world);
        var score = world.FindComponent<Score>()!.score;
        Assert.True(score > 0);
        // Waits only for some place to appear, so a wrong one fails the exact comparison below
        // with its text shown. The longer limit leaves time for the server to play the replay.
        await Until(world, () => line.Text.StartsWith(RunOnBoard.Prefix + "#", StringComparison.Ordinal), "the place: " + line.Text, frames: 6000);

        // The database is this test's own, so the first score is both first place and a new best.
        Assert.Equal(RunOnBoard.Prefix + "#1 in Gauntlet" + RunOnBoard.NewBestSuffix, line.Text);
        Assert.Equal((long)score, await Server.QueryAsync("SELECT score FROM scores WHERE mode = 'Gauntlet'"));
        var replay = Encoding.UTF8.GetString((byte[])(await Server.QueryAsync("SELECT replay FROM scores WHERE mode = 'Gauntlet'"))!);
        Assert.StartsWith("koril-replay ", replay);
        // The replay is sent to the server and stored there, so it must hold neither credentials
        // nor the name, nor the keys of these two settings.
        foreach (var secret in new[] { password, tokens!.Read(Server.Address)!, name, SettingKeys.OnlineServer, SettingKeys.CloudFolder })
        {
            Assert.DoesNotContain(secret, replay, StringComparison.Ordinal);
        }

        // Back in the menu, the board of the mode shows the line as the player's own.
        world.LoadScene(SceneNames.MainMenu);
        // The scene name alone is not enough; the menu's own component must be there before the
        // board is looked up.
        await Until(world, () => world.CurrentScene == SceneNames.MainMenu && world.FindComponent<MenuFocus>() != null, "the menu");
        var view = Find<LeaderboardView>(world);
        view.Object.SetActive(true);
        view.ShowMode(Array.IndexOf(LeaderboardPanel.Modes, "Gauntlet"));
        // The player's own line stays empty until the board's answer is in.
        await Until(world, () => view.own!.Text.Length > 0, "the board: " + view.status!.Text);
        Assert.Equal($"{LeaderboardView.OwnPrefix}#1 with {score}", view.own!.Text);
        Assert.Equal(("#1", name + " (you)", score.ToString()), (view.ranks[0].Text, view.names[0].Text, view.scores[0].Text));
    }

    [DatabaseFact]
    public async Task With_the_server_down_play_goes_on_with_local_saves_and_the_save_and_the_score_reach_it_once_it_is_back()
    {
        var (world, services) = Game(seed: 11);
        using var _ = world;
        using var __ = services;
        await SignInThroughSettings(world, register: false);
        // Cut only after signing in, so the client holds a valid session and fails for lack of a
        // connection alone.
        cable.Unplugged = true;

        var line = await RunToDeath(world);
        var score = world.FindComponent<Score>()!.score;
        await Until(world, () => line.Text == RunOnBoard.LaterText, "offline: " + line.Text);
        // A save's open fails at once, so the progress stays in the preferences (the next save carries it up).
        PlayGamesScript.Instance!.SaveData();
        for (var i = 0; i < 30; i++) world.Tick(Frame);
        // The one score of the run waits in the client to be sent again.
        Assert.Equal(1, services.Online!.PendingScores);
        Assert.Equal(PlayGamesScript.Instance.GameDataToString(), world.Prefs.GetString(PlayGamesScript.SAVE_NAME));

        // Frames go on while nothing answers: the run's world keeps ticking.
        var before = world.Time.FrameCount;
        // Ticked without any pause: 120 frames must pass as 120 even though the server cannot be
        // reached.
        for (var i = 0; i < 120; i++) world.Tick(Frame);
        Assert.Equal(before + 120, world.Time.FrameCount);
        Assert.Equal(0L, await Server.QueryAsync("SELECT count(*) FROM scores"));

        cable.Unplugged = false;
        // Reconnecting is enough for the score, which the client resends by itself; the saved game
        // needs the new SaveData call below.
        await Until(world, () => services.Online.PendingScores == 0, "the score sent again", frames: 6000);
        Assert.Equal((long)score, await Server.QueryAsync("SELECT score FROM scores WHERE mode = 'Gauntlet'"));
        PlayGamesScript.Instance.SaveData();
        // The bytes are turned into text by the database. Until a row exists the result is null,
        // which fails the string pattern and keeps the wait going.
        await Until(world, () => Server.QueryAsync("SELECT convert_from(data, 'SQL_ASCII') FROM saved_games WHERE name = 'Law'").Result is string stored
            && stored == world.Prefs.GetString(PlayGamesScript.SAVE_NAME), "the progress reaches the account");
    }
}
