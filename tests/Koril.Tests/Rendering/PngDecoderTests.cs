/*
 * Checks PngDecoder against files built byte by byte, so that the decoder is not tested with an
 * encoder sharing its mistakes. FilterRow filters one row, CraftedRaw joins the filtered rows,
 * Header fills the header fields, and Png compresses the data and wraps it in chunks made by
 * Chunk. One test decodes a file with all five filter types, another a hand-computed Paeth case,
 * and the last feeds in damaged or unsupported files that must be refused with
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Koril.Platform.Rendering;

namespace Koril.Tests.Rendering;

public sealed class PngDecoderTests
{
    // 3 x 5 RGB, one row per filter type, values chosen so Sub, Up, Average and Paeth all wrap or tie somewhere.
    private static readonly byte[][] rows =
    [
        [200, 10, 30, 250, 20, 40, 5, 255, 128],
        [100, 200, 30, 50, 250, 0, 255, 1, 128],
        [0, 0, 0, 255, 255, 255, 128, 64, 32],
        [10, 20, 30, 10, 20, 30, 250, 240, 230],
        [9, 200, 31, 11, 19, 29, 251, 241, 229],
    ];

    // Filtering written out the long way from the PNG rules, for crafting files by hand.
    private static byte[] FilterRow(int filter, byte[] row, byte[]? above, int bpp)
    {
        // A filtered row is one byte longer than its pixels, because the filter type goes in
        // front.
        var result = new byte[row.Length + 1];
        result[0] = (byte)filter;
        for (int i = 0; i < row.Length; i++)
        {
            // The neighbours are the same channel of the pixel to the left, the byte above, and
            // the one above to the left. Those outside the image count as 0, as in the first pixel
            // or the first row.
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = above?[i] ?? 0;
            int c = i >= bpp && above is not null ? above[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => PaethByTheBook(a, b, c),
            };
            // Differences wrap modulo 256. In the second row the fourth byte is 50 and its left
            // neighbour 100, so -50 is stored as 206, and the decoder must wrap back when adding.
            result[i + 1] = unchecked((byte)(row[i] - predictor));
        }

        return result;
    }

    private static int PaethByTheBook(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the comparisons settles ties: left wins over up, and up over up-left. A
        // different order would still decode many images but not those with ties.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        // The 12 extra bytes are the length, the type and the checksum, four each.
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        uint crc = 0xFFFFFFFF;
        // The checksum covers the type and the data but not the length. It is a bitwise CRC-32
        // that starts with all bits set and is inverted when written.
        foreach (byte b in chunk.AsSpan(4, 4 + data.Length))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), ~crc);
        return chunk;
    }

    /// <summary>
    /// The defaults describe an 8-bit RGB image without interlacing. Bytes 10 and 11, the
    /// compression and filter methods, stay 0, the one value PNG defines for each.
    /// </summary>
    private static byte[] Header(int width, int height, byte colourType = 2, byte interlace = 0, byte depth = 8)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colourType;
        header[12] = interlace;
        return header;
    }

    private static byte[] Png(byte[] header, byte[] raw, int idatPieces = 1, params byte[][] extraChunks)
    {
        using var compressed = new MemoryStream();
        // The stream has its own block because closing it writes the last compressed bytes; taking
        // the array any earlier would give cut-off data.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        byte[] data = compressed.ToArray();
        var file = new List<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        file.AddRange(Chunk("IHDR", header));
        foreach (byte[] extra in extraChunks)
        {
            file.AddRange(extra);
        }

        // Rounds up so that no more than idatPieces chunks come out: 100 bytes in 3 pieces gives
        // 34, 34 and 32. The cuts ignore the structure of the compressed data, so the decoder has
        // to join the pieces before inflating.
        int pieceLength = (data.Length + idatPieces - 1) / idatPieces;
        for (int start = 0; start < data.Length; start += pieceLength)
        {
            file.AddRange(Chunk("IDAT", data[start..Math.Min(data.Length, start + pieceLength)]));
        }

        file.AddRange(Chunk("IEND", []));
        return [.. file];
    }

    /// <summary>
    /// The row number doubles as the filter type, 0 to 4. Prediction uses the unfiltered row above,
    /// as the decoder will have it by then.
    /// </summary>
    private static byte[] CraftedRaw() =>
        [.. rows.SelectMany((row, y) => FilterRow(y, row, y > 0 ? rows[y - 1] : null, bpp: 3))];

    [Fact]
    public void A_crafted_file_with_every_filter_type_decodes_to_its_pixels()
    {
        // The text chunk before the image data is one the decoder has to pass over without losing
        // its place.
        byte[] png = Png(Header(3, 5), CraftedRaw(), idatPieces: 3, Chunk("tEXt", Encoding.ASCII.GetBytes("Comment\0crafted")));

        PngImage image = PngDecoder.Decode(png);

        Assert.Equal((3, 5, 3), (image.Width, image.Height, image.Channels));
        Assert.Equal(rows.SelectMany(row => row), image.Pixels);
        Assert.Equal([251, 241, 229], image.Pixel(2, 4).ToArray());
    }

    [Fact]
    public void Paeth_breaks_ties_toward_left_then_up()
    {
        // Two RGBA pixels over two rows, worked out by hand. For the second pixel of the second row each
        // channel has (left, up, up-left) chosen to hit one case of the predictor:
        // R (12, 20, 10): up is nearest.  G (80, 140, 100): up and up-left tie, up wins.
        // B (60, 120, 100): left and up-left tie, left wins.  A (60, 40, 50): up-left is nearest.
        byte[] raw =
        [
            0, 10, 100, 100, 50, 20, 140, 120, 40,
            4, 2, 236, 216, 10, 0, 0, 0, 0,
        ];

        // In the second row the first pixel has no left neighbour, so Paeth predicts the one
        // above: 2 + 10 = 12, and 236 + 100 wraps to 80. The second pixel stores zeros, so its
        // decoded bytes are the predictions themselves.
        PngImage decoded = PngDecoder.Decode(Png(Header(2, 2, colourType: 6), raw));

        Assert.Equal(new byte[] { 12, 80, 60, 60 }, decoded.Pixel(0, 1).ToArray());
        Assert.Equal(new byte[] { 20, 140, 60, 50 }, decoded.Pixel(1, 1).ToArray());
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = Png(Header(3, 5), CraftedRaw());
        byte[] badCrc = [.. good];
        // Byte 20 is the first byte of the height, after the 8-byte signature, 8 bytes of chunk
        // length and type, and the 4-byte width. The checksum is left as it was, so it no longer
        // matches.
        badCrc[20] ^= 0x01;
        byte[] badSignature = [.. good];
        badSignature[1] = (byte)'X';
        byte[] unknownFilter = CraftedRaw();
        // Each filtered row takes 10 bytes, so index 10 is the filter type of the second row, and
        // 5 is one past the last defined type.
        unknownFilter[10] = 5;
        // The cases built through Png carry correct checksums, so the fault has to be found in the
        // header or the data itself. The missing-data case holds 20 of the 50 bytes, two full rows
        // of five.
        return new()
        {
            { "a flipped header bit", badCrc },
            { "no signature", badSignature },
            { "cut short", good[..(good.Length / 2)] },
            { "missing data", Png(Header(3, 5), CraftedRaw()[..20]) },
            { "unknown filter", Png(Header(3, 5), unknownFilter) },
            { "interlaced", Png(Header(3, 5, interlace: 1), CraftedRaw()) },
            { "16-bit", Png(Header(3, 5, depth: 16), CraftedRaw()) },
            { "palette", Png(Header(3, 5, colourType: 3), CraftedRaw()) },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Files_it_cannot_read_faithfully_are_refused(string damage, byte[] png)
    {
        // Catching the exception here, instead of using Assert.Throws, lets the failure message
        // name the kind of damage and what was thrown, if anything.
        Exception? thrown = Record.Exception(() => PngDecoder.Decode(png));
        Assert.True(thrown is InvalidDataException, $"{damage}: expected InvalidDataException, got {thrown?.GetType().Name ?? "nothing"}");
    }
}
