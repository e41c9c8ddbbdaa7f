/*
 * Walks the main menu by keyboard and checks how Escape interacts with the quit question and the
 * settings panel. Menu builds the real scene, Tap sends key strokes into the world's input, and
 * Focused names the button the UI would press next. Results are read from the focus, from
 * QuitPrompt.IsOpen and from world.QuitRequested, which the test observes without the process
 * ending.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class MainMenuKeysTests
{
    private static World Menu()
    {
        var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(SceneNames.MainMenu);
        world.Run(2);
        return world;
    }

    /// <summary>
    /// Uses one tick for the press and one for the release, so two Taps of the same key count as
    /// two separate strokes.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    private static string? Focused(World world) => world.Ui.FocusedButton?.Object.Name;

    [Fact]
    public void Play_has_the_focus_and_the_arrows_walk_the_buttons_past_the_modes_still_shut_and_wrap_round()
    {
        using var world = Menu();
        Assert.Equal("Play", Focused(world));

        Tap(world, Key.Down);
        Assert.Equal("Tutorial", Focused(world));
        Tap(world, Key.Down);
        Assert.Equal("Practice", Focused(world)); // past the modes still shut
        Tap(world, Key.Up);
        Tap(world, Key.Up);
        Assert.Equal("Play", Focused(world));
        // Up from the first button wraps to the bottom of the menu, where Settings and Quit are
        // reached from each other sideways; Down from Quit wraps back to Play.
        Tap(world, Key.Up);
        Assert.Equal("Settings", Focused(world));
        Tap(world, Key.Right);
        Assert.Equal("Quit", Focused(world));
        Tap(world, Key.Down);
        Assert.Equal("Play", Focused(world));
    }

    [Fact]
    public void Escape_asks_before_quitting_a_second_escape_or_stay_keeps_the_game_and_quit_ends_it()
    {
        using var world = Menu();
        var prompt = world.FindComponent<QuitPrompt>()!;

        Tap(world, Key.Escape);
        Assert.True(prompt.IsOpen);
        Assert.Equal("Stay", Focused(world));
        Tap(world, Key.Down); // the menu behind keeps still
        // Focus was on Stay before the Down, and this second Escape must close the question
        // without requesting a quit.
        Tap(world, Key.Escape);
        Assert.False(prompt.IsOpen);
        Assert.False(world.QuitRequested);

        Tap(world, Key.Escape);
        Tap(world, Key.Enter); // Enter on the first focus, Stay
        Assert.False(prompt.IsOpen);
        Assert.False(world.QuitRequested);

        // Matching the parent as well picks the menu's own Quit button, since the name alone could
        // find another object.
        world.Press(UiScenes.CenterOf(world, world.Objects.First(o => o.Name == "Quit" && o.Parent?.Name == "Menu").GetComponent<UiButton>()!));
        Assert.True(prompt.IsOpen);
        // The question opens with the focus on Stay, so one step to the right is needed before
        // Enter confirms quitting.
        Tap(world, Key.Right);
        Tap(world, Key.Enter);
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void Escape_while_the_settings_are_open_never_opens_the_quit_question()
    {
        using var world = Menu();
        var settings = world.Objects.First(o => o.Name == "Settings Panel");
        world.Press(UiScenes.CenterOf(world, world.Objects.First(o => o.Name == "Settings" && o.Parent?.Name == "Menu").GetComponent<UiButton>()!));
        Assert.True(settings.ActiveSelf);

        // The panel closes itself on Escape, in the same frame and, as it happens, before the menu hears the key.
        world.Input.KeyPressed(Key.Escape);
        settings.SetActive(false);
        // During this tick the key is down while the panel already reads as inactive. A menu that
        // looked only at the panel's current state would take the Escape for itself and open the
        // question.
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(Key.Escape);
        // The extra frames would reveal a question that opens late.
        world.Run(2);
        Assert.False(world.FindComponent<QuitPrompt>()!.IsOpen);
    }
}
