using Koril.Game.Persistence;
using Koril.Platform;

namespace Koril.Tests.Game.Persistence;

/// <summary>Progress strings written by hand, and records set up without the rest of the game.</summary>
internal static class ProgressFixture
{
    /// <summary>What a fresh record writes: zeros everywhere but the starting skin.</summary>
    public static readonly string Fresh =
        "0A0A1" + string.Concat(Enumerable.Repeat("|0", 999)) + "A" + Zeros() + "A" + Zeros();

    /// <summary>A record in the scene that neither loads nor saves by itself, so a test sees the save it was asked for.</summary>
    public static GameInfoKoril StillRecord(World world, int gold = 0) =>
        world.Create("Record").Add(new GameInfoKoril { theGold = gold, Enabled = false });

    public static string Of(object gold, object skin, string skins, string highs, string levels) =>
        string.Join("A", gold, skin, skins, highs, levels);

    public static string List(params int[] entries) => string.Join("|", entries);

    /// <summary>A record alone (no bridge) whose begin will load what <paramref name="stored"/> holds.</summary>
    public static GameInfoKoril Record(World world, int maxSkins = 4, int maxHigh = 3, int maxLevel = 3, string? stored = null, int fill = -9)
    {
        if (stored != null) world.Prefs.SetString("Law", stored);
        var record = new GameInfoKoril { maxSkins = maxSkins, maxHigh = maxHigh, maxLevel = maxLevel };
        Fill(record, fill);
        world.Create("Record").Add(record);
        return record;
    }

    public static void Fill(GameInfoKoril record, int value)
    {
        record.theGold = value;
        record.theSkins = value;
        Array.Fill(record.theSkinsUnlock, value);
        Array.Fill(record.theHigh, value);
        Array.Fill(record.theLevel, value);
    }

    private static string Zeros() => "0" + string.Concat(Enumerable.Repeat("|0", 999));
}
