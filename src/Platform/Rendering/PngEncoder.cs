using System.Buffers.Binary;
using System.IO.Compression;

namespace Koril.Platform.Rendering;

/// <summary>
/// Writes 8-bit PNG files from RGB or RGBA pixel buffers. Screen captures are written as 24-bit RGB
/// (colour type 2) with any alpha dropped: a captured frame is opaque, and an alpha channel read back
/// from the frame buffer would only make parts of it look transparent in a viewer.
/// </summary>
public static class PngEncoder
{
    private const byte ColourTypeRgb = 2;
    private const byte ColourTypeRgba = 6;

    /// <summary>Encodes pixels to a PNG file, replacing any file at <paramref name="path"/>.</summary>
    /// <param name="path">The file to write.</param>
    /// <param name="width">Pixels per row, at least 1.</param>
    /// <param name="height">Rows, at least 1.</param>
    /// <param name="pixels">Rows top first, <paramref name="channels"/> bytes per pixel, no padding: exactly width x height x channels bytes.</param>
    /// <param name="channels">3 for RGB input, 4 for RGBA input.</param>
    /// <param name="keepAlpha">Write RGBA (colour type 6) from RGBA input; by default the file is RGB and alpha is dropped.</param>
    public static void Save(string path, int width, int height, ReadOnlySpan<byte> pixels, int channels, bool keepAlpha = false)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Encode(file, width, height, pixels, channels, keepAlpha);
    }

    /// <summary>Encodes pixels as a PNG into <paramref name="output"/>, which is left open. See <see cref="Save"/> for the arguments.</summary>
    public static void Encode(Stream output, int width, int height, ReadOnlySpan<byte> pixels, int channels, bool keepAlpha = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (channels is not (3 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Pixels must be RGB (3 channels) or RGBA (4).");
        }

        long expected = (long)width * height * channels;
        if (pixels.Length != expected)
        {
            throw new ArgumentException($"Expected {expected} bytes for {width}x{height}x{channels}, got {pixels.Length}.", nameof(pixels));
        }

        int outChannels = keepAlpha && channels == 4 ? 4 : 3;
        if ((long)width * outChannels + 1 > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "Rows this wide cannot be encoded.");
        }

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = outChannels == 4 ? ColourTypeRgba : ColourTypeRgb;
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;

        output.Write(PngDecoder.Signature);
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, Compress(width, height, pixels, channels, outChannels));
        WriteChunk(output, "IEND"u8, []);
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> pixels, int channels, int outChannels)
    {
        int rowBytes = width * outChannels;
        byte[] previous = new byte[rowBytes];
        byte[] current = new byte[rowBytes];
        byte[] filtered = new byte[rowBytes + 1];
        byte[] best = new byte[rowBytes + 1];

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> source = pixels.Slice(y * width * channels, width * channels);
                if (channels == outChannels)
                {
                    source.CopyTo(current);
                }
                else
                {
                    for (int x = 0; x < width; x++)
                    {
                        current[x * 3] = source[x * 4];
                        current[(x * 3) + 1] = source[(x * 4) + 1];
                        current[(x * 3) + 2] = source[(x * 4) + 2];
                    }
                }

                ChooseFilter(current, previous, outChannels, filtered, best);
                zlib.Write(best);
                (previous, current) = (current, previous);
            }
        }

        return compressed.ToArray();
    }

    // The usual heuristic: the filter whose output has the smallest sum of magnitudes (as signed bytes) compresses best.
    private static void ChooseFilter(byte[] row, byte[] above, int bpp, byte[] scratch, byte[] best)
    {
        long bestScore = long.MaxValue;
        for (byte filter = 0; filter <= 4; filter++)
        {
            scratch[0] = filter;
            long score = 0;
            for (int i = 0; i < row.Length; i++)
            {
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = above[i];
                int upLeft = i >= bpp ? above[i - bpp] : 0;
                int predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => PngDecoder.Paeth(left, up, upLeft),
                    _ => 0,
                };
                byte value = (byte)(row[i] - predicted);
                scratch[i + 1] = value;
                score += Math.Abs((int)(sbyte)value);
            }

            if (score < bestScore)
            {
                bestScore = score;
                scratch.CopyTo(best, 0);
            }
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        uint crc = PngCrc32.Finish(PngCrc32.Update(PngCrc32.Update(PngCrc32.Start, type), data));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
