/*
 * Checks how the progress record saves, loads and interprets its values. A test asks by setting
 * SandL to 1 for a save or 2 for a load, and the next frame carries it out and sets SandL back to
 * 0. The stored string has five sections joined by "A": gold, worn skin, then skins, highs and
 * levels as lists joined by "|". ProgressObjects.Ensure gives a record with a bridge to the store,
 * while the fixture's Record gives one without a bridge, holding old values so that untouched
 * fields can be told apart.
 */
using Koril.Game.Persistence;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Persistence;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// GameInfoKoril.Instance is shared by them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class GameInfoKorilTests
{
    /// <summary>
    /// Marks a field that a load did not touch. It must match what the fixture's Record puts into
    /// the fields, and no stored string here may contain it as a value.
    /// </summary>
    private const int Old = -9;


    [Fact]
    public void A_saved_record_reads_back_its_first_entries_with_the_starting_skin_owned()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        record.theGold = -123456;
        record.theSkins = 7;
        // Each list gets its own pattern over its full length, so a swapped or shifted list shows
        // up, and so does a load that runs past the counts.
        for (int i = 0; i < GameInfoKoril.Entries; i++)
        {
            record.theSkinsUnlock[i] = i % 4;
            record.theHigh[i] = i * 1000 - 5;
            record.theLevel[i] = i % 3;
        }

        // Set after the loop, which would overwrite them. Both ends of the 32-bit range must
        // survive the trip through text.
        record.theHigh[1] = int.MinValue;
        record.theHigh[2] = int.MaxValue;
        record.SandL = 1;
        world.Run(1);

        // Overwrites every list with 99, so expected values can come only from the store and a
        // remaining 99 means the entry was not loaded.
        Fill(record, 99);
        record.SandL = 2;
        world.Run(1);

        Assert.Equal(-123456, record.theGold);
        Assert.Equal(7, record.theSkins);
        // The record held 0 % 4 = 0 here when it was saved, yet the starting skin comes back
        // owned.
        Assert.Equal(1, record.theSkinsUnlock[0]);
        for (int i = 1; i < ProgressObjects.MaxSkins; i++) Assert.Equal(i % 4, record.theSkinsUnlock[i]);
        // Index 0 was saved as 0 * 1000 - 5 = -5; the two extremes follow it.
        Assert.Equal([-5, int.MinValue, int.MaxValue], record.theHigh[..3]);
        for (int i = 3; i < ProgressObjects.MaxHighs; i++) Assert.Equal(i * 1000 - 5, record.theHigh[i]);
        for (int i = 0; i < ProgressObjects.MaxModes; i++) Assert.Equal(i % 3, record.theLevel[i]);

        // Beyond the counts a load neither reads nor writes.
        Assert.All(record.theSkinsUnlock[ProgressObjects.MaxSkins..], v => Assert.Equal(99, v));
        Assert.All(record.theHigh[ProgressObjects.MaxHighs..], v => Assert.Equal(99, v));
        Assert.All(record.theLevel[ProgressObjects.MaxModes..], v => Assert.Equal(99, v));
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// In the first row the missing skins 2 and 3 become 0. In the second, seven skins are cut to
    /// four, and the stored 0 of the starting skin still gives 1. In the third, the empty skins
    /// text does no harm because its first entry is never read, but an empty first high is not a
    /// number, so the load stops there and highs and levels stay Old.
    /// </summary>
    [Theory]
    [InlineData("1|2", "7|8", "1", new[] { 1, 2, 0, 0 }, new[] { 7, 8, 0 }, new[] { 1, 0, 0 })]
    [InlineData("0|2|2|3|3|3|3", "7|8|9|10|11", "2|2|2|2|2", new[] { 1, 2, 2, 3 }, new[] { 7, 8, 9 }, new[] { 2, 2, 2 })]
    [InlineData("", "", "", new[] { 1, 0, 0, 0 }, new[] { Old, Old, Old }, new[] { Old, Old, Old })]
    public void Short_lists_fill_with_zero_and_long_lists_are_cut_to_the_counts(
        string skins, string highs, string levels, int[] wantSkins, int[] wantHighs, int[] wantLevels)
    {
        using var world = Worlds.New();
        var record = Record(world, maxSkins: 4, maxHigh: 3, maxLevel: 3, stored: Of(5, 2, skins, highs, levels));
        world.Run(1);

        Assert.Equal(5, record.theGold);
        Assert.Equal(2, record.theSkins);
        Assert.Equal(wantSkins, record.theSkinsUnlock[..4]);
        Assert.Equal(wantHighs, record.theHigh[..3]);
        Assert.Equal(wantLevels, record.theLevel[..3]);
        // The entry just past each count must be untouched, whether the stored list was shorter or
        // longer.
        Assert.Equal(Old, record.theSkinsUnlock[4]);
        Assert.Equal(Old, record.theHigh[3]);
        Assert.Equal(Old, record.theLevel[3]);
    }

    // The fields in the order a load assigns them; a bad entry keeps itself and everything after it old.
    public enum Section { Gold, Skin, Skins, Highs, Levels }

    /// <summary>
    /// stopSlot numbers the fields in load order: gold 0, worn skin 1, skins 2 to 5, highs 6 to 8,
    /// levels 9 to 11. Damage at Skins index 1 is therefore slot 3: gold, worn skin and starting
    /// skin are new, and the rest stay Old. A stopSlot of 12 means that the load runs to its end.
    /// </summary>
    [Theory]
    [InlineData(Section.Gold, 0, 0)]
    [InlineData(Section.Skin, 0, 1)]
    [InlineData(Section.Skins, 1, 3)]
    [InlineData(Section.Skins, 3, 5)]
    [InlineData(Section.Highs, 0, 6)]
    [InlineData(Section.Highs, 2, 8)]
    [InlineData(Section.Levels, 0, 9)]
    [InlineData(Section.Levels, 2, 11)]
    // The starting skin's stored entry is never read, so damage there stops nothing.
    [InlineData(Section.Skins, 0, 12)]
    // Past the counts nothing is read either.
    [InlineData(Section.Highs, 3, 12)]
    public void An_entry_that_is_not_a_number_stops_the_load_exactly_there(Section section, int index, int stopSlot)
    {
        string[][] tokens =
        [
            ["50"], ["3"], ["0", "2", "3", "1", "1"], ["10", "20", "30", "40"], ["1", "2", "1", "1"],
        ];
        // The enum value serves as the row index, so Section must keep the order of the sections
        // in the string.
        tokens[(int)section][index] = "x";
        string stored = string.Join("A", tokens.Select(t => string.Join("|", t)));
        using var world = Worlds.New();
        var record = Record(world, maxSkins: 4, maxHigh: 3, maxLevel: 3, stored: stored);
        world.Run(1);

        // What an undamaged load gives. The starting skin is 1 although 0 is stored, and the
        // tokens past the counts, such as the high of 40, do not appear.
        int[] fresh = [50, 3, 1, 2, 3, 1, 10, 20, 30, 1, 2, 1];
        int[] got =
        [
            record.theGold, record.theSkins, .. record.theSkinsUnlock[..4], .. record.theHigh[..3], .. record.theLevel[..3],
        ];
        int[] want = fresh.Select((v, slot) => slot < stopSlot ? v : Old).ToArray();
        Assert.Equal(want, got);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("--5")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    [InlineData("1,000")]
    [InlineData("\u0663")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    public void Entries_other_than_plain_decimal_32_bit_numbers_are_not_numbers(string entry)
    {
        using var world = Worlds.New();
        var record = Record(world, stored: Of(entry, 1, "1|1|1|1", "1|1|1", "1|1|1"));
        world.Run(1);

        Assert.Equal(Old, record.theGold);
        // The stored worn skin, 1, is valid. It stays Old because the bad gold entry before it has
        // already stopped the load.
        Assert.Equal(Old, record.theSkins);
    }

    [Theory]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-0", 0)]
    [InlineData("007", 7)]
    [InlineData("00000000007", 7)] // leading zeros do not make a number too long for 32 bits
    [InlineData("-000000000000042", -42)]
    [InlineData("0002147483647", int.MaxValue)]
    [InlineData("-42", -42)]
    public void Plain_decimal_entries_read_as_their_value(string entry, int value)
    {
        using var world = Worlds.New();
        // The same entry goes into all five sections. Among the skins it sits at index 1, since
        // index 0 would not be read.
        var record = Record(world, stored: Of(entry, entry, "1|" + entry, entry, entry));
        world.Run(1);

        Assert.Equal([value, value, value, value, value], new[] { record.theGold, record.theSkins, record.theSkinsUnlock[1], record.theHigh[0], record.theLevel[0] });
    }

    /// <summary>
    /// The third string holds only valid numbers but has four sections, so the sections must be
    /// counted before the first field is assigned. The last one contains no capital A and is a
    /// single section.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("12A3A1|1A0|0")]
    [InlineData("not a progress string")]
    public void A_string_of_fewer_than_five_sections_changes_nothing(string stored)
    {
        using var world = Worlds.New();
        var record = Record(world, stored: stored);
        world.Run(1);

        Assert.Equal(Old, record.theGold);
        Assert.Equal(Old, record.theSkins);
        Assert.All(record.theSkinsUnlock, v => Assert.Equal(Old, v));
        Assert.All(record.theHigh, v => Assert.Equal(Old, v));
        Assert.All(record.theLevel, v => Assert.Equal(Old, v));
    }

    [Fact]
    public void A_fresh_record_is_all_zero()
    {
        // Created outside a world, so no load has run. Even the starting skin is 0 at this point;
        // a load is what makes it 1.
        var record = new GameInfoKoril();

        Assert.Equal(0, record.theGold);
        Assert.Equal(0, record.theSkins);
        Assert.Equal(0, record.SandL);
        int[][] lists = [record.theSkinsUnlock, record.theHigh, record.theLevel];
        Assert.All(lists, list => Assert.Equal(GameInfoKoril.Entries, list.Length));
        Assert.All(lists.SelectMany(list => list), v => Assert.Equal(0, v));

        // Each record has lists of its own: a change to one never shows in another.
        var other = new GameInfoKoril();
        record.theSkinsUnlock[5] = 1;
        record.theHigh[5] = 1;
        record.theLevel[5] = 1;
        Assert.Equal([0, 0, 0], new[] { other.theSkinsUnlock[5], other.theHigh[5], other.theLevel[5] });
    }

    // Each list has its own count, so a count that is out of range in one list must neither spill into the
    // others nor stop them loading. Stored: skins all 2, highs all 3, levels all 4, 1200 of each.
    [Theory]
    [InlineData(5000, 7, 9)]
    [InlineData(-3, 7, 9)]
    [InlineData(7, int.MinValue, 9)]
    [InlineData(7, 9, -1)]
    [InlineData(int.MaxValue, 1000, 0)]
    public void A_count_outside_the_lists_is_held_to_them(int maxSkins, int maxHigh, int maxLevel)
    {
        using var world = Worlds.New();
        // 1200 entries are more than the 1000 a list holds, so with a count of 5000 the length of
        // the array has to be the limit, not the end of the stored data.
        string Many(int v) => List(Enumerable.Repeat(v, 1200).ToArray());
        var record = Record(world, maxSkins: maxSkins, maxHigh: maxHigh, maxLevel: maxLevel, stored: Of(1, 1, Many(2), Many(3), Many(4)));
        world.Run(1);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, record.theGold);
        Assert.Equal(Expected(maxSkins, 2, startingSkin: true), record.theSkinsUnlock);
        Assert.Equal(Expected(maxHigh, 3, startingSkin: false), record.theHigh);
        Assert.Equal(Expected(maxLevel, 4, startingSkin: false), record.theLevel);

        // The first `count` entries read from the string (the starting skin owned), the rest left as they were.
        static int[] Expected(int max, int stored, bool startingSkin)
        {
            // A count of 5000 becomes 1000, and -3 becomes 0, which leaves that list entirely Old.
            int count = Math.Clamp(max, 0, GameInfoKoril.Entries);
            var want = Enumerable.Range(0, GameInfoKoril.Entries).Select(i => i < count ? stored : Old).ToArray();
            // With a count of 0 not even the starting skin is set.
            if (startingSkin && count > 0) want[0] = 1;
            return want;
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(int.MaxValue, false)]
    public void Only_the_owned_codes_make_a_skin_owned(int state, bool owned)
    {
        var record = new GameInfoKoril();
        record.theSkinsUnlock[7] = state;

        Assert.Equal(owned, record.SkinOwned(7));
        // State 3 is a known state that is not owned, so it is returned as it is. Anything outside
        // 0 to 3 reads as 0, which is why -1 and int.MaxValue count as locked.
        Assert.Equal(state is >= 0 and <= 3 ? state : 0, record.SkinState(7));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-2, false)]
    [InlineData(1_000_000, false)]
    public void Only_the_unlocked_codes_make_a_mode_unlocked(int state, bool unlocked)
    {
        var record = new GameInfoKoril();
        record.theLevel[3] = state;

        Assert.Equal(unlocked, record.ModeUnlocked(3));
        // Modes know only 0 to 2, so the 3 that is a valid skin state reads as 0 here.
        Assert.Equal(state is >= 0 and <= 2 ? state : 0, record.ModeState(3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(GameInfoKoril.Entries)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_skin_or_mode_outside_the_lists_is_locked_and_read_safely(int index)
    {
        var record = new GameInfoKoril();
        // Every entry is unlocked, so an index that was clamped or wrapped into the list would
        // wrongly give true.
        Array.Fill(record.theSkinsUnlock, 1);
        Array.Fill(record.theLevel, 1);

        Assert.False(record.SkinOwned(index));
        Assert.False(record.ModeUnlocked(index));
        Assert.Equal(0, record.SkinState(index));
        Assert.Equal(0, record.ModeState(index));
    }

    [Theory]
    [InlineData(4, 1, 4)]      // an owned skin is worn
    [InlineData(4, 2, 4)]
    [InlineData(4, 0, 0)]      // a locked one falls back to the starting skin
    [InlineData(4, -7, 0)]     // so does one of an unknown state
    [InlineData(-1, 1, 0)]     // and one outside the list
    [InlineData(5000, 1, 0)]
    public void The_worn_skin_is_an_owned_one_or_else_the_starting_skin(int worn, int state, int wearing)
    {
        var record = new GameInfoKoril { theSkins = worn };
        // All entries share the state, so in the rows for -1 and 5000 the index alone causes the
        // fallback.
        Array.Fill(record.theSkinsUnlock, state);

        Assert.Equal(wearing, record.WornSkin());
        Assert.Equal(worn, record.theSkins); // the stored value is kept as it is
    }

    [Fact]
    public void Huge_and_negative_states_load_and_save_back_unchanged()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        // Stored before the first frame, because that is when the record picks up its progress.
        world.Prefs.SetString("Law", Of(5, -4, "1|-7|2147483647|3", "0", "-2147483648|1000000|2"));
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        Assert.Equal([1, -7, int.MaxValue, 3], record.theSkinsUnlock[..4]);
        Assert.Equal([int.MinValue, 1_000_000, 2], record.theLevel[..3]);

        record.SandL = 1;
        world.Run(1);

        var saved = world.Prefs.GetString("Law");
        // The raw -7 and 2147483647 are written back as they were, although the queries below
        // treat them as locked. The final 0 is the fifth skin, which the stored list of four did
        // not have.
        Assert.StartsWith("5A-4A1|-7|2147483647|3|0", saved);
        Assert.Contains("A-2147483648|1000000|2|0", saved);
        Assert.False(record.SkinOwned(1));
        Assert.False(record.SkinOwned(2));
        Assert.False(record.ModeUnlocked(0));
        Assert.False(record.ModeUnlocked(1));
        Assert.True(record.ModeUnlocked(2));
        // The worn skin is -4, outside the list, so the starting skin is worn instead.
        Assert.Equal(0, record.WornSkin());
    }

    [Fact]
    public void A_save_then_a_load_asked_in_one_frame_is_one_load_and_no_save()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Prefs.SetString("Law", Of(77, 0, "1", "0", "0"));
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        Assert.Equal(77, record.theGold);

        record.theGold = 5;
        record.SandL = 1;
        // SandL holds a single request, so the load replaces the save before a frame has seen it.
        // Had the save run, 5 gold would have gone over the stored 77.
        record.SandL = 2;
        world.Run(1);

        Assert.Equal(77, record.theGold);
        // A save would also have written each list out to 1000 entries, so the short text shows
        // that none took place.
        Assert.Equal(Of(77, 0, "1", "0", "0"), world.Prefs.GetString("Law"));
        Assert.Equal(0, record.SandL);
    }

    [Fact]
    public void A_request_other_than_save_or_load_stays_and_does_nothing()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        string stored = world.Prefs.GetString("Law");

        record.theGold = 5;
        // Three frames, to show that an unknown request is neither carried out nor cleared later
        // on.
        record.SandL = 3;
        world.Run(3);

        Assert.Equal(3, record.SandL);
        Assert.Equal(5, record.theGold);
        Assert.Equal(stored, world.Prefs.GetString("Law"));
    }

    [Fact]
    public void A_save_without_a_bridge_is_said_once_and_stores_nothing()
    {
        using var world = Worlds.New();
        // No PlayGamesScript is added, so a save has nothing to write the string for it.
        var record = Record(world);
        world.Run(1);

        record.SandL = 1;
        world.Run(1);
        record.SandL = 1;
        world.Run(1);

        // The request is cleared even though it could not be met, so the record does not retry it
        // each frame. The second request adds no further log line.
        Assert.Equal(0, record.SandL);
        Assert.False(world.Prefs.HasKey("Law"));
        Assert.Equal(1, world.Log.Count("no PlayGamesScript"));
    }

    [Fact]
    public void A_progress_string_gone_from_the_store_leaves_the_record_as_it_was()
    {
        using var world = Worlds.New();
        ProgressObjects.Ensure(world);
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        // Changed after the first load and never saved, so 31 exists only in memory and any reload
        // or reset would lose it.
        record.theGold = 31;

        // The bridge loads straight back into the record: this must end, not go round for ever.
        world.Prefs.DeleteKey("Law");
        record.SandL = 2;
        world.Run(1);

        Assert.Equal(31, record.theGold);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("no progress string"));
    }

    [Fact]
    public void The_record_outlives_scene_loads_and_still_takes_requests()
    {
        // Scene B creates an object of its own, so finding it later proves that the switch really
        // happened.
        var scenes = new SceneRegistry().Add("A", _ => { }).Add("B", w => w.Create("Scenery"));
        using var world = new World(new WorldOptions { Scenes = scenes });
        world.BuildScene("A");
        // Created while scene A is current, so the switch to B would remove the record if it did
        // not outlive its scene.
        var record = Record(world, stored: Of(8, 0, "1", "0", "0"));
        world.Run(1);

        world.LoadScene("B");
        world.Run(1);
        // Different from the 8 loaded at the start: gold becomes 9 only if the record still gets
        // its frames after the switch.
        world.Prefs.SetString("Law", Of(9, 0, "1", "0", "0"));
        record.SandL = 2;
        world.Run(1);

        Assert.Same(record, GameInfoKoril.Instance);
        Assert.NotNull(world.Find("Record"));
        Assert.NotNull(world.Find("Scenery"));
        Assert.Equal(9, record.theGold);
    }
}
