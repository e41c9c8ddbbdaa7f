/*
 * Drives the delayed scene buttons and the pause component. Flow opens a registry of one-object
 * scenes at the main menu, and Loader finds the button component in the current one. The loader
 * tests watch two results: the target name, stored in the preferences at once, and the switch to
 * the loading scene, made after a wait in game time. The last test needs only a clock, so it uses
 * a bare world.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class LoadSceneTests
{
    // A stand-in menu, loading scene and targets: each scene is one object named after it, with the loader buttons.
    private static World Flow()
    {
        var scenes = new SceneRegistry();
        foreach (var name in new[] { SceneNames.MainMenu, SceneNames.LoadingScreen, SceneNames.Endless, SceneNames.Tutorial })
        {
            scenes.Add(name, w => w.Create(name).Add(new LoadScene()));
        }

        var world = new World(new WorldOptions { Scenes = scenes });
        world.BuildScene(SceneNames.MainMenu);
        world.Run(1);
        return world;
    }

    private static LoadScene Loader(World world) => world.FindComponent<LoadScene>()!;

    [Theory]
    [InlineData(0, SceneNames.Tutorial)]
    [InlineData(1, SceneNames.MainMenu)]
    [InlineData(2, SceneNames.Endless)]
    public void Each_loader_stores_its_target_then_opens_the_loading_scene_after_its_wait(int loader, string target)
    {
        using var world = Flow();
        Action<float> press = loader switch
        {
            0 => Loader(world).SceneLoader0,
            1 => Loader(world).SceneLoader,
            _ => Loader(world).SceneLoader2,
        };

        press(0.5f);
        Assert.Equal(target, world.Prefs.GetString(SceneNames.LoadSceneKey));
        // 0.4 s is short of the 0.5 s wait, so the menu must still be current; 0.2 s more makes
        // 0.6 s and passes it.
        world.RunFor(0.4f);
        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        world.RunFor(0.2f);

        Assert.Equal(SceneNames.LoadingScreen, world.CurrentScene);
        Assert.Equal(target, world.Prefs.GetString(SceneNames.LoadSceneKey));
    }

    [Fact]
    public void The_wait_counts_game_time_so_a_paused_game_stays_until_it_runs_again_and_then_runs_unpaused()
    {
        using var world = Flow();
        var pause = world.Create("Pause").Add(new Pause());
        pause.Paused();

        Loader(world).SceneLoader2(0.25f);
        // At scale 0 these two seconds add nothing to the 0.25 s wait.
        world.RunFor(2f);
        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);

        // At half pace the next second gives 0.5 s of game time, enough to end the wait. The scale
        // of 0.5 must then be back at 1 in the loading scene.
        world.Time.Scale = 0.5f;
        world.RunFor(1f);
        Assert.Equal(SceneNames.LoadingScreen, world.CurrentScene);
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void Two_loaders_in_a_row_leave_the_later_target_for_the_loading_scene()
    {
        using var world = Flow();

        Loader(world).SceneLoader2(0.1f);
        Loader(world).SceneLoader0(1f);
        // The first wait of 0.1 s ends here while the second, of 1 s, is still running. The scene
        // therefore opens on the first timer but finds the target that the second call stored.
        world.RunFor(0.3f);

        Assert.Equal(SceneNames.LoadingScreen, world.CurrentScene);
        Assert.Equal(SceneNames.Tutorial, world.Prefs.GetString(SceneNames.LoadSceneKey));
    }

    [Fact]
    public void Pause_stops_game_time_and_unpause_runs_it_at_its_normal_pace_whatever_it_was()
    {
        using var world = Worlds.New();
        var pause = world.Create("Pause").Add(new Pause());
        world.Time.Scale = 0.5f;

        pause.Paused();
        var frozen = world.Time.Elapsed;
        world.Run(10);
        Assert.Equal(frozen, world.Time.Elapsed);

        pause.unPause();
        // The scale was 0.5 before the pause, so 1 shows that unPause sets the normal pace and
        // does not restore the earlier one.
        Assert.Equal(1f, world.Time.Scale);
    }
}
