namespace Koril.Platform.Rendering;

/// <summary>
/// Generated textures. Every pattern tiles seamlessly, so materials can repeat them along the track. Each call
/// builds a new texture: generate one per look and share it.
/// </summary>
public static class TextureFactory
{
    /// <summary>
    /// A texture whose every pixel comes from <paramref name="pixel"/>(x, y), y counted from the top, painted when the
    /// pixels are first read (so <paramref name="pixel"/> must give the same colours then as now).
    /// </summary>
    public static Texture FromFunction(int width, int height, Func<int, int, Color> pixel, string name = "Generated")
    {
        ArgumentNullException.ThrowIfNull(pixel);
        return new Texture(width, height, pixel, name);
    }

    /// <summary>A flat colour: a white one is what untextured materials sample.</summary>
    public static Texture Solid(Color color, int size = 1) => FromFunction(size, size, (_, _) => color, "Solid");

    /// <summary><paramref name="cells"/> x <paramref name="cells"/> squares alternating between two colours; the top-left is <paramref name="a"/>.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var texture = FromFunction(size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b, "Checker");
        texture.Filter = TextureFilter.Point;
        return texture;
    }

    /// <summary>A blend from <paramref name="top"/> in the first row to <paramref name="bottom"/> in the last.</summary>
    public static Texture VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var texture = FromFunction(width, height, (_, y) => Color.Lerp(top, bottom, height == 1 ? 0f : (float)y / (height - 1)), "Gradient");
        texture.Wrap = TextureWrap.Clamp;
        return texture;
    }

    /// <summary>
    /// Value noise between two colours: <paramref name="cells"/> lattice cells across the texture, each octave adding
    /// finer detail. Good for grass, sand and stone; the same seed gives the same texture.
    /// </summary>
    public static Texture Noise(int size, int cells, Color a, Color b, ulong seed, int octaves = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(octaves, 1);
        var scale = (float)cells / size;
        return FromFunction(size, size, (x, y) => Color.Lerp(a, b, ValueNoise.Fractal(x * scale, y * scale, cells, octaves, seed)), "Noise");
    }

    /// <summary>
    /// Diagonal warning stripes, <paramref name="stripes"/> pairs across the texture: the black-and-yellow pattern
    /// that marks every deadly thing. Defaults to yellow and near-black.
    /// </summary>
    public static Texture Stripes(int size, int stripes, Color? a = null, Color? b = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stripes, 1);
        var first = a ?? Color.Yellow;
        var second = b ?? new Color(0.08f, 0.08f, 0.08f);

        // (x + y) grows by 2 * stripes bands per texture width, an even number, so the pattern tiles.
        return FromFunction(size, size, (x, y) => ((x + y) * 2 * stripes / size) % 2 == 0 ? first : second, "Stripes");
    }

    /// <summary>
    /// Wooden planks for crates: <paramref name="planks"/> horizontal boards with dark seams and grain, inside a
    /// frame with a diagonal brace, so a breakable crate reads as wood from any side.
    /// </summary>
    public static Texture Planks(int size, int planks, Color? wood = null, ulong seed = 7)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(planks, 1);
        var baseColor = wood ?? Color.Wood;
        var dark = baseColor.Scaled(0.45f);
        var frame = Math.Max(2, size / 10);
        var seam = Math.Max(1, size / 64);
        return FromFunction(size, size, (x, y) =>
        {
            var board = y * planks / size;
            var inBoard = y - board * size / planks;

            // Each board is a little lighter or darker; grain runs along it.
            var tint = 0.85f + 0.3f * ValueNoise.Sample(board * 3.1f, 0.5f, 64, seed);
            var grain = ValueNoise.Fractal(x * 8f / size, y * 48f / size, 8, 2, seed + 1);
            var c = Color.Lerp(baseColor.Scaled(tint), baseColor.Scaled(tint * 0.7f), grain);
            var border = x < frame || y < frame || x >= size - frame || y >= size - frame;
            var brace = Math.Abs(x - y) < frame / 2 + 1;
            if (border || brace) c = baseColor.Scaled(1.1f);
            var edge = x == frame || y == frame || x == size - frame - 1 || y == size - frame - 1;
            if (!border && !brace && inBoard < seam || edge) c = dark;
            return c with { A = 1f };
        }, "Planks");
    }
}
