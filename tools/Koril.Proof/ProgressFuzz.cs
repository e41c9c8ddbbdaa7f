/*
 * Checks the progress loader by comparing what it leaves in the record with a prediction worked
 * out here. Each round of Run builds a whole string, damages it in one of several ways, fills the
 * record with a marker value, predicts the result with Expect, then loads and compares every field
 * and entry. A load that matches is followed by a save and a second load, judged both by the saved
 * text and by the record before the save. All choices come from one seeded generator, so the order
 * of its draws is part of what a seed means. The prediction has to come before the load because it
 * starts from the record's present values.
 */
using System.Globalization;
using System.Text;
using Koril.Game.Persistence;
using Koril.Platform;

namespace Koril.Proof;

/// <summary>
/// Feeds the progress-string loader seeded strings: written records cut short, with flipped bits, wrong
/// separators, huge, negative and oddly written numbers. Each load must throw nothing and leave the record exactly as
/// the partial-load rules say (worked out here independently, by plain splitting): fewer than five sections change
/// nothing; the first entry that is not a decimal 32-bit number stops the load, keeping what came before it; lists
/// fill up with 0 and are cut to the counts; skin 0 is always owned; entries past the counts are never touched. A save
/// after any load must be a whole string again that reads back the same.
/// </summary>
public static class ProgressFuzz
{
    /// <summary>
    /// The marker put in every field before a load, so an entry the loader left alone can be told
    /// from one it set to 0.
    /// </summary>
    private const int Old = -7;

    /// <summary>
    /// Both sides of the number rule: "-0", "007" and the two 32-bit limits are accepted, while the
    /// values one past those limits, "+5", padded digits and non-ASCII digits must stop the load.
    /// </summary>
    private static readonly string[] OddNumbers =
    [
        "2147483647", "-2147483648", "2147483648", "-2147483649", "99999999999", "99999999999999999999999999", "-0",
        "00000000007", "007", "+5", " 5", "5 ", "", "-", "--1", "1e3", "0x10", "\u0663", "\uff15", "1.5", "NaN", "\0",
    ];

