using System.Text;
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Platform.Storage;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Persistence;

/// <summary>
/// One machine of the game: its own data folder (prefs.json on disk) and the saved-games folder it may be signed in
/// to, with a clock of play the test moves on. Each start is a new world, as each launch of the game is.
/// </summary>
internal sealed class CloudMachine
{
    public CloudMachine(string data, string device)
    {
        Data = data;
        Device = device;
    }

    public string Data { get; }

    public string Device { get; }

    public Log Log { get; private set; } = Log.InMemory();

    public SavedGamesFolder Cloud { get; private set; } = null!;

    /// <summary>How long this launch has run, as the provider's clock reads it.</summary>
    public TimeSpan Played { get; set; }

    /// <summary>Starts the game with the record and its bridge, signed in to <paramref name="saves"/> if given, and runs its first frames.</summary>
    public World Start(string? saves = null, int frames = 6, Action<SavedGamesFolder>? faults = null)
    {
        Log = Log.InMemory();
        Played = TimeSpan.Zero;
        var prefs = new Preferences(Data, Log);
        if (saves != null) prefs.SetString(SettingKeys.CloudFolder, saves);
        Cloud = new SavedGamesFolder(Log, () => prefs.GetString(SettingKeys.CloudFolder), Device, () => Played) { TimeoutSeconds = 1 };
        faults?.Invoke(Cloud);
        var world = new World(new WorldOptions { Log = Log, Prefs = prefs, Services = GameServicesSet.Offline(Log) with { GameServices = Cloud } });
        ProgressObjects.Ensure(world);
        world.Run(frames);
        return world;
    }

    /// <summary>What prefs.json on disk holds under "Law".</summary>
    public string StoredLaw() => new Preferences(Data, Log.InMemory()).GetString(PlayGamesScript.SAVE_NAME);

    /// <summary>The progress string with <paramref name="gold"/> and one highscore, as the game writes it.</summary>
    public static string Progress(int gold, int high = 0)
    {
        var skins = "1" + string.Concat(Enumerable.Repeat("|0", 999));
        var highs = high + string.Concat(Enumerable.Repeat("|0", 999));
        var levels = "0" + string.Concat(Enumerable.Repeat("|0", 999));
        return string.Join("A", gold, 0, skins, highs, levels);
    }

    /// <summary>Writes "Law" into this machine's prefs.json, as offline play before would have.</summary>
    public void PlayedOffline(string law)
    {
        var prefs = new Preferences(Data, Log.InMemory());
        prefs.SetString(PlayGamesScript.SAVE_NAME, law);
        prefs.FlushFinal();
    }

    /// <summary>The text of the saved game the folder would open now, read by a provider of its own.</summary>
    public static string? CloudText(string saves, string name = PlayGamesScript.SAVE_NAME)
    {
        var reader = new SavedGamesFolder(Log.InMemory(), () => saves, "reader");
        string? text = null;
        double now = 0;
        reader.SignIn(_ => reader.OpenSavedGame(name, (_, game) =>
        {
            if (game != null && game.Version.Length > 0) reader.ReadSavedGame(game, (_, data) => text = Encoding.ASCII.GetString(data));
        }));
        for (int i = 0; i < 4; i++) reader.DeliverAnswers(now += 0.1);
        return text;
    }

    /// <summary>Puts a version of "Law" holding <paramref name="data"/> into the folder, as another machine would.</summary>
    public static void WriteCloud(string saves, byte[] data, string device = "other", TimeSpan? played = null)
    {
        var writer = new SavedGamesFolder(Log.InMemory(), () => saves, device);
        double now = 0;
        writer.SignIn(_ => writer.OpenSavedGame(PlayGamesScript.SAVE_NAME, (_, game) =>
            writer.CommitSavedGame(game!, new SavedGameChanges { PlayedTime = played ?? TimeSpan.FromMinutes(1) }, data, _ => { })));
        for (int i = 0; i < 4; i++) writer.DeliverAnswers(now += 0.1);
    }
}
