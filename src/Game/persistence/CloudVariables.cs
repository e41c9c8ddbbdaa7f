using System.Globalization;
using System.Text;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.UI;

namespace Koril.Game.Persistence;

/// <summary>
/// A second, button-driven bridge to the cloud: its own saved game "Koril", a connect button and a save and a load
/// button. It moves the record to and from that saved game only, shows each outcome in its status label, and never
/// touches the preferences store: a load reaches "Law" with the next save anyone asks for.
/// </summary>
public sealed class CloudVariables : Behaviour
{
    /// <summary>The name of this bridge's saved game.</summary>
    public const string SAVE_NAME = "Koril";

    public const string NotAuthenticatedText = "OPEN SAVE NOT AUTHENTICATED";

    /// <summary>Shown by a load of a saved game nothing was ever saved to.</summary>
    public const string NothingSavedText = "Nothing saved yet";

    /// <summary>Put before the date in every save's description.</summary>
    public const string DescriptionPrefix = "Save at";

    /// <summary>Shown while the player is not signed in; its child 0 of child 1 carries the status label.</summary>
    public SceneObject? disconnect;

    /// <summary>What the latest open was for: true a save, false a load.</summary>
    public bool isSaving;

    public static CloudVariables? Instance;

    protected override void OnCreate()
    {
        Instance = this;
        W.SurviveSceneLoads(Object);
        OnConnectionResponse(W.Services.GameServices.IsSignedIn);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Hides the <see cref="disconnect"/> panel when signed in, shows it otherwise.</summary>
    public void OnConnectionResponse(bool authenticated)
    {
        if (disconnect == null)
        {
            WarnOnce("disconnect", "CloudVariables: no disconnect panel to show or hide");
            return;
        }

        disconnect.SetActive(!authenticated);
    }

    /// <summary>The connect button: signs the player in.</summary>
    public void OnConnectClick() => OnConnectClick(null);

    /// <summary>As <see cref="OnConnectClick()"/>, and then tells <paramref name="then"/> whether the player is signed in.</summary>
    public void OnConnectClick(Action<bool>? then) => W.Services.GameServices.SignIn(success =>
    {
        if (World == null) return;
        OnConnectionResponse(success);
        then?.Invoke(success);
    });

    /// <summary>The save (true) and load (false) buttons: opens the saved game "Koril" for that purpose.</summary>
    public void OpenSave(bool saving)
    {
        if (!W.Services.GameServices.IsSignedIn)
        {
            ShowStatus(NotAuthenticatedText);
            return;
        }

        isSaving = saving;
        W.Services.GameServices.OpenSavedGame(SAVE_NAME, (status, meta) =>
        {
            if (World == null) return;
            isSaving = saving;
            SaveGameOpened(status, meta);
        });
    }

    /// <summary>The open's answer: commits the record with a dated description, or reads the saved game.</summary>
    public void SaveGameOpened(GameServicesStatus status, SavedGameHandle? meta)
    {
        // There is nothing to commit to or read after a failed open: the label says how it failed instead.
        if (status != GameServicesStatus.Success || meta == null)
        {
            ShowStatus(status.ToString());
            return;
        }

        var services = W.Services.GameServices;
        if (isSaving)
        {
            byte[] data = Encoding.ASCII.GetBytes(GameDataToString());
            var changes = new SavedGameChanges { Description = DescriptionPrefix + DateTime.Now.ToString(CultureInfo.CurrentCulture) };
            services.CommitSavedGame(meta, changes, data, status => { if (World != null) SaveUpdate(status, meta); });
        }
        else
        {
            services.ReadSavedGame(meta, (status, data) => { if (World != null) SaveRead(status, data); });
        }
    }

    /// <summary>The commit's answer: the status name in the label.</summary>
    public void SaveUpdate(GameServicesStatus status, SavedGameHandle? meta) => ShowStatus(status.ToString());

    /// <summary>
    /// The read's answer: on success the record is filled from the text, which the label shows. A saved game that
    /// holds nothing yet (never saved to) leaves the record as it is.
    /// </summary>
    public void SaveRead(GameServicesStatus status, byte[]? data)
    {
        if (status != GameServicesStatus.Success) return;

        // Loading nothing would wipe the player's progress, and the next save would make that stick.
        if (data is not { Length: > 0 })
        {
            ShowStatus(NothingSavedText);
            return;
        }

        string text = Encoding.ASCII.GetString(data);
        StringToGameData(text);
        ShowStatus(text);
    }

    /// <summary>The record as a progress string, with the starting skin's entry as the record holds it.</summary>
    public static string GameDataToString()
    {
        var record = GameInfoKoril.Instance;
        if (record == null) return string.Empty;
        var text = new StringBuilder();
        ProgressEntry.Append(text, record.theGold);
        text.Append('A');
        ProgressEntry.Append(text, record.theSkins);
        text.Append('A').Append(GameInfoDataToStringConverter("theSkinsUnlock"));
        text.Append('A').Append(GameInfoDataToStringConverter("theHigh"));
        text.Append('A').Append(GameInfoDataToStringConverter("theLevel"));
        return text.ToString();
    }

    /// <summary>One list: "theSkinsUnlock", "theHigh" or "theLevel"; any other name gives "".</summary>
    public static string GameInfoDataToStringConverter(string name)
    {
        var record = GameInfoKoril.Instance;
        int[]? array = name switch
        {
            "theSkinsUnlock" => record?.theSkinsUnlock,
            "theHigh" => record?.theHigh,
            "theLevel" => record?.theLevel,
            _ => null,
        };
        if (array == null) return string.Empty;
        var text = new StringBuilder(array.Length * 2);
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0) text.Append('|');
            ProgressEntry.Append(text, array[i]);
        }

