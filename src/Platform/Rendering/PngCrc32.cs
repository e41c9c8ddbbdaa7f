/*
 * Computes a chunk checksum byte by byte through a 256-entry table. Data split over several spans
 * goes through Update repeatedly, seeded with Start and closed by Finish; Compute does this for
 * one span.
 */
namespace Koril.Platform.Rendering;

/// <summary>The CRC-32 that PNG chunks carry (polynomial 0xEDB88320, reflected, inverted in and out).</summary>
internal static class PngCrc32
{
    private static readonly uint[] table = BuildTable();

    public const uint Start = 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Update(Start, data));

    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    private static uint[] BuildTable()
    {
        var result = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit: the polynomial is mixed in only when the bit shifted out is 1.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            result[n] = c;
        }

        return result;
    }
}
