/*
 * Takes a run into pause, restart, menu and game over by each kind of input, and checks which
 * scene, panel and time scale result. Run hands each test a world whose starting count is over,
 * except where a test needs to set the window's focus first. Input and scene changes take effect
 * as frames are ticked, so the number of ticks between an action and its check is part of what is
 * tested.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>Pausing a run and leaving it, from the pause menu and from the run-over panel, by mouse, keys and pad.</summary>
[Collection(GameCollection.Name)]
public sealed class RunFlowTests
{
    // The game's scenes, with stand-ins for the menu and the loading scene where they are not built yet.
    private static World Run(string scene = "Endless")
    {
        var scenes = GameScenes.CreateRegistry();
        foreach (var name in new[] { SceneNames.MainMenu, SceneNames.LoadingScreen })
        {
            if (!scenes.Contains(name)) scenes.Add(name, w => w.Create(name));
        }

        var world = new World(new WorldOptions { Seed = 5, Scenes = scenes });
        world.Screen.SetSize(1280, 720);
        world.BuildScene(scene);
        world.Tick(Worlds.Frame);
        // Scenes without a RunReady skip the wait. The others get up to 600 frames for their
        // count, as a run still being held would upset the checks on pause and time scale.
        if (RunReady.Instance is { } ready)
        {
            for (var i = 0; i < 600 && ready.holding; i++) world.Tick(Worlds.Frame);
        }

        return world;
    }

    private static UiButton Button(World world, string name) => world.Find(name)!.GetComponent<UiButton>()!;

    private static PauseToggle Pause(World world) => world.FindComponent<PauseToggle>()!;

    /// <summary>
    /// One frame with the key down and one with it up, so pressing the same key twice counts as two
    /// presses.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    /// <summary>
    /// The same two frames as for a key, so the tests can mix pad and keyboard.
    /// </summary>
    private static void Press(World world, PadButton button)
    {
        world.Input.PadButtonPressed(button);
        world.Tick(Worlds.Frame);
        world.Input.PadButtonReleased(button);
        world.Tick(Worlds.Frame);
    }

    /// <summary>
    /// Ends the run against a deadly wall and returns one frame after removing it. It does not wait
    /// for the panel to accept input, which lets tests look at those first moments.
    /// </summary>
    private static void Die(World world)
    {
        var player = PlayerController.Instance!;
        var wall = world.Create("Wall", null, player.Transform.Position + new Vector3(4f, 1f, 0f));
        wall.Tag = Tags.Death;
        wall.Layer = Layers.Deadly;
        wall.Add(new BoxCollider { Size = new Vector3(1f, 8f, 20f) });
        for (var i = 0; i < 120 && !player.isDead; i++) world.Tick(Worlds.Frame);
        Assert.True(player.isDead);
        world.Destroy(wall);
        world.Tick(Worlds.Frame);
    }

    [Theory]
    [InlineData("Endless")]
    [InlineData("Backup")]
    [InlineData("Gauntlet")]
    [InlineData("Practice")]
    public void The_huds_pause_button_stops_the_game_and_opens_the_menu_on_resume(string scene)
    {
        using var world = Run(scene);

        world.Press(UiScenes.CenterOf(world, Button(world, "Pause Button")));

        Assert.True(Pause(world).paused);
        Assert.Equal(0f, world.Time.Scale);
        Assert.NotNull(world.Find("Pause Panel"));
        // The menu must open with Resume focused, since the keyboard and pad tests count their
        // steps from there.
        Assert.Same(Button(world, "Resume"), world.Ui.FocusedButton);

        world.Press(UiScenes.CenterOf(world, Button(world, "Resume")));
        Assert.False(Pause(world).paused);
        Assert.Equal(1f, world.Time.Scale);
        Assert.Null(world.Find("Pause Panel"));
    }

    [Fact]
    public void Restart_builds_the_same_scene_afresh_and_its_count_holds_it_again()
    {
        using var world = Run();
        // Kept so that a rebuilt scene can be told from the old one, as both have the same name.
        var before = PlayerController.Instance;
        Pause(world).Pause();

        Button(world, "Restart").Click();
        // Gives the restart two frames to clear the old scene and build the new one.
        world.Run(2);

        Assert.Equal("Endless", world.CurrentScene);
        Assert.NotSame(before, PlayerController.Instance);
        Assert.False(Pause(world).paused);
        Assert.True(RunReady.Instance!.holding);
        // Lets the new count run out by itself. Being more than 10 units along then proves that
        // the run was released.
        world.RunFor(3f);
        Assert.Equal(1f, world.Time.Scale);
        Assert.True(PlayerController.Instance!.Transform.Position.X > 10f);
    }

    [Fact]
    public void Main_menu_from_the_pause_goes_through_the_loading_scene_at_once_and_unpaused()
    {
        using var world = Run();
        Pause(world).Pause();

        Button(world, "Main Menu").Click();
        world.Tick(Worlds.Frame);

        // The loading scene is told where to go through this preference, so both the key and the
        // current scene are checked.
        Assert.Equal(SceneNames.MainMenu, world.Prefs.GetString(SceneNames.LoadSceneKey));
        Assert.Equal(SceneNames.LoadingScreen, world.CurrentScene);
        // The pause had set the scale to 0, and leaving must undo that or the next scene would
        // stand still.
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void Arrows_and_enter_reach_the_settings_and_escape_closes_them_before_it_ends_the_pause()
    {
        using var world = Run();
        Press(world, Key.Escape);
        Assert.True(Pause(world).paused);

        // Two steps down from Resume, past Restart, reach Settings.
        Press(world, Key.Down);
        Press(world, Key.Down);
        Assert.Same(Button(world, "Settings"), world.Ui.FocusedButton);
        Press(world, Key.Enter);
        Assert.NotNull(world.Find("Settings Panel"));
        Assert.Null(world.Find("Pause Panel"));

        // Escape closes one layer at a time: first the settings, with the focus back on the button
        // that opened them, and only then the pause.
        Press(world, Key.Escape);
        Assert.Null(world.Find("Settings Panel"));
        Assert.NotNull(world.Find("Pause Panel"));
        Assert.True(Pause(world).paused);
        Assert.Same(Button(world, "Settings"), world.Ui.FocusedButton);

        Press(world, Key.Escape);
        Assert.False(Pause(world).paused);
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void The_pads_start_pauses_the_d_pad_and_a_choose_and_b_carries_on()
    {
        using var world = Run();

        Press(world, PadButton.Start);
        Assert.True(Pause(world).paused);
        // Goes down to Restart and up again, so that A lands on Resume.
        Press(world, PadButton.DpadDown);
        Assert.Same(Button(world, "Restart"), world.Ui.FocusedButton);
        Press(world, PadButton.DpadUp);
        Press(world, PadButton.A);
        Assert.False(Pause(world).paused);

        Press(world, PadButton.Start);
        Press(world, PadButton.B);
        Assert.False(Pause(world).paused);
        Assert.Equal(1f, world.Time.Scale);
    }

    /// <summary>
    /// Each case gives only one of the two signals, so either must be enough to pause.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // another window took the focus
    [InlineData(true, true)] // minimised
    public void Losing_the_windows_focus_or_minimising_it_pauses_and_coming_back_does_not_resume(bool focused, bool minimised)
    {
        using var world = Run();

        world.Screen.Focused = focused;
        world.Screen.Minimised = minimised;
        world.Tick(Worlds.Frame);
        Assert.True(Pause(world).paused);
        Assert.NotNull(world.Find("Pause Panel"));

        world.Screen.Focused = true;
        world.Screen.Minimised = false;
        // Five frames with the window back to normal, in which the pause must hold until the
        // player ends it.
        world.Run(5);
        Assert.True(Pause(world).paused);
        Assert.Equal(0f, world.Time.Scale);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_does_not_pause_the_run()
    {
        // Builds the world by hand because Run ticks frames before returning. Here the focus has
        // to be missing from the very first frame, so that it is never seen to be lost.
        var scenes = GameScenes.CreateRegistry();
        using var world = new World(new WorldOptions { Seed = 5, Scenes = scenes });
        world.Screen.Focused = false;
        world.BuildScene("Endless");
        // Releases the run at once instead of waiting for its count, so the time scale of 1 can be
        // checked after 30 frames.
        RunReady.Instance!.Skip();

        world.Run(30);

        Assert.False(Pause(world).paused);
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void No_focus_loss_pauses_over_the_run_over_panel()
    {
        using var world = Run();
        // The run is already over when the focus goes, so a pause here would cover the end panel.
        Die(world);

        world.Screen.Focused = false;
        world.Run(2);

        Assert.False(Pause(world).paused);
        Assert.NotNull(world.Find("End Panel"));
    }

    [Fact]
    public void The_run_over_panel_shows_score_and_highscore_and_its_main_menu_leaves_through_the_loading_scene()
    {
        using var world = Run();
        // Runs for a second first, so that the score is above 0.
        world.RunFor(1f);
        Die(world);
        var score = Score.Instance!.score;
        Assert.True(score > 0);
        var panel = world.Find("End Panel")!;
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.FindChild("Score")!.GetComponent<TextLabel>()!.Text);
        // This is the first run in a new world, so its score is the highest as well.
        Assert.Equal(HudWidgets.HighPrefix + score, panel.FindChild("Highest")!.GetComponent<TextLabel>()!.Text);
        Assert.Null(world.Find("Pause Button"));

        Button(world, "Main Menu").Click();
        world.Tick(Worlds.Frame);
        // One tick after the click the scene is still the old one, whereas the pause menu's button
        // has changed it by then.
        Assert.Equal("Endless", world.CurrentScene);

        // The next scene is the loading one (which may build the menu within a few frames after).
        for (var i = 0; i < 120 && world.CurrentScene == "Endless"; i++) world.Tick(Worlds.Frame);
        Assert.Equal(SceneNames.LoadingScreen, world.CurrentScene);
        Assert.Equal(SceneNames.MainMenu, world.Prefs.GetString(SceneNames.LoadSceneKey));
    }

    [Fact]
    public void Retry_by_keyboard_starts_the_mode_again_but_not_before_the_panel_has_been_seen()
    {
        using var world = Run();
        Die(world);

        // A throw pressed as the run ends (the pad's A) must not press a button the player has not seen.
        Press(world, PadButton.A);
        // With no button focused, the pad's A has nothing to press, and the panel stays.
        Assert.Null(world.Ui.FocusedButton);
        Assert.NotNull(world.Find("End Panel"));

        // After 0.7 s the panel takes the focus on Retry, and from then on a key can choose it.
        world.RunFor(0.7f);
        Assert.Same(Button(world, "Retry"), world.Ui.FocusedButton);
        var before = PlayerController.Instance;
        // The press runs two frames, which must be enough for the scene to be built again with a
        // new character.
        Press(world, Key.Enter);

        Assert.Equal("Endless", world.CurrentScene);
        Assert.NotSame(before, PlayerController.Instance);
        Assert.False(PlayerController.Instance!.isDead);
    }
}
