using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Koril.Proof;

/// <summary>
/// A saved game that proves itself whole: a header naming its player, game and played time, random bytes, and the
/// SHA-256 of all that at the end. A read that serves a cut, a mix of two commits or another game's bytes fails it.
/// </summary>
public static class SavePayload
{
    private const string Magic = "koril-proof-save";

    /// <summary>A payload of about <paramref name="size"/> bytes for the given game at <paramref name="played"/> ms.</summary>
    public static byte[] Make(string player, string save, long played, int size, Random random)
    {
        var header = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Magic} {player} {save} {played}\n"));
        var bytes = new byte[header.Length + Math.Max(0, size - header.Length - 32) + 32];
        header.CopyTo(bytes, 0);
        random.NextBytes(bytes.AsSpan(header.Length, bytes.Length - header.Length - 32));
        SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
        return bytes;
    }

    /// <summary>The description a commit of <paramref name="played"/> carries, so a read can match it to its bytes.</summary>
    public static string Description(long played) => string.Create(CultureInfo.InvariantCulture, $"played {played} ms");

    /// <summary>What is wrong with <paramref name="data"/> read as the given game at <paramref name="played"/> ms, or null when whole.</summary>
    public static string? Problem(byte[] data, string player, string save, long played)
    {
        if (data.Length < 32) return $"{data.Length} bytes, shorter than a checksum";
        var hash = SHA256.HashData(data.AsSpan(0, data.Length - 32));
        if (!hash.AsSpan().SequenceEqual(data.AsSpan(data.Length - 32))) return $"{data.Length} bytes whose checksum does not match";
        var end = Array.IndexOf(data, (byte)'\n');
        var header = end < 0 ? "" : Encoding.ASCII.GetString(data, 0, end);
        var expected = string.Create(CultureInfo.InvariantCulture, $"{Magic} {player} {save} {played}");
        return header == expected ? null : $"the bytes of \"{header}\" served as \"{expected}\"";
    }
}
