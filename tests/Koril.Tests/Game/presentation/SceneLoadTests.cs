/*
 * Tests the loading scene, where SceneLoad takes a scene name from the preferences, builds that
 * scene in the background and gives way to it. Flow registers small scenes, and each test stores a
 * name before it builds the loading scene. A bad name gives a warning and leads to the main menu;
 * without a menu the loading scene stays. Two further tests cover the loader that carries its own
 * scene name and the component that sets the frame rate.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Scenes;
using SceneLoad = Koril.Game.Presentation.SceneLoad;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class SceneLoadTests
{
    // Stand-in scenes, each one object named after it; the loading scene carries the loader and counts its frames.
    private static World Flow(params string[] extra)
    {
        var scenes = new SceneRegistry();
        // Each pass of foreach has its own name variable, so every stored builder creates the
        // object of its own scene even though it runs much later.
        foreach (var name in new[] { SceneNames.MainMenu, SceneNames.Endless }.Concat(extra)) scenes.Add(name, w => w.Create(name));
        scenes.Add(SceneNames.LoadingScreen, w => w.Create(SceneNames.LoadingScreen).Add(new SceneLoad()));
        return new World(new WorldOptions { Scenes = scenes });
    }

    /// <summary>
    /// Picks out log lines by their prefix, so other messages do not upset the counts in the tests.
    /// </summary>
    private static List<string> Warnings(World world) => world.Log.Lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_loading_scene_builds_the_stored_scene_in_the_background_and_gives_way_to_it()
    {
        using var world = Flow();
        world.Prefs.SetString(SceneNames.LoadSceneKey, SceneNames.Endless);
        world.BuildScene(SceneNames.LoadingScreen);

        // After one frame the load has started but the loading scene is still there to be
        // searched. The loader is kept in a variable so that its Load can be checked once the
        // scene has been replaced.
        world.Run(1);
        var loader = world.FindComponent<SceneLoad>()!;
        Assert.Equal(SceneNames.Endless, loader.Target);
        Assert.Equal(SceneNames.Endless, loader.Load!.SceneName);
        world.Run(5);

        Assert.Equal(SceneNames.Endless, world.CurrentScene);
        Assert.NotNull(world.Find(SceneNames.Endless));
        // The loading scene's object must be gone, which shows that the new scene replaced the old
        // one and was not added beside it.
        Assert.Null(world.Find(SceneNames.LoadingScreen));
        Assert.True(loader.Load.IsDone);
        Assert.Equal(SceneNames.Endless, world.Prefs.GetString(SceneNames.LoadSceneKey)); // it stays stored
        Assert.Empty(Warnings(world));
    }

    /// <summary>
    /// A null row leaves the key unset, and an empty name gets the same message. The other rows
    /// show that a name must match exactly: a missing letter, a path in front or a different case
    /// makes it unknown.
    /// </summary>
    [Theory]
    [InlineData(null, "no scene is stored")]
    [InlineData("", "no scene is stored")]
    [InlineData("Endles", "names no scene (\"Endles\")")]
    [InlineData("../MainMenu", "names no scene")]
    [InlineData("mainmenu", "names no scene")]
    public void A_missing_or_unknown_target_says_so_once_and_opens_the_main_menu(string? stored, string said)
    {
        using var world = Flow();
        if (stored != null) world.Prefs.SetString(SceneNames.LoadSceneKey, stored);
        world.BuildScene(SceneNames.LoadingScreen);
        world.Run(6);

        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        Assert.NotNull(world.Find(SceneNames.MainMenu));
        Assert.Equal(0, world.ExceptionCount);
        var warning = Assert.Single(Warnings(world));
        Assert.Contains(said, warning);

        // Back to the loading scene with the same bad value: the warning is not repeated, the menu opens again.
        world.LoadScene(SceneNames.LoadingScreen);
        world.Run(6);
        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        Assert.Single(Warnings(world));
    }

    [Fact]
    public void A_stored_number_instead_of_a_name_is_a_missing_target()
    {
        using var world = Flow();
        // The key is read as a string, so a number stored under it has to count as no name,
        // without an exception, and lead to the menu.
        world.Prefs.SetInt(SceneNames.LoadSceneKey, 2);
        world.BuildScene(SceneNames.LoadingScreen);
        world.Run(6);

        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Without_a_main_menu_to_fall_back_on_the_loading_scene_stays_and_says_why()
    {
        var scenes = new SceneRegistry().Add(SceneNames.LoadingScreen, w => w.Create(SceneNames.LoadingScreen).Add(new SceneLoad()));
        using var world = new World(new WorldOptions { Scenes = scenes });
        world.Prefs.SetString(SceneNames.LoadSceneKey, SceneNames.Endless);
        world.BuildScene(SceneNames.LoadingScreen);
        world.Run(6);

        Assert.Equal(SceneNames.LoadingScreen, world.CurrentScene);
        Assert.Equal(0, world.ExceptionCount);
        // Neither the stored scene nor the main menu is registered here, so this one visit is
        // expected to give two warnings.
        Assert.Equal(2, Warnings(world).Count);
    }

    [Theory]
    [InlineData(SceneNames.Endless, SceneNames.Endless)]
    [InlineData("Nowhere", "Start")]
    [InlineData("", "Start")]
    public void The_direct_loader_opens_its_scene_in_the_background_or_stays_where_it_is(string sceneName, string expected)
    {
        using var world = Flow();
        // Start joins the registry after the world has been created, which works as long as it is
        // there before BuildScene asks for it.
        world.Scenes.Add("Start", w => w.Create("Start").Add(new ChooseSceneLoader { sceneName = sceneName }));
        world.BuildScene("Start");
        world.Run(6);

        Assert.Equal(expected, world.CurrentScene);
        Assert.Equal(0, world.ExceptionCount);
        // A load that succeeds leaves no warning. Staying at Start gives exactly one, whether the
        // name is unknown or empty.
        Assert.Equal(expected == "Start" ? 1 : 0, Warnings(world).Count);
    }

    [Fact]
    public void The_frame_rate_asked_for_is_sixty_from_the_moment_the_object_is_created()
    {
        using var world = Worlds.New();
        // The rate is cleared first so that the 60 must come from the component. No frame is run
        // before the check, so it has to be set as soon as the component is added.
        world.Time.TargetFrameRate = 0;
        world.Create("Frame Rate").Add(new TargetFrameRate());

        Assert.Equal(60, world.Time.TargetFrameRate);
    }
}
