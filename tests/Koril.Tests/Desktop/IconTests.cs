/*
 * Runs the program's own entry point with --write-icon, decodes the PNG it wrote and samples its
 * pixels: transparent corners, an opaque middle and enough different colours to rule out a flat
 * image.
 */
using Koril.Desktop;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

public class IconTests
{
    [Fact]
    public void The_program_writes_its_icon_as_a_256_pixel_png_clear_at_the_corners_and_opaque_in_the_middle()
    {
        var dir = Directory.CreateTempSubdirectory("koril-icon-").FullName;
        try
        {
            // A folder that does not exist yet, as a packaging step names it.
            var path = Path.Combine(dir, "share", "koril.png");
            Assert.Equal(0, Program.Main(["--write-icon", path]));

            var icon = PngDecoder.Decode(path);
            Assert.Equal((256, 256, 4), (icon.Width, icon.Height, icon.Channels));
            // Pixels lie row by row with four bytes each, alpha last: (128, 40) is at (40 × 256 +
            // 128) × 4 + 3 = 41475.
            byte Alpha(int x, int y) => icon.Pixels[(y * icon.Width + x) * 4 + 3];
            Assert.All(new[] { Alpha(0, 0), Alpha(255, 0), Alpha(0, 255), Alpha(255, 255) }, a => Assert.Equal(0, a));
            Assert.Equal(255, Alpha(128, 128));
            Assert.Equal(255, Alpha(128, 40));
            var colours = new HashSet<int>();
            // Takes every 37th pixel; 256 is no multiple of 37, so the sampled columns shift from
            // row to row.
            for (var i = 0; i < icon.Pixels.Length; i += 4 * 37) colours.Add(icon.Pixels[i] << 16 | icon.Pixels[i + 1] << 8 | icon.Pixels[i + 2]);
            Assert.True(colours.Count > 8, $"only {colours.Count} colours: the icon looks flat");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
