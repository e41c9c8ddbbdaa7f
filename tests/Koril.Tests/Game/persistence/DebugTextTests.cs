/*
 * Checks the debug button that shows the progress string stored under "Law" in a text label. Each
 * test adds the component to a world, runs one frame so that it begins, and then calls saveLocal
 * as a press would.
 */
using Koril.Game.Persistence;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Persistence;

[Collection(GameCollection.Name)]
public sealed class DebugTextTests
{

    [Theory]
    [InlineData("12A0A1|0A0A0", "12A0A1|0A0A0")]
    [InlineData(null, "")]
    public void The_button_shows_the_stored_progress_string(string? stored, string shown)
    {
        using var world = Worlds.New();
        // With null the key stays unset, and the old text must still give way to an empty one.
        if (stored != null) world.Prefs.SetString("Law", stored);
        var label = new TextLabel { Text = "old" };
        var debug = new DebugText { tm = label };
        world.Create("Debug").Add(debug);
        world.Run(1);

        debug.saveLocal();

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_button_without_its_label_says_so_once()
    {
        using var world = Worlds.New();
        var debug = new DebugText();
        world.Create("Debug").Add(debug);
        world.Run(1);

        // Two presses must leave a single log line, so the component has to remember that it has
        // already reported the missing label.
        debug.saveLocal();
        debug.saveLocal();

        Assert.Equal(1, world.Log.Count("no label tm"));
    }
}
