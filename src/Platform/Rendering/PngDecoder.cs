/*
 * Turns the bytes of a PNG into a PngImage in three stages. Decode walks the chunks in order,
 * checks each CRC, takes the size and channel count from ReadHeader and gathers the IDAT data
 * until IEND. Inflate then unpacks that data to the exact length the header implies, and Unfilter
 * rebuilds the pixels from it row by row. The later stages rely on the size limits that ReadHeader
 * and Decode enforce first, so those checks must stay ahead of the allocations.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Koril.Platform.Rendering;

/// <summary>
/// Reads back the simple PNGs the game writes: 8-bit RGB or RGBA, not interlaced, any of the five row filters.
/// Enough for tests and the display smoke check to look at a capture's pixels; not a general decoder.
/// </summary>
public static class PngDecoder
{
    /// <summary>The eight bytes every PNG file starts with.</summary>
    internal static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes the PNG file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG this decoder reads, is damaged, or a chunk's CRC is wrong.</exception>
    public static PngImage Decode(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes a whole PNG held in memory.</summary>
    /// <exception cref="InvalidDataException">The data is not a PNG this decoder reads, is damaged, or a chunk's CRC is wrong.</exception>
    public static PngImage Decode(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith(Signature))
        {
            throw new InvalidDataException("Not a PNG: the signature is missing.");
        }

        int offset = Signature.Length;
        int width = 0, height = 0, channels = 0;
        bool seenHeader = false, seenEnd = false;
        using var compressed = new MemoryStream();
        while (!seenEnd)
        {
            // An empty chunk still takes 12 bytes: length, type and CRC, four each. Data that
            // stops before an IEND chunk also ends up here.
            if (png.Length - offset < 12)
            {
                throw new InvalidDataException("The PNG ends in the middle of a chunk.");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[offset..]);
            // The check above keeps the subtraction from going negative. Comparing unsigned
            // rejects lengths such as 0xFFFFFFFF, so the casts to int below lose nothing.
            if (length > (uint)(png.Length - offset - 12))
            {
                throw new InvalidDataException("A chunk runs past the end of the PNG.");
            }

            ReadOnlySpan<byte> type = png.Slice(offset + 4, 4);
            ReadOnlySpan<byte> data = png.Slice(offset + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(offset + 8 + (int)length)..]);
            // The CRC covers the type and the data but not the length field, hence the start at
            // offset + 4.
            if (PngCrc32.Compute(png.Slice(offset + 4, 4 + (int)length)) != stored)
            {
                throw new InvalidDataException($"The CRC of chunk {System.Text.Encoding.ASCII.GetString(type)} is wrong.");
            }

            offset += 12 + (int)length;
            if (!seenHeader && !type.SequenceEqual("IHDR"u8))
            {
                throw new InvalidDataException("The PNG does not start with its header chunk.");
            }

            if (type.SequenceEqual("IHDR"u8))
            {
                (width, height, channels) = ReadHeader(data);
                seenHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The IDAT chunks together form one zlib stream that may be cut anywhere, so they
                // are joined before inflating.
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
            }
            else if ((type[0] & 0x20) == 0 && !type.SequenceEqual("PLTE"u8))
            {
                // A critical chunk we do not know could change the meaning of the pixels; ancillary ones cannot.
                throw new InvalidDataException($"Unsupported critical chunk {System.Text.Encoding.ASCII.GetString(type)}.");
            }
        }

        int rowBytes = width * channels;
        // Each row is preceded by its filter byte: a 2x2 RGB image needs (6 + 1) * 2 = 14 bytes.
        // The product is taken as long because it can exceed an int.
        long rawLength = (long)(rowBytes + 1) * height;
        if (rawLength > Array.MaxLength)
        {
            throw new InvalidDataException("The image is too large to decode.");
        }

        byte[] raw = Inflate(compressed, (int)rawLength);
        return new PngImage(width, height, channels, Unfilter(raw, width, height, channels));
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft, with ties going to left, then up. For 10,
    /// 20 and 15 the estimate is 15, so upLeft wins. PngEncoder predicts with this same method, so
    /// a change here affects both directions.
    /// </summary>
    internal static int Paeth(int left, int up, int upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left);
        int pb = Math.Abs(p - up);
        int pc = Math.Abs(p - upLeft);
        if (pa <= pb && pa <= pc)
        {
            return left;
        }

        return pb <= pc ? up : upLeft;
    }

    private static (int Width, int Height, int Channels) ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13)
        {
            throw new InvalidDataException("The header chunk has the wrong size.");
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(data);
        int height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        // The sizes are read as signed, so a value with its top bit set comes out negative and is
        // refused here as well.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The image has no pixels.");
        }

        if (data[8] != 8)
        {
            throw new InvalidDataException($"Bit depth {data[8]} is not supported; only 8.");
        }

        int channels = data[9] switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException($"Colour type {data[9]} is not supported; only RGB (2) and RGBA (6)."),
        };
        if (data[10] != 0 || data[11] != 0)
        {
            throw new InvalidDataException("Unknown compression or filter method.");
        }

        if (data[12] != 0)
        {
            throw new InvalidDataException("Interlaced images are not supported.");
        }

        // Keeps a row plus its filter byte within an int, which the rowBytes arithmetic in Decode
        // and Unfilter depends on.
        if ((long)width * channels + 1 > int.MaxValue)
        {
            throw new InvalidDataException("The image is too wide to decode.");
        }

        return (width, height, channels);
    }

    private static byte[] Inflate(MemoryStream compressed, int length)
    {
        // Writing left the position at the end; without the rewind there would be nothing to read.
        compressed.Position = 0;
        byte[] raw = new byte[length];
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            zlib.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("The image data is shorter than its size says.");
        }

        return raw;
    }

    /// <summary>
    /// Here bpp is the distance in bytes to the same channel of the pixel on the left. Rows must be
    /// rebuilt top down and left to right, because predictions use bytes already decoded.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int rowBytes = width * bpp;
        // This cannot overflow: it is smaller than the raw length that Decode has already limited.
        byte[] pixels = new byte[rowBytes * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (rowBytes + 1)];
            ReadOnlySpan<byte> source = raw.AsSpan((y * (rowBytes + 1)) + 1, rowBytes);
            Span<byte> row = pixels.AsSpan(y * rowBytes, rowBytes);
            ReadOnlySpan<byte> above = y > 0 ? pixels.AsSpan((y - 1) * rowBytes, rowBytes) : ReadOnlySpan<byte>.Empty;
            for (int i = 0; i < rowBytes; i++)
            {
                // Neighbours outside the image count as 0, so the first pixel of a row has no left
                // and the first row has no up.
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = y > 0 ? above[i] : 0;
                int upLeft = y > 0 && i >= bpp ? above[i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Row {y} has unknown filter type {filter}."),
                };
                // The cast wraps modulo 256, undoing the encoder's wrapped subtraction: 4
                // predicted as 10 is stored as 250, and 250 + 10 = 260 becomes 4 again.
                row[i] = (byte)(source[i] + predicted);
            }
        }

        return pixels;
    }
}