    public static int Run(int strings, int seed)
    {
        // The same seed repeats the same strings and counts. Adding, removing or moving a draw
        // changes all that follow, and so which string a number in a FAULT line refers to.
        var random = new Random(seed);
        var faults = new List<string>();
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        using var world = new World(new WorldOptions { Seed = (ulong)seed });
        var record = world.Create("Record").Add(new GameInfoKoril { Enabled = false });
        var bridge = world.Create("Bridge").Add(new PlayGamesScript { Enabled = false });
        GameInfoKoril.Instance = record;
        PlayGamesScript.Instance = bridge;
        var loads = 0;
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        // Ten faults end the run early; the counts per kind then add up to the strings really
        // tried.
        for (var n = 0; n < strings && faults.Count < 10; n++)
        {
            var (text, kind) = Mutate(Written(random), random);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            // The counts vary too, and may be negative or larger than the arrays; Expect clamps
            // them before use.
            record.maxSkins = Count(random, 32);
            record.maxHigh = Count(random, 5);
            record.maxLevel = Count(random, 5);
            Fill(record, Old);
            // Must run before Load: the prediction is a copy of the record as filled, changed only
            // where the text allows.
            var expected = Expect(text, record, out var outcome);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            // The store is shared by all rounds, so without the delete a null text would load the
            // string saved in the round before.
            if (text == null) world.Prefs.DeleteKey(PlayGamesScript.SAVE_NAME);
            else world.Prefs.SetString(PlayGamesScript.SAVE_NAME, text);
            try
            {
                record.Load();
                loads++;
                var differs = Differs(record, expected);
                if (differs != null)
                {
                    faults.Add($"string {n} ({kind}, counts {record.maxSkins}/{record.maxHigh}/{record.maxLevel}): {differs}: \"{Shorten(text)}\"");
                    continue;
                }

                // The record as it now stands is saved and read back whole.
                var saved = bridge.GameDataToString();
                // Progress.Parse wants exactly five sections with 1000 numbers in each list, so
                // the save must be full length even when the counts are small or the load stopped
                // early.
                if (Progress.Parse(saved) == null)
                {
                    faults.Add($"string {n} ({kind}): the save after the load is not a whole progress string");
                    continue;
                }

                var again = Snapshot(record);
                world.Prefs.SetString(PlayGamesScript.SAVE_NAME, saved);
                // A different marker, -6, keeps values left from the first load from passing as
                // ones the second load read. The snapshot has to be taken before this overwrites
                // the arrays.
                Fill(record, Old + 1);
                var want = Expect(saved, record);
                record.Load();
                // Two separate checks. Differs takes its prediction from the saved text, so it
                // would accept a save that wrote wrong numbers; Lost compares with the record
                // before the save and catches that.
                var back = Differs(record, want) ?? Lost(record, again);
                if (back != null) faults.Add($"string {n} ({kind}): the saved string reads back otherwise: {back}");
            }
            catch (Exception e)
            {
                // An exception counts as a fault of this string only, and the loop goes on with
                // the next.
                faults.Add($"string {n} ({kind}): {e.GetType().Name}: {e.Message}: \"{Shorten(text)}\"");
            }
        }

        GameInfoKoril.Instance = null;
        PlayGamesScript.Instance = null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"progress fuzz: {strings} strings ({string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}), {loads} loads ({string.Join(", ", outcomes.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}), exceptions {world.ExceptionCount}, faults {faults.Count}"));
        foreach (var f in faults) Console.WriteLine("  FAULT " + f);
        // Exceptions counted by the world fail the run as well, even when no string was faulted.
        return faults.Count == 0 && world.ExceptionCount == 0 ? 0 : 1;
    }

    // ---- what the rules say ----------------------------------------------------------------------------

    private sealed record State(int Gold, int Skin, int[] Skins, int[] Highs, int[] Levels);

    private static State Expect(string? text, GameInfoKoril record) => Expect(text, record, out _);

    /// <summary>
    /// Works on clones, so the record itself is not changed. Now captures the locals, so each early
    /// return hands back whatever was set up to that point: five sections starting "5AxA" give gold
    /// 5, while skin and the lists keep the marker.
    /// </summary>
    private static State Expect(string? text, GameInfoKoril record, out string outcome)
    {
        outcome = "unchanged";
        var gold = record.theGold;
        var skin = record.theSkins;
        var skins = (int[])record.theSkinsUnlock.Clone();
        var highs = (int[])record.theHigh.Clone();
        var levels = (int[])record.theLevel.Clone();
        State Now() => new(gold, skin, skins, highs, levels);
        if (text == null) return Now();
        var sections = text.Split('A');
        // Only too few sections are refused; with six or more, the first five are read and the
        // rest ignored.
        if (sections.Length < 5) return Now();
        outcome = "stopped partway";
        if (!Number(sections[0], out var g)) return Now();
        gold = g;
        if (!Number(sections[1], out var k)) return Now();
        skin = k;
        // Clamping makes a count of -3 read no entries and one of Entries + 5 read exactly
        // Entries.
        if (!FillList(sections[2], skins, Math.Clamp(record.maxSkins, 0, GameInfoKoril.Entries), skinList: true)) return Now();
        if (!FillList(sections[3], highs, Math.Clamp(record.maxHigh, 0, GameInfoKoril.Entries), skinList: false)) return Now();
        if (FillList(sections[4], levels, Math.Clamp(record.maxLevel, 0, GameInfoKoril.Entries), skinList: false)) outcome = "whole";
        return Now();
    }

    /// <summary>
    /// Writes straight into the list, so entries before a bad one stay changed when it returns
    /// false. With count 4, the skin list "9|4" becomes 1, 4, 0, 0, while "9|4|x" sets 1 and 4 and
    /// then stops.
    /// </summary>
    private static bool FillList(string section, int[] into, int count, bool skinList)
    {
        var entries = section.Split('|');
        for (var i = 0; i < count; i++)
        {
            // Entry 0 of the skins is never parsed, so even bad text there does not stop the load.
            if (skinList && i == 0) into[0] = 1;
            else if (i >= entries.Length) into[i] = 0;
            else if (Number(entries[i], out var v)) into[i] = v;
            else return false;
        }

        return true;
    }

    // A decimal 32-bit number: an optional "-", then ASCII digits, in range; nothing else.
    private static bool Number(string text, out int value)
    {
        value = 0;
        var digits = text.StartsWith('-') ? text[1..] : text;
        // The digit test comes first because TryParse alone would accept "+5"; TryParse then
        // rejects what does not fit in 32 bits.
        return digits.Length > 0 && digits.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static string? Differs(GameInfoKoril record, State want)
    {
        if (record.theGold != want.Gold) return $"gold {record.theGold}, not {want.Gold}";
        if (record.theSkins != want.Skin) return $"skin {record.theSkins}, not {want.Skin}";
        // The arrays are compared over their full length, not just up to the counts, which is how
        // a write past a count shows up.
        return FirstDifference("skins", record.theSkinsUnlock, want.Skins)
            ?? FirstDifference("highs", record.theHigh, want.Highs)
            ?? FirstDifference("levels", record.theLevel, want.Levels);
    }

    // What was loaded must survive a save and a load: the numbers within the counts, with skin 0 owned.
    private static string? Lost(GameInfoKoril record, State before)
    {
        if (record.theGold != before.Gold || record.theSkins != before.Skin) return "gold or skin changed";
        // Only entries within the counts are compared, since those beyond them still hold the
        // second marker after the reload.
        for (var i = 0; i < Math.Clamp(record.maxSkins, 0, GameInfoKoril.Entries); i++)
        {
            // Skin 0 must read 1 even if the snapshot holds the marker there, as it does when the
            // first load stopped before the skins.
            if (record.theSkinsUnlock[i] != (i == 0 ? 1 : before.Skins[i])) return $"skins[{i}] changed";
        }

        for (var i = 0; i < Math.Clamp(record.maxHigh, 0, GameInfoKoril.Entries); i++)
        {
            if (record.theHigh[i] != before.Highs[i]) return $"highs[{i}] changed";
        }

        for (var i = 0; i < Math.Clamp(record.maxLevel, 0, GameInfoKoril.Entries); i++)
        {
            if (record.theLevel[i] != before.Levels[i]) return $"levels[{i}] changed";
        }

        return null;
    }

    private static string? FirstDifference(string list, int[] got, int[] want)
    {
        for (var i = 0; i < got.Length; i++)
        {
            if (got[i] != want[i]) return $"{list}[{i}] is {got[i]}, not {want[i]}";
        }

        return null;
    }

    /// <summary>
    /// Cloned because Fill overwrites the record's arrays in place.
    /// </summary>
    private static State Snapshot(GameInfoKoril r) => new(r.theGold, r.theSkins, (int[])r.theSkinsUnlock.Clone(), (int[])r.theHigh.Clone(), (int[])r.theLevel.Clone());

    private static void Fill(GameInfoKoril record, int value)
    {
        record.theGold = value;
        record.theSkins = value;
        Array.Fill(record.theSkinsUnlock, value);
        Array.Fill(record.theHigh, value);
        Array.Fill(record.theLevel, value);
    }

    // ---- the strings -----------------------------------------------------------------------------------

    // Mostly the game's own counts, sometimes none, all, or outside the arrays.
    private static int Count(Random random, int usual) => random.Next(10) switch
    {
        0 => 0,
        1 => GameInfoKoril.Entries,
        2 => random.Next(GameInfoKoril.Entries + 1),
        3 => random.Next(2) == 0 ? -3 : GameInfoKoril.Entries + 5,
        _ => usual,
    };

    // A string in the written form, of a record with ordinary and extreme values.
    private static string Written(Random random)
    {
        // Half of the values are 0 to 3; the other half are the two limits, small numbers at or
        // below zero, and any non-negative number.
        int Value() => random.Next(8) switch
        {
            0 => int.MaxValue,
            1 => int.MinValue,
            2 => -random.Next(1000),
            3 => random.Next(),
            _ => random.Next(4),
        };

        string List() => string.Join("|", Enumerable.Range(0, GameInfoKoril.Entries).Select(_ => Value().ToString(CultureInfo.InvariantCulture)));
        return string.Join("A", Value().ToString(CultureInfo.InvariantCulture), Value().ToString(CultureInfo.InvariantCulture), List(), List(), List());
    }

    // Null stands for a store with no progress string at all.
    private static (string? Text, string Kind) Mutate(string text, Random random)
    {
        switch (random.Next(9))
        {
            case 0:
                // The upper bound lets the cut fall anywhere from an empty string to the whole
                // text.
                return (text[..random.Next(text.Length + 1)], "truncations");
            case 1:
                var flipped = new StringBuilder(text);
                for (var f = random.Next(1, 4); f > 0; f--)
                {
                    var at = random.Next(flipped.Length);
                    // Three times in four one of the low seven bits flips, which keeps the
                    // character ASCII; otherwise any of its 16. The result may still be valid: bit
                    // 2 turns '3' into '7', bit 6 turns it into 's'.
                    flipped[at] = (char)(flipped[at] ^ (1 << random.Next(random.Next(4) == 0 ? 16 : 7)));
                }

                return (flipped.ToString(), "bit flips");
            case 2:
                var separators = new StringBuilder(text);
                var marks = Enumerable.Range(0, text.Length).Where(i => text[i] is 'A' or '|').ToArray();
                for (var f = random.Next(1, 4); f > 0; f--)
                {
                    // The replacements include both real separators, so a section mark can become
                    // an entry mark, or the text can stay as it was. Each swap is one character
                    // for one, so the positions in marks stay right.
                    separators[marks[random.Next(marks.Length)]] = ",;a| A\t"[random.Next(7)];
                }

                return (separators.ToString(), "wrong separators");
            case 3:
                return (ReplaceEntries(text, random, () => OddNumbers[random.Next(OddNumbers.Length)]), "odd numbers");
            case 4:
                // Ten nines is already above 2147483647, so each of these must stop the load if it
                // is read.
                return (ReplaceEntries(text, random, () => (random.Next(2) == 0 ? "-" : "") + new string('9', random.Next(10, 40))), "huge numbers");
            case 5:
                // From -1 down to -2147483647, all in range, so these must be loaded as they
                // stand.
                return (ReplaceEntries(text, random, () => (-random.NextInt64(1, 1L << 31)).ToString(CultureInfo.InvariantCulture)), "negative numbers");
            case 6:
                var parts = text.Split('A').ToList();
                // Removing one leaves four sections, which must change nothing; inserting one
                // shifts the later sections along and pushes the last out of the five that are
                // read.
                if (random.Next(2) == 0) parts.RemoveAt(random.Next(parts.Count));
                else parts.Insert(random.Next(parts.Count + 1), random.Next(2) == 0 ? "" : parts[random.Next(parts.Count)]);
                return (string.Join("A", parts), "sections added or lost");
            case 7:
                return (random.Next(5) switch
                {
                    0 => "",
                    1 => "AAAA",
                    2 => "AAAAAAAA||||",
                    3 => null,
                    _ => new string(Enumerable.Range(0, random.Next(1, 200)).Select(_ => "0123456789-|A xé"[random.Next(16)]).ToArray()),
                }, "odd strings");
            default:
                var list = text.Split('A');
                var which = random.Next(2, 5);
                var entries = list[which].Split('|');
                // A trailing "|" adds an empty entry, which stops the load if it lies within the
                // count; without it the missing entries become 0.
                list[which] = string.Join("|", entries[..random.Next(entries.Length + 1)]) + (random.Next(3) == 0 ? "|" : "");
                return (string.Join("A", list), "short lists");
        }
    }

    /// <summary>
    /// Needs text with five sections. Gold and skin are sections of a single entry, so they are
    /// replaced whole, and value is called anew for each of the one to three changes.
    /// </summary>
    private static string ReplaceEntries(string text, Random random, Func<string> value)
    {
        var sections = text.Split('A');
        for (var f = random.Next(1, 4); f > 0; f--)
        {
            var s = random.Next(5);
            var entries = sections[s].Split('|');
            // Early entries more often, so the change lands within the counts that are read.
            var at = random.Next(2) == 0 ? random.Next(Math.Min(40, entries.Length)) : random.Next(entries.Length);
            entries[at] = value();
            sections[s] = string.Join("|", entries);
        }

        return string.Join("A", sections);
    }

    private static string Shorten(string? text) => text == null ? "(no string)" : text.Length <= 80 ? text : text[..80] + "...";
}
