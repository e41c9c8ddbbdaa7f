using Koril.Platform.Diagnostics;
using Koril.Platform.Storage;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

// Windows open one at a time: several software-rendered windows at once only slow each other down.
[Collection(WindowCollection.Name)]
public class WindowCloseTests
{
    [DisplayTheory]
    [InlineData("close button")]
    [InlineData("killed by force")]
    public void Closing_the_window_from_outside_ends_the_game_cleanly_and_saves(string how)
    {
        var dir = Directory.CreateTempSubdirectory("koril-close-").FullName;
        try
        {
            using var program = new ProgramProcess(["--mute", "--seed", "4", "--data-dir", dir]);
            using var x = new XClient();
            var window = x.WaitForWindow("Koril", program.Id, TimeSpan.FromSeconds(60));
            Assert.True(window != 0, "the game's window never appeared");

            // Let the game play a little first, so the last save has a running game to end.
            Thread.Sleep(1500);
            if (how == "close button") x.AskToClose(window);
            else x.Kill(window);
            var (code, _, stderr) = program.WaitForExit();

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.True(File.Exists(Path.Combine(dir, Preferences.FileName)));
            var log = Log.InMemory();
            _ = new Preferences(dir, log);
            Assert.Empty(log.Lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
