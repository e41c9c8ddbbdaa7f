/*
 * Starts the built program as its own process, waits for it to close after 45 frames and checks
 * that the screenshot is an RGB picture with some variety in it. The process must have exited
 * before the file is decoded.
 */
using System.Diagnostics;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    [DisplayFact]
    public void The_program_opens_a_window_draws_frames_and_captures_a_non_blank_rgb_png()
    {
        var dir = Directory.CreateTempSubdirectory("koril-smoke-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var program = Path.Combine(AppContext.BaseDirectory, "Koril.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { program, "--screenshot", shot, "--frames", "45", "--mute", "--seed", "5", "--data-dir", dir }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // Drains the error stream while the child runs, so a long error report cannot block
            // it, and keeps the text for the failure message.
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the window did not close by itself");
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");

            var image = PngDecoder.Decode(shot);
            Assert.Equal(3, image.Channels);
            // No window size is asked for, so only a lower bound is checked.
            Assert.True(image.Width >= 320 && image.Height >= 240);
            var colours = new HashSet<int>();
            // Samples every 97th pixel, and packs its channels into one int so that the set counts
            // distinct colours.
            for (var i = 0; i < image.Pixels.Length; i += 3 * 97)
            {
                colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
            }

            Assert.True(colours.Count > 16, $"only {colours.Count} colours: the capture looks blank");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
