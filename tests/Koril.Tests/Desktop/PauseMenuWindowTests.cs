/*
 * Runs the endless scene twice in child processes with the same seed, once with --paused and once
 * without, and compares the two pictures. Shot starts the program, waits for it to exit and
 * decodes its PNG; Rgb, Channels and Brightness then read single pixels from it. The sample points
 * are absolute, so they hold only for a 1280x720 capture and must move when the menu's layout
 * does.
 */
using System.Diagnostics;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

/// <summary>The pause menu as the window draws it.</summary>
[Collection(WindowCollection.Name)]
public class PauseMenuWindowTests
{
    [DisplayFact]
    public void The_pause_menu_draws_its_card_and_buttons_over_the_dimmed_run()
    {
        var dir = Directory.CreateTempSubdirectory("koril-pause-").FullName;
        try
        {
            var paused = Shot(dir, "paused.png", "--paused");
            var running = Shot(dir, "running.png");

            var colours = new HashSet<int>();
            // i counts bytes, so i / 3 is the pixel number, split into column and row: byte 4074
            // is pixel 1358, which is x 78, y 1.
            for (var i = 0; i < paused.Pixels.Length; i += 3 * 97) colours.Add(Rgb(paused, i / 3 % paused.Width, i / 3 / paused.Width));
            Assert.True(colours.Count > 16, $"only {colours.Count} colours: the capture looks blank");

            // The reference layout is 1280x720, drawn 1:1: beside their captions Resume is blue, Restart yellow, the card dark, and the
            // corners of the dimmed run darker than the same corners running.
            var (r, g, b) = Channels(Rgb(paused, 460, 305));
            // Blue has to lead red by a margin as well as be high, since white or light grey would
            // pass on b > 180 alone.
            Assert.True(b > r + 60 && b > 180, $"Resume is not blue: {r},{g},{b}");
            (r, g, b) = Channels(Rgb(paused, 460, 383));
            Assert.True(r > 180 && g > 160 && b < 140, $"Restart is not yellow: {r},{g},{b}");
            (r, g, b) = Channels(Rgb(paused, 400, 560));
            Assert.True(r + g + b < 120, $"the card is not dark: {r},{g},{b}");
            // Both runs share a seed, so the same spot can be compared: a running brightness of
            // 100 requires less than 70 when paused.
            Assert.True(Brightness(paused, 1100, 650) < Brightness(running, 1100, 650) * 0.7f, "the run behind the menu is not dimmed");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static PngImage Shot(string dir, string name, params string[] extra)
    {
        var shot = Path.Combine(dir, name);
        var program = Path.Combine(AppContext.BaseDirectory, "Koril.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Each picture gets its own data folder, so nothing saved by the first run can change the
        // second.
        string[] args = [program, "--scene", "Endless", "--screenshot", shot, "--frames", "20", "--mute", "--seed", "5", "--windowed", "1280x720", "--data-dir", Path.Combine(dir, name + ".data"), .. extra];
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading begins before the wait, so a child that writes a lot of errors cannot stall on a
        // full pipe; Result is asked for only after the exit.
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the window did not close by itself");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        var image = PngDecoder.Decode(shot);
        // Rgb assumes three bytes a pixel and the callers use fixed coordinates, so any other size
        // or format must stop here.
        Assert.Equal((1280, 720, 3), (image.Width, image.Height, image.Channels));
        return image;
    }

    // Rows top first, as the PNG stores them.
    private static int Rgb(PngImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2];
    }

    /// <summary>
    /// Shifts bind tighter than the mask, so each channel is moved down first and then cut to 8
    /// bits: 0x2850C8 gives 40, 80, 200.
    /// </summary>
    private static (int R, int G, int B) Channels(int rgb) => (rgb >> 16 & 255, rgb >> 8 & 255, rgb & 255);

    private static float Brightness(PngImage image, int x, int y)
    {
        var (r, g, b) = Channels(Rgb(image, x, y));
        return (r + g + b) / 3f;
    }
}
