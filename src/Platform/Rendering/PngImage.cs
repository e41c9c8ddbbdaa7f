namespace Koril.Platform.Rendering;

/// <summary>A decoded image: rows top first, <paramref name="Channels"/> bytes per pixel (3 = RGB, 4 = RGBA), no padding.</summary>
/// <param name="Width">Pixels per row.</param>
/// <param name="Height">Rows.</param>
/// <param name="Channels">3 for RGB, 4 for RGBA.</param>
/// <param name="Pixels">Width x height x channels bytes.</param>
public sealed record PngImage(int Width, int Height, int Channels, byte[] Pixels)
{
    /// <summary>The bytes of the pixel at (<paramref name="x"/>, <paramref name="y"/>), y counted from the top.</summary>
    public ReadOnlySpan<byte> Pixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return Pixels.AsSpan(((y * Width) + x) * Channels, Channels);
    }
}
