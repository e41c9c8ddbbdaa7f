/*
 * Checks the messages that UnlockedAnnounce shows over the main menu when a highscore has opened a
 * mode. Menu plants an Endless highscore in the record, and the announcer picks it up during the
 * first frames. ModePanel and Detail read the panel, and Do closes a message by one of three
 * inputs. Afterwards the tests look at the record, the current scene and the saved scene key to
 * see whether a press leaked through to the menu.
 */
using Koril.Game;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The announcer over the main menu: one message at a time, each closed by a click, Enter or the pad's A, none of them reaching the menu.</summary>
[Collection(GameCollection.Name)]
public class MenuAnnounceTests
{
    public enum Press { Click, Enter, PadA }

    private static World Menu(int endlessHigh)
    {
        var world = new World(new WorldOptions { Seed = 5, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(SceneNames.MainMenu);
        // Building the scene creates the record, and the score has to be in it before the frames
        // below. A score of 600 opens Backup alone, while 3500 passes the Sprint threshold as
        // well.
        GameInfoKoril.Instance!.theHigh[ModeIndices.Endless] = endlessHigh;
        world.Run(4);
        return world;
    }

    private static SceneObject ModePanel(World world) => world.FindComponent<UnlockedAnnounce>()!.announceL!;

    /// <summary>
    /// Children are found by position: 2 is the heading and 3 the mode's name, so reordering the
    /// panel's children breaks these lookups.
    /// </summary>
    private static string Detail(World world) => ModePanel(world).GetChild(3).GetComponent<TextLabel>()!.Text;

    private static void Do(World world, Press press)
    {
        switch (press)
        {
            case Press.Click:
                world.Press(new System.Numerics.Vector2(200f, 600f)); // on the shade, over the menu's buttons
                break;
            case Press.Enter:
                world.Input.KeyPressed(Key.Enter);
                world.Run(1);
                world.Input.KeyReleased(Key.Enter);
                break;
            case Press.PadA:
                world.Input.PadButtonPressed(PadButton.A);
                world.Run(1);
                world.Input.PadButtonReleased(PadButton.A);
                break;
        }

        // Three more frames let the panel close, or the next message come up, before the caller
        // looks.
        world.Run(3);
    }

    [Theory]
    [InlineData(Press.Click)]
    [InlineData(Press.Enter)]
    [InlineData(Press.PadA)]
    public void A_new_mode_is_told_and_any_press_closes_it_without_reaching_the_menu(Press press)
    {
        using var world = Menu(600);
        Assert.True(ModePanel(world).ActiveSelf);
        Assert.Equal(UnlockedAnnounce.NewMode, ModePanel(world).GetChild(2).GetComponent<TextLabel>()!.Text);
        Assert.Equal("Backup", Detail(world));

        Do(world, press);

        Assert.False(ModePanel(world).ActiveSelf);
        Assert.Equal(1, GameInfoKoril.Instance!.ModeState(ModeIndices.Backup));
        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        // Choosing a mode in the menu writes this key, so its absence shows that the press went no
        // further than the message.
        Assert.False(world.Prefs.HasKey(SceneNames.LoadSceneKey));
        // The menu has its focus back: Enter now plays.
        Assert.Equal("Play", world.Ui.FocusedButton?.Object.Name);
    }

    [Fact]
    public void Two_modes_opened_at_once_come_one_after_the_other()
    {
        using var world = Menu(3500);
        Assert.Equal("Backup", Detail(world));
        // Thirty frames without input must leave the first message standing.
        world.Run(30);
        Assert.Equal("Backup", Detail(world)); // it waits for the player

        Do(world, Press.Click);
        Assert.True(ModePanel(world).ActiveSelf);
        Assert.Equal("Sprint", Detail(world));

        Do(world, Press.Enter);
        Assert.False(ModePanel(world).ActiveSelf);
        Assert.True(GameInfoKoril.Instance!.ModeUnlocked(ModeIndices.Sprint));
        // Gauntlet depends on the Backup score, so a high Endless score does not open it.
        Assert.False(GameInfoKoril.Instance.ModeUnlocked(ModeIndices.Gauntlet));
    }
}
