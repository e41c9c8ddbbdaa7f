using System.Text;
using Koril.Platform.Scenes;
using Koril.Platform.Services;

namespace Koril.Game.Persistence;

/// <summary>
/// Carries the progress record to and from its stores: the progress string under "Law" in the preferences, and,
/// while the player is signed in, the cloud saved game of the same name. The cloud's answers come frames later,
/// so every open remembers what it was for, and the local copy is always written first.
/// </summary>
public sealed class PlayGamesScript : Behaviour
{
    /// <summary>The saved game's name, and the preference key of the progress string.</summary>
    public const string SAVE_NAME = "Law";

    internal const string FirstTimeKey = "IsFirstTime";

    public static PlayGamesScript? Instance { get; set; }

    /// <summary>What the latest open was for: true a save, false a load. Each open's answer carries its own purpose.</summary>
    public bool isSaving;

    // Saves asked for so far, and those whose cloud copy is not yet answered: a cloud read that lands after a later save,
    // or that was asked while a save was still on its way, could hold older progress than this machine's, so it keeps
    // the local string.
    private int savesAsked;
    private int savesInFlight;

    protected override void OnBegin()
    {
        // 1. The bridge every record saves through, for the whole game.
        Instance = this;
        W.SurviveSceneLoads(Object);

        // 2. From here on "Law" always exists, so the record's loads read it instead of coming back here.
        if (!Prefs.HasKey(SAVE_NAME) && Record() != null) Prefs.SetString(SAVE_NAME, GameDataToString());

        // 3.
        if (!Prefs.HasKey(FirstTimeKey)) Prefs.SetInt(FirstTimeKey, 1);

        // 4. Whichever of record and bridge began first, the record now shows the stored string.
        LoadLocal();

        // 5.
        SignIn();
    }

    // Like the record, the bridge outlives scene loads and goes only with its object or its world.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks the game services to sign the player in; the answer, either way, loads the progress.</summary>
    public void SignIn() => SignIn(null);

    /// <summary>As <see cref="SignIn()"/>, and then tells <paramref name="then"/> whether the player is signed in.</summary>
    public void SignIn(Action<bool>? then) => W.Services.GameServices.SignIn(signedIn =>
    {
        OnSignedIn(signedIn);
        then?.Invoke(signedIn);
    });

    /// <summary>The progress string of <see cref="GameInfoKoril.Instance"/>; empty when there is no record.</summary>
    public string GameDataToString()
    {
        var record = Record();
        if (record == null) return string.Empty;

        // Measured first, so the builder is sized once and never grows.
        int length = ProgressEntry.Length(record.theGold) + 1 + ProgressEntry.Length(record.theSkins) + 1
            + ListLength(record.theSkinsUnlock, skins: true) + 1
            + ListLength(record.theHigh, skins: false) + 1
            + ListLength(record.theLevel, skins: false);
        var text = new StringBuilder(length);
        ProgressEntry.Append(text, record.theGold);
        text.Append('A');
        ProgressEntry.Append(text, record.theSkins);
        text.Append('A');
        AppendList(text, record.theSkinsUnlock, skins: true);
        text.Append('A');
        AppendList(text, record.theHigh, skins: false);
        text.Append('A');
        AppendList(text, record.theLevel, skins: false);
        return text.ToString();
    }

    /// <summary>One list of the progress string: "theSkinsUnlock", "theHigh" or "theLevel"; any other name gives "".</summary>
    public string GameInfoDataToStringConverter(string name)
    {
        var record = Record();
        if (record == null) return string.Empty;
        (int[]? array, bool skins) = name switch
        {
            "theSkinsUnlock" => (record.theSkinsUnlock, true),
            "theHigh" => (record.theHigh, false),
            "theLevel" => (record.theLevel, false),
            _ => ((int[]?)null, false),
        };
        if (array == null) return string.Empty;

        var text = new StringBuilder(ListLength(array, skins));
        AppendList(text, array, skins);
        return text.ToString();
    }

    /// <summary>Stores the progress string under "Law".</summary>
    public void SaveLocal()
    {
        if (Record() == null) return;
        Prefs.SetString(SAVE_NAME, GameDataToString());
    }

    /// <summary>Loads the record from the string under "Law".</summary>
    public void LoadLocal() => Record()?.Load();

    /// <summary>Saves the record: to the preferences store, and then to the cloud while signed in.</summary>
    public void SaveData()
    {
        if (SignedIn)
        {
            // Stored now as well as when the cloud answers: a game that ends before the answer keeps this save.
            SaveLocal();
            savesAsked++;
            savesInFlight++;
            Open(saving: true);
            return;
        }

        SaveLocal();
    }

    /// <summary>Loads the record: from the cloud while signed in, else from the preferences store.</summary>
    public void LoadData()
    {
        if (SignedIn)
        {
            Open(saving: false);
            return;
        }

        LoadLocal();
    }

    /// <summary>The open's answer: a save commits, a load reads; a failed open falls back to the preferences store.</summary>
    public void OnSavedGameOpened(GameServicesStatus status, SavedGameHandle? game) => Opened(status, game, Mark());

