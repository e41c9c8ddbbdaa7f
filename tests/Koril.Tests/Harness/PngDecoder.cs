using Koril.Desktop.Rendering;

namespace Koril.Tests.Harness;

/// <summary>Reads the program's captures back through Raylib's own decoder (stb_image), which reads any PNG.</summary>
public static class PngDecoder
{
    public static PngImage Decode(string path)
    {
        Assert.True(File.Exists(path), $"no capture at {path}");
        var read = RaylibPng.Read(path);
        Assert.True(read != null, $"{path} is not an 8-bit RGB or RGBA PNG");
        var (width, height, channels, pixels) = read.Value;
        return new PngImage(width, height, channels, pixels);
    }
}
