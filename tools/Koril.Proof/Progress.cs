namespace Koril.Proof;

/// <summary>The numbers of a progress string as the game writes it: five sections, the three lists 1000 entries each.</summary>
public sealed record Progress(int Gold, int Skin, int[] Skins, int[] Highs, int[] Levels)
{
    public const int Entries = 1000;

    /// <summary>The string's numbers, or null unless it is exactly the written form.</summary>
    public static Progress? Parse(string text)
    {
        var sections = text.Split('A');
        if (sections.Length != 5) return null;
        if (!Number(sections[0], out var gold) || !Number(sections[1], out var skin)) return null;
        var skins = List(sections[2]);
        var highs = List(sections[3]);
        var levels = List(sections[4]);
        return skins is null || highs is null || levels is null ? null : new Progress(gold, skin, skins, highs, levels);
    }

    /// <summary>True when no number went down from <paramref name="old"/>: a run only adds gold and raises highscores.</summary>
    public bool NoLessThan(Progress old)
    {
        if (Gold < old.Gold) return false;
        for (var i = 0; i < Entries; i++)
        {
            if (Highs[i] < old.Highs[i] || Skins[i] != old.Skins[i] && old.Skins[i] != 0) return false;
        }

        return true;
    }

    private static int[]? List(string section)
    {
        var entries = section.Split('|');
        if (entries.Length != Entries) return null;
        var values = new int[Entries];
        for (var i = 0; i < Entries; i++)
        {
            if (!Number(entries[i], out values[i])) return null;
        }

        return values;
    }

    private static bool Number(string text, out int value)
    {
        value = 0;
        var digits = text.StartsWith('-') ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit)
            && int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
