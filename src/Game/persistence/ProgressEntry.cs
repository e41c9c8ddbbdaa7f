using System.Globalization;
using System.Text;

namespace Koril.Game.Persistence;

/// <summary>The numbers of the progress string: how one is written, read and measured, and the walk along a list.</summary>
internal static class ProgressEntry
{
    /// <summary>
    /// Reads a decimal 32-bit number: an optional leading "-" and at least one digit 0-9, nothing else.
    /// The game only ever writes that form, so "+5", " 5", "5 " or a number too big for 32 bits is taken
    /// as a damaged entry rather than guessed at; the culture plays no part.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        ReadOnlySpan<char> digits = negative ? text[1..] : text;
        if (digits.IsEmpty) return false;

        // Leading zeros add nothing to the value, so they do not count toward the ten digits that fit in 32 bits.
        int first = 0;
        while (first < digits.Length - 1 && digits[first] == '0') first++;
        digits = digits[first..];
        if (digits.Length > 10) return false;

        long magnitude = 0;
        foreach (char c in digits)
        {
            if (c < '0' || c > '9') return false;
            magnitude = magnitude * 10 + (c - '0');
        }

        long signed = negative ? -magnitude : magnitude;
        if (signed < int.MinValue || signed > int.MaxValue) return false;
        value = (int)signed;
        return true;
    }

    /// <summary>Appends <paramref name="value"/> in decimal with a plain "-", whatever the player's culture.</summary>
    public static void Append(StringBuilder text, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        text.Append(digits[..written]);
    }

    /// <summary>How many characters <see cref="Append"/> writes for <paramref name="value"/>.</summary>
    public static int Length(int value)
    {
        if (value == int.MinValue) return 11;
        int length = value < 0 ? 2 : 1;
        uint rest = (uint)Math.Abs(value);
        while (rest >= 10)
        {
            rest /= 10;
            length++;
        }

        return length;
    }

    /// <summary>
    /// Whether <paramref name="text"/> is a whole progress string: five sections joined by "A", the first two a
    /// number each, the other three lists of numbers joined by "|". Lists of any length count, as a load takes them.
    /// </summary>
    public static bool IsProgressString(ReadOnlySpan<char> text)
    {
        Span<Range> sections = stackalloc Range[6];
        if (text.Split(sections, 'A') != 5) return false;
        if (!TryParse(text[sections[0]], out _) || !TryParse(text[sections[1]], out _)) return false;
        for (int s = 2; s < 5; s++)
        {
            var entries = new Reader(text[sections[s]]);
            while (entries.TryNext(out ReadOnlySpan<char> entry))
            {
                if (!TryParse(entry, out _)) return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Walks the entries of one list in order, as a split at every "|" would give them: an empty list
    /// is one empty entry, and a trailing "|" leaves an empty last entry.
    /// </summary>
    public ref struct Reader
    {
        private ReadOnlySpan<char> rest;
        private bool done;

        public Reader(ReadOnlySpan<char> list)
        {
            rest = list;
            done = false;
        }

        public bool TryNext(out ReadOnlySpan<char> entry)
        {
            if (done)
            {
                entry = default;
                return false;
            }

            int bar = rest.IndexOf('|');
            if (bar < 0)
            {
                entry = rest;
                done = true;
            }
            else
            {
                entry = rest[..bar];
                rest = rest[(bar + 1)..];
            }

            return true;
        }
    }
}
