/*
 * Follows the way from the menu through the loading scene into a run and back, and compares a run
 * reached that way with one opened directly. A typical test builds a world from the fixed seed,
 * presses a button at its centre and leaves the rest to RunUntil, which ticks until the wanted
 * scene is current and notes scenes and load progress on the way. The destination passes through
 * the loading scene in the preferences, under SceneNames.LoadSceneKey. Snapshot turns a world into
 * lines of text, so that two runs can be compared as lists.
 */
using System.Globalization;
using Koril.Game;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using SceneLoad = Koril.Game.Presentation.SceneLoad;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class FrontDoorFlowTests
{
    /// <summary>
    /// The comparisons between two worlds hold only when both start from the same seed.
    /// </summary>
    private const ulong Seed = 7;

    private static World NewWorld() => new(new WorldOptions { Seed = Seed, Scenes = GameScenes.CreateRegistry() });

    /// <summary>
    /// Filters by component as well as by name, since another object may carry the same name. First
    /// throws when there is no such button.
    /// </summary>
    private static UiButton ButtonNamed(World world, string name) =>
        world.Objects.First(o => o.Name == name && o.GetComponent<UiButton>() != null).GetComponent<UiButton>()!;

    // Runs frames until the scene is <paramref name="scene"/>, noting each scene entered and each load's progress.
    private static void RunUntil(World world, string scene, List<string> visited, List<List<float>> loads, int maxFrames = 900)
    {
        // Starts as null on each call, so a later call opens a new progress list and does not add
        // to the list of an earlier load.
        Platform.Scenes.SceneLoad? watched = null;
        for (var frame = 0; frame < maxFrames && world.CurrentScene != scene; frame++)
        {
            // Looked up before the tick, because the tick may change the scene and take the loader
            // away. The load itself is kept in watched, so its progress can still be read
            // afterwards.
            var loader = world.FindComponent<SceneLoad>();
            if (loader?.Load is { } load && !ReferenceEquals(load, watched))
            {
                watched = load;
                loads.Add(new List<float>());
            }

            world.Tick(Worlds.Frame);
            if (watched != null) loads[^1].Add(watched.Progress);
            // Needs at least one entry in visited, which is why callers start the list with the
            // scene they are in. Staying in a scene adds nothing.
            if (visited[^1] != world.CurrentScene) visited.Add(world.CurrentScene!);
        }

        // Running out of frames ends the loop quietly; this is where a load that never arrives
        // fails. The default of 900 frames is 15 s at 60 frames a second.
        Assert.Equal(scene, world.CurrentScene);
    }

    // Every active object's name and place, in the world's order: the track, its pieces, the character, the HUD.
    private static List<string> Snapshot(World world) => world.Objects
        .Where(o => o.ActiveInHierarchy)
        .Select(o => string.Create(CultureInfo.InvariantCulture, $"{o.Name} {o.Transform.Position.X:0.000} {o.Transform.Position.Y:0.000} {o.Transform.Position.Z:0.000}"))
        .ToList();

    [Fact]
    public void Menu_to_a_run_and_back_passes_the_loading_scene_each_way_and_no_load_ever_goes_back()
    {
        using var world = NewWorld();
        world.BuildScene(SceneNames.MainMenu);
        world.Run(2);
        var visited = new List<string> { SceneNames.MainMenu };
        var loads = new List<List<float>>();

        world.Press(UiScenes.CenterOf(world, ButtonNamed(world, "Play")));
        RunUntil(world, SceneNames.Endless, visited, loads);
        world.Run(60);

        // The pause panel's way home: paused, the run still leaves, and the menu comes up running.
        world.FindComponent<PauseToggle>()!.Pause();
        Assert.Equal(0f, world.Time.Scale);
        // Calls the loader directly on an object made for the purpose, without a press on the
        // pause panel. The time scale is 0 at this point, so the way home must not wait on scaled
        // time.
        world.Create("Main Menu Button").Add(new LoadScene()).SceneLoader(0f);
        RunUntil(world, SceneNames.MainMenu, visited, loads);

        Assert.Equal([SceneNames.MainMenu, SceneNames.LoadingScreen, SceneNames.Endless, SceneNames.LoadingScreen, SceneNames.MainMenu], visited);
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal(2, loads.Count);
        foreach (var progress in loads)
        {
            for (var i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], $"the load went back from {progress[i - 1]} to {progress[i]}");
            // The last value is read after the tick that entered the scene, so a finished load has
            // to stand at exactly 1.
            Assert.Equal(1f, progress[^1]);
        }

        Assert.Equal(0, world.ExceptionCount);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_run_reached_through_the_menu_and_the_loading_scene_is_built_as_the_run_opened_directly()
    {
        List<string> direct;
        using (var world = NewWorld())
        {
            world.BuildScene(SceneNames.Endless);
            // Taken straight after the build, without a tick, to match the flow below, where
            // RunUntil stops on the very tick that enters the run.
            direct = Snapshot(world);
        }

        using var flow = NewWorld();
        flow.BuildScene(SceneNames.MainMenu);
        flow.Run(30);
        flow.Press(UiScenes.CenterOf(flow, ButtonNamed(flow, "Play")));
        RunUntil(flow, SceneNames.Endless, [SceneNames.MainMenu], []);

        // Same objects in the same order at the same places, the pooled scenery and its variety included.
        Assert.Equal(direct, Snapshot(flow));
    }

    // Ten seconds of the bot's play, the menu and the loading scene before it or not: neither may draw from the
    // world's random source, or the same seed would lay another track. One world at a time, as the game's
    // singletons are statics.
    [Fact]
    public void The_run_reached_through_the_menu_plays_as_the_run_opened_directly()
    {
        float flowDraw;
        List<string> flowEnd;
        int flowScore;
        using (var flow = NewWorld())
        {
            flow.BuildScene(SceneNames.MainMenu);
            flow.Run(30);
            flow.Press(UiScenes.CenterOf(flow, ButtonNamed(flow, "Play")));
            RunUntil(flow, SceneNames.Endless, [SceneNames.MainMenu], []);
            // One draw shows how far the random source has advanced. The direct world makes the
            // same draw at the same point, so both bots start with the source in the same state.
            flowDraw = flow.Random.Value;
            GameScenes.AttachBot(flow);
            flow.Run(600);
            (flowEnd, flowScore) = (Snapshot(flow), flow.FindComponent<Koril.Game.Run.Score>()!.score);
        }

        using var direct = NewWorld();
        direct.BuildScene(SceneNames.Endless);
        Assert.Equal(direct.Random.Value, flowDraw);
        GameScenes.AttachBot(direct);
        direct.Run(600);

        Assert.Equal(Snapshot(direct), flowEnd);
        Assert.Equal(direct.FindComponent<Koril.Game.Run.Score>()!.score, flowScore);
        // Guards against an empty match: two runs in which the bot hardly moved would also be
        // equal.
        Assert.True(flowScore > 50, $"the bot only scored {flowScore}");
    }

    [Theory]
    [InlineData(SceneNames.Endless)]
    [InlineData("Backup")]
    public void A_run_built_through_the_loading_scene_has_its_side_scenery_from_the_start(string scene)
    {
        using var world = NewWorld();
        // Writes the destination key by hand, as a menu press would, and so enters the loading
        // scene without the menu.
        world.Prefs.SetString(SceneNames.LoadSceneKey, scene);
        world.BuildScene(SceneNames.LoadingScreen);
        RunUntil(world, scene, [SceneNames.LoadingScreen], []);
        world.RunFor(2f);

        var x = world.Find("Player")!.Transform.Position.X;
        foreach (var side in new[] { "Scenery Left", "Scenery Right" })
        {
            // Adds up the width of the strips within the 150 units ahead, clipped to that stretch.
            // A strip from x - 10 to x + 40 counts as 40, and one wholly behind the character is
            // filtered out.
            var covered = world.Objects
                .Where(o => o.ActiveInHierarchy && o.Parent?.Name == side && o.GetComponent<MeshRenderer>() != null)
                .Select(o => o.GetComponent<MeshRenderer>()!.WorldBounds)
                .Where(b => b.Max.X > x && b.Min.X < x + 150f)
                .Sum(b => Math.Min(b.Max.X, x + 150f) - Math.Max(b.Min.X, x));
            Assert.True(covered > 140f, $"{side}: only {covered:0} of the 150 units ahead have scenery");
        }

        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("doesnt exist", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_other_mode_shows_its_highscore_and_goes_through_the_loading_scene()
    {
        using var world = NewWorld();
        world.BuildScene(SceneNames.MainMenu);
        // The scores are set after the menu is built but before the two frames run, so the labels
        // have to pick them up by then.
        GameInfoKoril.Instance!.theHigh[ModeIndices.Backup] = 812;
        GameInfoKoril.Instance.theHigh[ModeIndices.Gauntlet] = 45;
        GameInfoKoril.Instance.theLevel[ModeIndices.Gauntlet] = 1; // opened on an earlier day
        world.Run(2);

        Assert.Equal("Best 812", ButtonNamed(world, "Backup").Object.FindChild("Best")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Best 45", ButtonNamed(world, "Gauntlet").Object.FindChild("Best")!.GetComponent<TextLabel>()!.Text);

        var visited = new List<string> { SceneNames.MainMenu };
        world.Press(UiScenes.CenterOf(world, ButtonNamed(world, "Gauntlet")));
        Assert.Equal("Gauntlet", world.Prefs.GetString(SceneNames.LoadSceneKey));
        RunUntil(world, "Gauntlet", visited, []);
        Assert.Equal([SceneNames.MainMenu, SceneNames.LoadingScreen, "Gauntlet"], visited);
    }

    [Fact]
    public void Tutorial_is_greyed_out_and_does_nothing_until_there_is_a_tutorial_scene()
    {
        // A registry with just the menu and the loading scene, so the tutorial is certain to be
        // missing whatever the full registry holds.
        var withoutTutorial = new Platform.Scenes.SceneRegistry()
            .Add(SceneNames.MainMenu, Koril.Game.Scenes.Menu.MainMenuScene.Build)
            .Add(SceneNames.LoadingScreen, Koril.Game.Scenes.Loading.LoadingScreenScene.Build);
        using var world = new World(new WorldOptions { Seed = Seed, Scenes = withoutTutorial });
        world.BuildScene(SceneNames.MainMenu);
        world.Run(2);
        var tutorial = ButtonNamed(world, "Tutorial");
        Assert.False(tutorial.Interactable);
        world.Press(UiScenes.CenterOf(world, tutorial));
        world.Run(60);
        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        // The press must not even leave a destination behind, or a later visit to the loading
        // scene could head for a scene that does not exist.
        Assert.False(world.Prefs.HasKey(SceneNames.LoadSceneKey));

        using var later = NewWorld();
        // Registered before the menu is built, so the button finds the scene when its state is
        // decided. One object is enough for a destination.
        later.Scenes.Add(SceneNames.Tutorial, w => w.Create("Lesson"));
        later.BuildScene(SceneNames.MainMenu);
        later.Run(2);
        var open = ButtonNamed(later, "Tutorial");
        Assert.True(open.Interactable);
        later.Press(UiScenes.CenterOf(later, open));
        RunUntil(later, SceneNames.Tutorial, [SceneNames.MainMenu], []);
    }
}