    /// <summary>Reads the opened saved game; the answer goes to <see cref="OnSavedGameDataRead"/>.</summary>
    public void LoadGame(SavedGameHandle game) => Read(game, Mark());

    /// <summary>Stores the progress string under "Law", then commits the same bytes to the opened saved game.</summary>
    public void SaveGame(SavedGameHandle game)
    {
        if (Record() == null) return;
        string text = GameDataToString();
        Prefs.SetString(SAVE_NAME, text);
        byte[] data = Encoding.ASCII.GetBytes(text);
        W.Services.GameServices.CommitSavedGame(game, SavedGameChanges.None, data, status =>
        {
            savesInFlight = Math.Max(0, savesInFlight - 1);
            if (World != null) OnSavedGameDataWritten(status);
        });
    }

    /// <summary>
    /// The read's answer. A success stores the cloud's string under "Law" when it is a whole progress string, and the
    /// record's own string when the saved game is empty or holds something else; the record then loads what is stored.
    /// </summary>
    public void OnSavedGameDataRead(GameServicesStatus status, byte[]? savedData)
    {
        var record = Record();
        if (record == null) return;
        if (status == GameServicesStatus.Success)
        {
            string? text = savedData is { Length: > 0 } ? Encoding.ASCII.GetString(savedData) : null;
            if (text != null && !ProgressEntry.IsProgressString(text))
            {
                // Keeping what the player has here beats loading something that is not progress at all.
                WarnOnce("garbage", "PlayGamesScript: the cloud's \"" + SAVE_NAME + "\" is not a progress string; the progress on this device stays");
            }
            else
            {
                Prefs.SetString(SAVE_NAME, text ?? GameDataToString());
            }
        }

        record.Load();
    }

    /// <summary>The commit's answer. A failure changes nothing: the local copy is already stored, and the next save commits again.</summary>
    public void OnSavedGameDataWritten(GameServicesStatus status)
    {
        if (status != GameServicesStatus.Success) WarnOnce("commit " + status, "PlayGamesScript: the cloud save failed (" + status + "); the progress is kept on this device and the next save tries again");
    }

    // Asked at the moment of each call: the player may sign in or out at any time.
    private bool SignedIn => W.Services.GameServices.IsSignedIn;

    // The purpose travels with the request, so a load asked while a save's open is pending cannot turn that save into a load.
    private void Open(bool saving)
    {
        isSaving = saving;
        var mark = Mark();
        W.Services.GameServices.OpenSavedGame(SAVE_NAME, (status, game) =>
        {
            if (World == null) return;
            isSaving = saving;
            Opened(status, game, mark);
        });
    }

    // Where the saves stood when a load was asked.
    private (int Asked, bool InFlight) Mark() => (savesAsked, savesInFlight > 0);

    private void Opened(GameServicesStatus status, SavedGameHandle? game, (int Asked, bool InFlight) mark)
    {
        if (status == GameServicesStatus.Success && game != null)
        {
            if (isSaving) SaveGame(game);
            else Read(game, mark);
        }
        else if (isSaving)
        {
            savesInFlight = Math.Max(0, savesInFlight - 1);
            SaveLocal();
        }
        else
        {
            LoadLocal();
        }
    }

    private void Read(SavedGameHandle game, (int Asked, bool InFlight) mark)
    {
        W.Services.GameServices.ReadSavedGame(game, (status, data) =>
        {
            if (World == null) return;

            // A save asked after this load, still on its way when it was asked, or asked of the record and not yet
            // carried out, is newer than what the cloud answered.
            if (status == GameServicesStatus.Success && (savesAsked != mark.Asked || mark.InFlight || Record()?.SandL == 1))
            {
                Log.Info("PlayGamesScript: a save came while the cloud was being read; the newer progress on this device stays");
                data = [];
            }

            OnSavedGameDataRead(status, data);
        });
    }

    private void OnSignedIn(bool signedIn)
    {
        if (World == null) return;
        if (!signedIn) Log.Info("PlayGamesScript: sign-in failed; progress stays on this device");
        LoadData();
    }

    private GameInfoKoril? Record()
    {
        // A record of another world still running (a tool, a test beside this one) is not this game's.
        var record = GameInfoKoril.Instance;
        if (record != null && record.World != World) record = null;
        if (record == null) WarnOnce("record", "PlayGamesScript: no GameInfoKoril in the game; progress is neither loaded nor saved");

        return record;
    }

    private static int ListLength(int[] array, bool skins)
    {
        if (array.Length == 0) return 0;
        int length = array.Length - 1 + (skins ? 1 : ProgressEntry.Length(array[0]));
        for (int i = 1; i < array.Length; i++) length += ProgressEntry.Length(array[i]);
        return length;
    }

    private static void AppendList(StringBuilder text, int[] array, bool skins)
    {
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0) text.Append('|');

            // The starting skin is always written as owned.
            if (i == 0 && skins) text.Append('1');
            else ProgressEntry.Append(text, array[i]);
        }
    }
}
