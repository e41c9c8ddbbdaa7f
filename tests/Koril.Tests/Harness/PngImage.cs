namespace Koril.Tests.Harness;

/// <summary>A decoded capture: rows top first, <paramref name="Channels"/> bytes per pixel (3 = RGB, 4 = RGBA), no padding.</summary>
public sealed record PngImage(int Width, int Height, int Channels, byte[] Pixels);
