using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop.Rendering;

/// <summary>
/// PNG files through Raylib's own image code (stb_image_write and stb_image): captures and the icon are written as
/// 8-bit RGB or RGBA, and tests read captures back. Raylib's encoder was measured beside the engine's former one on a
/// 1280x720 capture (bench: png): 1.09x its time and 1.36x its size, a few tenths of a second once per capture,
/// which did not pay for keeping 340 lines of our own.
/// </summary>
internal static unsafe class RaylibPng
{
    /// <summary>Writes rows-top-first pixels, 3 (RGB) or 4 (RGBA) bytes each; false when the file cannot be written.</summary>
    public static bool Save(string path, int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "RGB or RGBA only");
        if (pixels.Length != width * height * channels) throw new ArgumentException("the pixels do not fill the picture", nameof(pixels));
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = channels == 3 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8,
            };
            return ExportImage(image, path);
        }
    }

    /// <summary>Reads a PNG as 8-bit RGB (3 channels) or RGBA (4), rows top first; null when it is not one.</summary>
    public static (int Width, int Height, int Channels, byte[] Pixels)? Read(string path)
    {
        var image = LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            var channels = image.Format switch
            {
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (channels == 0) return null;
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).ToArray();
            return (image.Width, image.Height, channels, pixels);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
