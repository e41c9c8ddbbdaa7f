namespace Koril.Platform.Rendering;

/// <summary>
/// An RGBA8 image, rows top first, with sampling hints for the backend. Textures are shared between materials;
/// after changing <see cref="Pixels"/> in place call <see cref="MarkChanged"/> so the backend uploads them again.
/// A generated texture (<see cref="TextureFactory.FromFunction"/>) paints its pixels when they are first read:
/// a headless run never reads them, and a window only when it first draws the texture.
/// </summary>
public sealed class Texture
{
    private static readonly object paintLock = new();
    private byte[]? pixels;
    private Func<int, int, Color>? painter;

    /// <summary>A texture of transparent black pixels.</summary>
    public Texture(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture whose pixels <paramref name="painter"/>(x, y) gives, painted at the first read.</summary>
    internal Texture(int width, int height, Func<int, int, Color> painter, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        this.painter = painter;
    }

    /// <summary>A texture over <paramref name="rgba"/> (taken, not copied): width x height x 4 bytes.</summary>
    public Texture(int width, int height, byte[] rgba, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    /// <summary>For logs and draw summaries; need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels, at least 1.</summary>
    public int Width { get; }

    /// <summary>Height in pixels, at least 1.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, rows top first.</summary>
    public byte[] Pixels => pixels ?? Paint();

    /// <summary>Bumped by every change; the backend re-uploads a texture whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>How the backend samples between pixels; trilinear keeps receding ground from shimmering.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    /// <summary>What the texture shows outside 0..1 uv; repeat lets materials tile it.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> counted from the top; outside the texture it throws.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes one pixel; call <see cref="MarkChanged"/> when done with a batch of them.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Offset(x, y);
        Pixels[i] = Color.ToByte(color.R);
        Pixels[i + 1] = Color.ToByte(color.G);
        Pixels[i + 2] = Color.ToByte(color.B);
        Pixels[i + 3] = Color.ToByte(color.A);
    }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    // Once, whichever thread reads first (a background load may build while the window draws).
    private byte[] Paint()
    {
        lock (paintLock)
        {
            if (pixels != null) return pixels;
            var paint = painter!;
            var rgba = new byte[Width * Height * 4];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var color = paint(x, y);
                    var i = (y * Width + x) * 4;
                    rgba[i] = Color.ToByte(color.R);
                    rgba[i + 1] = Color.ToByte(color.G);
                    rgba[i + 2] = Color.ToByte(color.B);
                    rgba[i + 3] = Color.ToByte(color.A);
                }
            }

            pixels = rgba;
            painter = null;
            return rgba;
        }
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} texture.");
        }

        return (y * Width + x) * 4;
    }
}
