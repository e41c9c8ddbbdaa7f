using Koril.Platform.Scenes;

namespace Koril.Game.Persistence;

/// <summary>The player's lasting progress: gold, the worn skin, skins owned, modes unlocked and highscores.</summary>
public sealed class GameInfoKoril : Behaviour
{
    public const int Entries = 1000;

    // The highest state code of each list; any other code is one the game does not know.
    private const int HighestSkinState = 3;
    private const int HighestModeState = 2;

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
    // No frame follows that end, so a save asked for in its last moments (the run's gold put away on the way out)
    // is carried out here, or it would be lost.
    protected override void OnDestroy()
    {
        if (SandL == 1)
        {
            Save();
            SandL = 0;
        }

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

    // ---- reading states ------------------------------------------------------------------------------
    // The stored codes are kept as they are, whatever a string held, so a save writes them back unchanged; they are
    // read through these, where a code the game does not know, or an index off the list, counts as locked.

    /// <summary>Skin <paramref name="skin"/>'s state: 0 locked, 1 owned, 2 newly gained, 3 gained again; anything else reads 0.</summary>
    public int SkinState(int skin) => StateOf(theSkinsUnlock, skin, HighestSkinState);

    /// <summary>Mode <paramref name="mode"/>'s state: 0 locked, 1 unlocked, 2 newly unlocked; anything else reads 0.</summary>
    public int ModeState(int mode) => StateOf(theLevel, mode, HighestModeState);

    /// <summary>True for a skin that is owned or newly gained.</summary>
    public bool SkinOwned(int skin) => SkinState(skin) is 1 or 2;

    /// <summary>True for a mode that is unlocked or newly unlocked.</summary>
    public bool ModeUnlocked(int mode) => ModeState(mode) is 1 or 2;

    /// <summary>The skin to wear: <see cref="theSkins"/> when it names an owned skin, else the starting skin 0.</summary>
    public int WornSkin() => theSkins != 0 && SkinOwned(theSkins) ? theSkins : 0;

    private static int StateOf(int[] states, int index, int highest)
    {
        if ((uint)index >= (uint)states.Length) return 0;
        int state = states[index];
        return state >= 0 && state <= highest ? state : 0;
    }

    /// <summary>Hands the record to the bridge for saving (the preferences store, and the cloud when signed in).</summary>
    public void Save()
    {
        var bridge = Bridge();
        if (bridge == null)
        {
            WarnOnce("bridge", "GameInfoKoril: no PlayGamesScript to save through; progress is not saved");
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
            WarnOnce("progress", "GameInfoKoril: no progress string under \"Law\"; the record keeps its values");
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
