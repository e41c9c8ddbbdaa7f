/*
 * Checks the textures TextureFactory generates: size, opacity, pattern, tiling and when they are
 * painted. Pixels are stored row by row from the top left with four bytes each, red first and
 * alpha last, and the tests index the buffer on that basis. Painting is put off until pixels are
 * first touched, so a test that counts paint calls must do so before reading anything.
 */
using Koril.Platform.Rendering;

namespace Koril.Tests.Rendering;

public class TextureFactoryTests
{
    /// <summary>
    /// Delegates rather than textures, so each one is built inside its test. The 4 by 128 and 7 by
    /// 3 rows would expose a swapped width and height.
    /// </summary>
    public static TheoryData<string, Func<Texture>, int, int> Factories => new()
    {
        { "checker", () => TextureFactory.Checker(64, 8, Color.White, Color.Black), 64, 64 },
        { "gradient", () => TextureFactory.VerticalGradient(4, 128, Color.SkyBlue, Color.White), 4, 128 },
        { "noise", () => TextureFactory.Noise(32, 4, Color.Green, Color.Sand, seed: 3), 32, 32 },
        { "stripes", () => TextureFactory.Stripes(64, 4), 64, 64 },
        { "planks", () => TextureFactory.Planks(128, 5), 128, 128 },
        { "function", () => TextureFactory.FromFunction(7, 3, (x, y) => new Color(x / 7f, y / 3f, 0f)), 7, 3 },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Factories_make_opaque_textures_of_the_asked_size(string name, Func<Texture> make, int width, int height)
    {
        var texture = make();
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(width * height * 4, texture.Pixels.Length);
        for (var i = 3; i < texture.Pixels.Length; i += 4) Assert.True(texture.Pixels[i] == 255, $"{name}: pixel {i / 4} is not opaque");
    }

    // A headless run never reads a generated texture's pixels, so it never pays for painting them.
    [Fact]
    public void A_generated_texture_is_painted_once_when_first_read_whichever_way()
    {
        // Each entry is a different first touch: the whole buffer, one pixel read, one pixel
        // written. A write must paint first too, or the later painting would overwrite it or the
        // other pixels would stay blank.
        foreach (var read in new Func<Texture, object>[] { t => t.Pixels, t => t.GetPixel(2, 1), t => { t.SetPixel(0, 0, Color.Black); return t; } })
        {
            var painted = 0;
            var texture = TextureFactory.FromFunction(7, 3, (x, y) => { painted++; return new Color(x / 7f, y / 3f, 0.5f); });
            texture.Filter = TextureFilter.Point;
            // Changing the filter is not a read, so it must not trigger the painting.
            Assert.Equal(0, painted);

            read(texture);
            _ = texture.Pixels;
            // One call for each of the 7 * 3 pixels; painting again on the second read would give
            // 42.
            Assert.Equal(21, painted);
            // Pixel (2, 1) is the tenth, so its bytes start at 9 * 4 = 36. The write to (0, 0) in
            // the third case leaves it alone.
            var at = (1 * 7 + 2) * 4;
            Assert.Equal(new[] { Color.ToByte(2 / 7f), Color.ToByte(1 / 3f), Color.ToByte(0.5f), (byte)255 }, texture.Pixels[at..(at + 4)]);
        }
    }

    [Fact]
    public void Checker_alternates_cells_starting_with_the_first_colour_at_the_top_left()
    {
        var checker = TextureFactory.Checker(64, 8, Color.White, Color.Black);

        // Cells are 8 pixels wide: 7 is the last column of the first cell and 8 the first of the
        // next. At (8, 8) both axes have moved one cell, which brings the first colour back.
        Assert.Equal(Color.White, checker.GetPixel(0, 0));
        Assert.Equal(Color.White, checker.GetPixel(7, 7));
        Assert.Equal(Color.Black, checker.GetPixel(8, 0));
        Assert.Equal(Color.Black, checker.GetPixel(0, 8));
        Assert.Equal(Color.White, checker.GetPixel(8, 8));
    }

    [Fact]
    public void Vertical_gradient_runs_from_the_top_colour_to_the_bottom_colour()
    {
        var gradient = TextureFactory.VerticalGradient(2, 11, Color.Black, Color.White);

        Assert.Equal(Color.Black, gradient.GetPixel(1, 0));
        Assert.Equal(Color.White, gradient.GetPixel(1, 10));
        // Row 5 of 0 to 10 is exactly halfway; the range leaves room for rounding to a byte, as
        // 127 / 255 is about 0.498.
        Assert.InRange(gradient.GetPixel(0, 5).R, 0.49f, 0.51f);
        Assert.Equal(TextureWrap.Clamp, gradient.Wrap);
    }

    [Fact]
    public void Stripes_are_yellow_and_black_and_tile_across_the_edges()
    {
        var stripes = TextureFactory.Stripes(64, 4);
        Assert.Equal(Color.ToByte(Color.Yellow.R), stripes.Pixels[0]);
        var colours = new HashSet<Color>();
        for (var x = 0; x < 64; x++) colours.Add(stripes.GetPixel(x, 0));
        // Exactly two, so band edges are hard, with no blended colours.
        Assert.Equal(2, colours.Count);

        // Diagonal bands: one step right equals one step down, wrapping around the edges.
        for (var y = 0; y < 64; y++)
        {
            // Makes the colour depend on x + y alone, modulo 64. At x = 63, y = 0 it compares (0,
            // 0) with (63, 1), which ties the right edge to the left.
            for (var x = 0; x < 64; x++) Assert.Equal(stripes.GetPixel((x + 1) % 64, y), stripes.GetPixel(x, (y + 1) % 64));
        }
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_differs_between_seeds_and_tiles_without_a_seam()
    {
        var a = TextureFactory.Noise(64, 4, Color.Black, Color.White, seed: 11);
        var again = TextureFactory.Noise(64, 4, Color.Black, Color.White, seed: 11);
        var other = TextureFactory.Noise(64, 4, Color.Black, Color.White, seed: 12);

        Assert.Equal(a.Pixels, again.Pixels);
        Assert.NotEqual(a.Pixels, other.Pixels);

        // Across the wrap, neighbours differ no more than neighbours inside the texture do.
        var inside = 0f;
        var seam = 0f;
        for (var y = 0; y < 64; y++)
        {
            // Black to white gives grey, so red alone stands for brightness. The middle columns 31
            // and 32 serve as the yardstick for the edge columns 63 and 0.
            inside = MathF.Max(inside, MathF.Abs(a.GetPixel(31, y).R - a.GetPixel(32, y).R));
            seam = MathF.Max(seam, MathF.Abs(a.GetPixel(63, y).R - a.GetPixel(0, y).R));
        }

        // The floor of 0.02 keeps a very smooth middle from making the limit too strict: with
        // inside at 0.01 the seam may still reach 0.03.
        Assert.True(seam <= MathF.Max(inside, 0.02f) * 1.5f, $"seam {seam} vs inside {inside}");
        var values = new HashSet<byte>();
        for (var i = 0; i < a.Pixels.Length; i += 4) values.Add(a.Pixels[i]);
        Assert.True(values.Count > 20, "noise should not be flat");
    }

    [Fact]
    public void Planks_have_darker_seams_than_the_boards()
    {
        var planks = TextureFactory.Planks(128, 4, Color.Wood);

        // Board edges fall at multiples of 32 rows; the middle of a board is lighter than its seam.
        var seam = planks.GetPixel(64, 32);
        var board = planks.GetPixel(90, 48);
        // The seam must be over a fifth darker: a board with red 0.5 needs a seam below 0.4.
        Assert.True(seam.R < board.R * 0.8f, $"seam {seam} board {board}");
    }

    [Fact]
    public void Pixels_outside_the_texture_are_refused()
    {
        var texture = new Texture(4, 4);
        // In a row-by-row buffer, x = 4 would land on pixel (0, 1), still inside the array, so
        // each coordinate needs its own check.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(4, 0, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(0, -1));
    }
}
