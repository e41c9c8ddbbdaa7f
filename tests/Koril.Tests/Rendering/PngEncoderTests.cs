/*
 * Checks the PNG encoder from two sides. Round trips push pixels through Encode and compare what
 * PngDecoder returns, while Chunks and SlowCrc read the raw bytes without the decoder, so a
 * mistake shared by encoder and decoder can still show. The helpers keep no state, and one test
 * goes through a real temporary file instead of memory.
 */
using System.Buffers.Binary;
using System.Text;
using Koril.Platform.Rendering;

namespace Koril.Tests.Rendering;

public sealed class PngEncoderTests
{
    /// <summary>
    /// Seeded, so a failing picture is the same on the next run.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// With keepAlpha left false, four-channel input comes back as three channels, so a lossless
    /// RGBA round trip has to pass true.
    /// </summary>
    private static byte[] Encode(int width, int height, byte[] pixels, int channels, bool keepAlpha = false)
    {
        using var stream = new MemoryStream();
        PngEncoder.Encode(stream, width, height, pixels, channels, keepAlpha);
        return stream.ToArray();
    }

    // Chunks as (type, data, stored CRC), walked without the decoder.
    private static List<(string Type, byte[] Data, uint Crc, byte[] TypeAndData)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[], uint, byte[])>();
        // Skips the 8-byte signature, then trusts each chunk's own length to find the next; a
        // wrong length throws or derails the walk.
        for (int offset = 8; offset < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            string type = Encoding.ASCII.GetString(png, offset + 4, 4);
            byte[] data = png.AsSpan(offset + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            chunks.Add((type, data, crc, png.AsSpan(offset + 4, 4 + length).ToArray()));
            // Length, type and CRC take 4 bytes each, so an empty chunk still advances by 12.
            offset += 12 + length;
        }

        return chunks;
    }

    // Bit by bit, independent of the table the encoder uses.
    private static uint SlowCrc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // The negated low bit is a mask: 1 becomes 0xFFFFFFFF and applies the polynomial,
                // 0 stays 0 and leaves only the shift.
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    [Theory]
    [InlineData(1, 1, 3, false)]
    [InlineData(7, 5, 3, false)]
    [InlineData(64, 48, 3, false)]
    [InlineData(7, 5, 4, true)]
    [InlineData(33, 17, 4, true)]
    public void Pixels_survive_encoding_and_decoding(int width, int height, int channels, bool keepAlpha)
    {
        // The buffer must be exactly width * height * channels bytes, 7 * 5 * 4 = 140 for the
        // fourth case.
        byte[] pixels = Noise(width * height * channels, seed: width * 31 + height);

        PngImage image = PngDecoder.Decode(Encode(width, height, pixels, channels, keepAlpha));

        Assert.Equal((width, height, channels), (image.Width, image.Height, image.Channels));
        Assert.Equal(pixels, image.Pixels);
    }

    [Fact]
    public void A_smooth_picture_survives_too_whichever_filters_are_chosen()
    {
        const int width = 40, height = 30;
        var pixels = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows are packed without padding, so (1, 1) starts at (40 + 1) * 3 = 123. The
                // largest channel values are 234, 232 and 204, so no ramp wraps around a byte.
                int i = ((y * width) + x) * 3;
                (pixels[i], pixels[i + 1], pixels[i + 2]) = ((byte)(x * 6), (byte)(y * 8), (byte)((x + y) * 3));
            }
        }

        Assert.Equal(pixels, PngDecoder.Decode(Encode(width, height, pixels, 3)).Pixels);
    }

    [Fact]
    public void A_capture_from_rgba_is_written_as_24_bit_rgb_with_alpha_dropped()
    {
        // The alphas differ on purpose: blending or premultiplying by them would change the
        // colours expected below.
        byte[] rgba = [10, 20, 30, 0, 40, 50, 60, 128, 70, 80, 90, 255, 100, 110, 120, 7];

        byte[] png = Encode(2, 2, rgba, 4);

        byte[] header = Chunks(png)[0].Data;
        // In the IHDR data, byte 8 is the bit depth, byte 9 the colour type (2 is RGB without
        // alpha) and byte 12 the interlace method.
        Assert.Equal(8, header[8]);
        Assert.Equal(2, header[9]);
        Assert.Equal(0, header[12]);
        PngImage image = PngDecoder.Decode(png);
        Assert.Equal(3, image.Channels);
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120], image.Pixels);
    }

    [Fact]
    public void The_file_is_signature_header_data_end_and_every_crc_is_right()
    {
        byte[] png = Encode(9, 4, Noise(9 * 4 * 3, seed: 1), 3);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // A PNG CRC covers the type and the data but not the length, hence TypeAndData.
        Assert.All(chunks, chunk => Assert.Equal(SlowCrc(chunk.TypeAndData), chunk.Crc));

        // The one CRC every PNG shares: the empty IEND chunk's.
        Assert.Equal(0xAE426082u, chunks[^1].Crc);
    }

    [Fact]
    public void Save_writes_a_file_that_decodes()
    {
        string path = Path.Combine(Path.GetTempPath(), "koril-png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            byte[] pixels = Noise(5 * 3 * 3, seed: 2);
            PngEncoder.Save(path, 5, 3, pixels, 3);

            Assert.Equal(pixels, PngDecoder.Decode(path).Pixels);
        }
        finally
        {
            // Runs when an assertion fails too, and File.Delete accepts a file that was never
            // created.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row has one fault. The buffers of the first three agree with their sizes (2 * 2 * 2 =
    /// 8), leaving a zero side or the channel count to blame; the last two miss the needed 12 bytes
    /// by one either way.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 0)]
    [InlineData(1, 0, 3, 0)]
    [InlineData(2, 2, 2, 8)]
    [InlineData(2, 2, 3, 11)]
    [InlineData(2, 2, 3, 13)]
    public void Bad_dimensions_or_buffers_are_refused(int width, int height, int channels, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => Encode(width, height, new byte[bytes], channels));
    }
}
