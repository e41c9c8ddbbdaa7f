using System.Text;
using Koril.Platform.Scenes;

namespace Koril.Game.Persistence;

/// <summary>
/// Carries the progress record to and from its stores: the progress string under "Law" in the preferences,
/// and (once the cloud half is in) the saved game of the same name.
/// </summary>
public sealed class PlayGamesScript : Behaviour
{
    /// <summary>The saved game's name, and the preference key of the progress string.</summary>
    public const string SAVE_NAME = "Law";

    internal const string FirstTimeKey = "IsFirstTime";

    public static PlayGamesScript? Instance { get; set; }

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

    /// <summary>Asks the game services to sign the player in.</summary>
    public void SignIn() => W.Services.GameServices.SignIn(OnSignedIn);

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

    /// <summary>Saves the record: to the preferences store, and to the cloud while signed in.</summary>
    public void SaveData()
    {
        if (SignedIn)
        {
            // The cloud copy is not written yet; when it is, it follows this local one.
            SaveLocal();
            return;
        }

        SaveLocal();
    }

    /// <summary>Loads the record: from the cloud while signed in, else from the preferences store.</summary>
    public void LoadData()
    {
        if (SignedIn)
        {
            // No cloud read yet: a signed-in player loads the local copy too.
            LoadLocal();
            return;
        }

        LoadLocal();
    }

    // Asked at the moment of each call: the player may sign in or out at any time.
    private bool SignedIn => W.Services.GameServices.IsSignedIn;

    private void OnSignedIn(bool signedIn)
    {
        if (!signedIn) Log.Info("PlayGamesScript: sign-in failed; progress stays on this device");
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
