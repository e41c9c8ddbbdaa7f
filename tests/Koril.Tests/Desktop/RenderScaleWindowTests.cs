/*
 * Starts an endless run with a stored render scale of half, once for each effects setting, and
 * looks for black in the bottom right of the screenshot. Preferences reach the child process
 * through its data folder, so the file has to be written before the start.
 */
using Koril.Game;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class RenderScaleWindowTests
{
    [DisplayTheory]
    [InlineData(SettingKeys.On)]
    [InlineData(SettingKeys.Off)]
    public void A_run_drawn_at_half_size_still_fills_the_whole_window(int effects)
    {
        var dir = Directory.CreateTempSubdirectory("koril-scale-").FullName;
        try
        {
            // With two dollar signs only doubled braces insert a value; single ones are plain
            // JSON.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{ "ints": { "RenderScale": 50, "Effect": {{effects}} }, "strings": {} }""");
            var shot = Path.Combine(dir, "run.png");
            var (code, _, stderr) = ProgramProcess.Run(["--scene", "Endless", "--screenshot", shot, "--frames", "20", "--mute", "--seed", "3", "--data-dir", dir]);
            Assert.True(code == 0, $"exit {code}: {stderr}");

            // The bottom right quarter is ground and track: black there means the small picture was not scaled up.
            var image = PngDecoder.Decode(shot);
            var dark = 0;
            var samples = 0;
            // Starts 10 pixels past the middle to keep clear of the edge a small unscaled picture
            // would leave there.
            for (var y = image.Height / 2 + 10; y < image.Height; y += 7)
            {
                for (var x = image.Width / 2 + 10; x < image.Width; x += 7)
                {
                    var i = (y * image.Width + x) * 3;
                    if (image.Pixels[i] + image.Pixels[i + 1] + image.Pixels[i + 2] < 30) dark++;
                    samples++;
                }
            }

            // Some dark pixels are allowed: of 4,000 samples, up to 199 may be black.
            Assert.True(dark < samples / 20, $"{dark} of {samples} samples black in the bottom right");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
