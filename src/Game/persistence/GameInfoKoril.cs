using Koril.Platform.Scenes;

namespace Koril.Game.Persistence;

/// <summary>The player's lasting progress: gold, the worn skin, skins owned, modes unlocked and highscores.</summary>
public sealed class GameInfoKoril : Behaviour
{
    public const int Entries = 1000;

    public static GameInfoKoril? Instance;

    public int theGold;
    public int theSkins;
    public int[] theSkinsUnlock = new int[Entries];
    public int[] theLevel = new int[Entries];
    public int[] theHigh = new int[Entries];
    public int maxSkins;
    public int maxLevel;
    public int maxHigh;

    /// <summary>Save-and-load request: 0 none, 1 save, 2 load; carried out on the record's next frame.</summary>
    public int SandL;

    // Set while a load for a missing "Law" goes round through the bridge, which loads straight back here:
    // without it a key that vanished would bounce between the two until the stack gave out.
    private bool loadingThroughBridge;
    private bool saidNoBridge;
    private bool saidNoProgress;

    protected override void OnCreate()
    {
        W.SurviveSceneLoads(Object);
        Instance = this;
    }

    protected override void OnBegin() => Load();

    protected override void OnFrame()
    {
        // Only the last request written before this frame counts: a save asked for and then
        // overruled by a load is dropped.
        if (SandL == 2)
        {
            Load();
            SandL = 0;
        }
        else if (SandL == 1)
        {
            Save();
            SandL = 0;
        }
    }

    // Only the game's end (its world disposed) or a destroyed progress object gets here: scene loads keep the record.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Fills the record from the progress string under "Law". A string of fewer than five sections changes
    /// nothing; an entry that is not a number stops the load there, keeping what was read before it.
    /// Only the first <see cref="maxSkins"/>, <see cref="maxHigh"/> and <see cref="maxLevel"/> entries are touched.
    /// </summary>
    public void Load()
    {
        if (!Prefs.HasKey(PlayGamesScript.SAVE_NAME))
        {
            LoadMissing();
            return;
        }

        // Every section is found before anything changes, so a cut-off string leaves the record whole.
        ReadOnlySpan<char> text = Prefs.GetString(PlayGamesScript.SAVE_NAME);
        Span<Range> sections = stackalloc Range[6];
        if (text.Split(sections, 'A') < 5) return;

        // Parsed into locals first: the entry that stops the load must not zero its field.
        if (!ProgressEntry.TryParse(text[sections[0]], out int gold)) return;
        theGold = gold;
        if (!ProgressEntry.TryParse(text[sections[1]], out int skin)) return;
        theSkins = skin;

        var skins = new ProgressEntry.Reader(text[sections[2]]);
        int skinCount = Count(maxSkins, theSkinsUnlock);
        for (int i = 0; i < skinCount; i++)
        {
            bool listed = skins.TryNext(out ReadOnlySpan<char> entry);

            // The starting skin is owned whatever the string says.
            if (i == 0)
            {
                theSkinsUnlock[0] = 1;
            }
            else if (!listed)
            {
                theSkinsUnlock[i] = 0;
            }
            else if (ProgressEntry.TryParse(entry, out int state))
            {
                theSkinsUnlock[i] = state;
            }
            else
            {
                return;
            }
        }

        if (!LoadList(text[sections[3]], theHigh, maxHigh)) return;
        LoadList(text[sections[4]], theLevel, maxLevel);
    }

    /// <summary>Hands the record to the bridge for saving (the preferences store, and the cloud when signed in).</summary>
    public void Save()
    {
        var bridge = Bridge();
        if (bridge == null)
        {
            if (!saidNoBridge) Log.Warning("GameInfoKoril: no PlayGamesScript to save through; progress is not saved");
            saidNoBridge = true;
            return;
        }

        bridge.SaveData();
    }

    private void LoadMissing()
    {
        var bridge = Bridge();

        // No bridge yet: the record keeps its values; the bridge loads it once it has written "Law".
        if (bridge == null) return;
        if (loadingThroughBridge)
        {
            if (!saidNoProgress) Log.Warning("GameInfoKoril: no progress string under \"Law\"; the record keeps its values");
            saidNoProgress = true;
            return;
        }

        loadingThroughBridge = true;
        try
        {
            bridge.LoadData();
        }
        finally
        {
            loadingThroughBridge = false;
        }
    }

    // A bridge of another world still running (a tool, a test beside this one) would write into that world's store.
    private PlayGamesScript? Bridge()
    {
        var bridge = PlayGamesScript.Instance;
        return bridge != null && bridge.World == World ? bridge : null;
    }

    // Returns false when an entry that is not a number stopped the load.
    private static bool LoadList(ReadOnlySpan<char> list, int[] into, int max)
    {
        var entries = new ProgressEntry.Reader(list);
        int count = Count(max, into);
        for (int i = 0; i < count; i++)
        {
            if (!entries.TryNext(out ReadOnlySpan<char> entry))
            {
                into[i] = 0;
            }
            else if (ProgressEntry.TryParse(entry, out int value))
            {
                into[i] = value;
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    // A count set outside the array is held to it rather than running off either end.
    private static int Count(int max, int[] array) => Math.Clamp(max, 0, array.Length);
}