        return text.ToString();
    }

    /// <summary>
    /// Fills the record from a progress string, in memory only. Empty text resets it to a fresh one. Every entry of
    /// every array is read; the first missing or damaged entry stops the load there, keeping what was read before.
    /// </summary>
    public static void StringToGameData(string dataString)
    {
        var record = GameInfoKoril.Instance;
        if (record == null) return;
        if (string.IsNullOrEmpty(dataString))
        {
            record.theGold = 0;
            record.theSkins = 0;
            Array.Clear(record.theSkinsUnlock);
            Array.Clear(record.theLevel);
            Array.Clear(record.theHigh);
            record.theSkinsUnlock[0] = 1;
            return;
        }

        ReadOnlySpan<char> text = dataString;
        Span<Range> sections = stackalloc Range[6];
        if (text.Split(sections, 'A') < 5) return;
        if (!ProgressEntry.TryParse(text[sections[0]], out int gold)) return;
        record.theGold = gold;
        if (!ProgressEntry.TryParse(text[sections[1]], out int skin)) return;
        record.theSkins = skin;
        if (!Fill(text[sections[2]], record.theSkinsUnlock)) return;
        if (!Fill(text[sections[3]], record.theHigh)) return;
        Fill(text[sections[4]], record.theLevel);
    }

    // False when a missing or damaged entry stopped the load.
    private static bool Fill(ReadOnlySpan<char> list, int[] into)
    {
        var entries = new ProgressEntry.Reader(list);
        for (int i = 0; i < into.Length; i++)
        {
            if (!entries.TryNext(out ReadOnlySpan<char> entry) || !ProgressEntry.TryParse(entry, out int value)) return false;
            into[i] = value;
        }

        return true;
    }

    private void ShowStatus(string text)
    {
        TextLabel? label = null;
        if (disconnect is { ChildCount: > 1 } && disconnect.GetChild(1) is { ChildCount: > 0 } holder) label = holder.GetChild(0).GetComponent<TextLabel>();
        if (label == null)
        {
            WarnOnce("status", "CloudVariables: no status label (child 0 of child 1 of the disconnect panel); \"" + text + "\" is not shown");
            return;
        }

        label.Text = text;
    }
}
