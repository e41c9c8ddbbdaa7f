/*
 * Tests the rule that opens Backup, Gauntlet and Sprint: a highscore in another mode must be
 * strictly greater than a threshold. Menu edits the record through a callback before the first
 * frame, then the tests look at the button's cover, its Interactable flag and the mode's state.
 * Pressing the button and reading LoadSceneKey shows whether the mode can really be started.
 */
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Menu;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The mode buttons of the main menu: shut under a cover that says what opens them, opened by a highscore that beats the rule.</summary>
[Collection(GameCollection.Name)]
public class MenuUnlockTests
{
    private static World Menu(Action<GameInfoKoril> setUp)
    {
        var world = new World(new WorldOptions { Seed = 5, Scenes = GameScenes.CreateRegistry() });
        // The record exists only once the scene is built, so setUp runs between building and the
        // first frames, in which the menu applies the rules.
        world.BuildScene(SceneNames.MainMenu);
        setUp(GameInfoKoril.Instance!);
        world.Run(3);
        return world;
    }

    /// <summary>
    /// The component check is needed because an object without a button may carry the same name.
    /// </summary>
    private static UiButton ButtonNamed(World world, string name) =>
        world.Objects.First(o => o.Name == name && o.GetComponent<UiButton>() != null).GetComponent<UiButton>()!;

    private static SceneObject? Cover(UiButton button) => button.Object.FindChild("Cover");

    [Theory]
    [InlineData("Backup", ModeIndices.Endless, 499, "Score 500 in Endless")]
    [InlineData("Gauntlet", ModeIndices.Backup, 999, "Score 1000 in Backup")]
    [InlineData("Sprint", ModeIndices.Endless, 2999, "Score 3000 in Endless")]
    public void A_highscore_equal_to_the_threshold_keeps_the_mode_shut_with_its_hint(string mode, int from, int threshold, string hint)
    {
        using var world = Menu(record => record.theHigh[from] = threshold);
        var button = ButtonNamed(world, mode);

        Assert.NotNull(Cover(button));
        Assert.Equal(hint, Cover(button)!.FindChild("Hint")!.GetComponent<TextLabel>()!.Text);
        Assert.False(button.Interactable);

        world.Press(UiScenes.CenterOf(world, button));
        // Sixty frames leave room for a scene change to show up if the shut button had reacted.
        world.Run(60);
        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        Assert.False(world.Prefs.HasKey(SceneNames.LoadSceneKey));
        Assert.Equal(0, GameInfoKoril.Instance!.ModeState(IndexOf(mode)));
    }

    [Theory]
    [InlineData("Backup", ModeIndices.Endless, 499)]
    [InlineData("Gauntlet", ModeIndices.Backup, 999)]
    [InlineData("Sprint", ModeIndices.Endless, 2999)]
    public void A_highscore_above_the_threshold_opens_the_mode_while_the_menu_is_up(string mode, int from, int threshold)
    {
        using var world = Menu(record => record.theHigh[from] = threshold + 1);
        var button = ButtonNamed(world, mode);

        // The cover may be gone from the tree or still be found but already destroyed; either
        // counts as open.
        Assert.True(Cover(button) == null || Cover(button)!.IsDestroyed);
        Assert.True(button.Interactable);
        Assert.True(GameInfoKoril.Instance!.ModeUnlocked(IndexOf(mode)));

        // Presses close the "New Mode!" messages over the menu first (one per mode opened), then one opens the mode.
        var announce = world.FindComponent<Koril.Game.Economy.UnlockedAnnounce>()!;
        // An Endless score of 3000 opens both Backup and Sprint, so two messages have to be closed
        // first. The limit of 4 keeps a message that will not close from looping forever.
        for (var i = 0; i < 4 && announce.display; i++)
        {
            world.Press(UiScenes.CenterOf(world, button));
            world.Run(3);
        }

        // The presses that closed the messages landed on the button's position, yet must not have
        // started the mode.
        Assert.False(world.Prefs.HasKey(SceneNames.LoadSceneKey));
        world.Press(UiScenes.CenterOf(world, button));
        Assert.Equal(mode, world.Prefs.GetString(SceneNames.LoadSceneKey));
    }

    [Fact]
    public void An_opened_mode_comes_back_open_without_its_rule_and_other_modes_stay_shut()
    {
        // With no highscore planted, only the stored level of 1 can account for Gauntlet being
        // open.
        using var world = Menu(record => record.theLevel[ModeIndices.Gauntlet] = 1);

        Assert.True(ButtonNamed(world, "Gauntlet").Interactable);
        Assert.Null(Cover(ButtonNamed(world, "Gauntlet")));
        Assert.False(ButtonNamed(world, "Backup").Interactable);
        Assert.True(ButtonNamed(world, "Practice").Interactable);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal));
    }

    /// <summary>
    /// Any other name falls through to Sprint, so a new mode in the test data needs its own case
    /// here.
    /// </summary>
    private static int IndexOf(string mode) => mode switch
    {
        "Backup" => ModeIndices.Backup,
        "Gauntlet" => ModeIndices.Gauntlet,
        _ => ModeIndices.Sprint,
    };
}
