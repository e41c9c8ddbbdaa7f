/*
 * Starts the built program with no scene named, lets it capture a screenshot after 40 frames, then
 * samples the decoded picture for variety of colour and for light areas.
 */
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class MainMenuWindowTests
{
    [DisplayFact]
    public void The_main_menu_opens_by_default_and_draws_a_full_picture_not_a_blank_or_one_colour_one()
    {
        var dir = Directory.CreateTempSubdirectory("koril-menu-").FullName;
        try
        {
            var shot = Path.Combine(dir, "menu.png");
            var (code, _, stderr) = ProgramProcess.Run(["--screenshot", shot, "--frames", "40", "--mute", "--seed", "3", "--data-dir", dir]);
            Assert.True(code == 0, $"exit {code}: {stderr}");

            var image = PngDecoder.Decode(shot);
            var colours = new HashSet<int>();
            var bright = 0;
            var samples = 0;
            // Steps 53 whole pixels of three bytes, so i stays on a red byte; the bound keeps i +
            // 2 inside the array.
            for (var i = 0; i + 2 < image.Pixels.Length; i += 3 * 53)
            {
                var (r, g, b) = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
                colours.Add(r << 16 | g << 8 | b);
                if (r + g + b > 600) bright++; // the title's and the buttons' light faces
                samples++;
            }

            Assert.True(colours.Count > 64, $"only {colours.Count} colours: the menu looks blank");
            // Integer division sets the floor at one percent: with 17,000 samples, more than 170
            // must be bright.
            Assert.True(bright > samples / 100, "no light text or buttons anywhere: the menu's UI is missing");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
