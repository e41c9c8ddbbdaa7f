/*
 * Tests what the loading scene shows: a bar that follows the background load, the target's name in
 * words, and a tip that changes with each load. BuildLoading assembles the scene, with loader, bar
 * and tip on one root and their image and labels on children. The loader takes its target from the
 * preferences, so a test stores the name before building the scene. The number of the next tip is
 * kept in the preferences as well.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Scenes;
using SceneLoad = Koril.Game.Presentation.SceneLoad;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class LoadingBarTests
{
    /// <summary>
    /// Each capital after the first starts a new word in lower case, so TrackKitPreview gives
    /// "Track kit preview". An empty name gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("Endless", "Endless")]
    [InlineData("MainMenu", "Main menu")]
    [InlineData("LoadingScreen", "Loading screen")]
    [InlineData("TrackKitPreview", "Track kit preview")]
    [InlineData("", "")]
    public void A_scene_name_reads_as_words(string scene, string shown) => Assert.Equal(shown, LoadingBar.NiceName(scene));

    [Fact]
    public void The_bar_fills_with_the_load_names_its_target_and_never_shrinks()
    {
        // A target built in four chunks that reports a step back in the middle.
        var scenes = new SceneRegistry()
            .Add(SceneNames.MainMenu, w => Chunks(w))
            .Add(SceneNames.LoadingScreen, BuildLoading);
        using var world = new World(new WorldOptions { Scenes = scenes });
        world.LoadBudgetSeconds = 0; // a chunk a frame, so the bar is seen between them
        world.Prefs.SetString(SceneNames.LoadSceneKey, SceneNames.MainMenu);
        world.BuildScene(SceneNames.LoadingScreen);
        var bar = world.FindComponent<LoadingBar>()!;

        var fills = new List<float>();
        // The cap of 20 samples ends the loop if the load never finishes, so that case fails on
        // the scene assertion below and does not hang.
        while (world.CurrentScene == SceneNames.LoadingScreen && fills.Count < 20)
        {
            world.Run(1);
            // The frame just run may have switched scenes, and bar belongs to the loading scene,
            // so its fill is sampled only while that scene is current.
            if (world.CurrentScene == SceneNames.LoadingScreen) fills.Add(bar.fill!.FillAmount);
        }

        Assert.Equal(SceneNames.MainMenu, world.CurrentScene);
        Assert.Equal("Main menu", bar.targetText!.Text);
        // A bar that never moved would also pass the check for shrinking, so at least one sample
        // has to be well above zero.
        Assert.Contains(fills, f => f > 0.4f);
        for (var i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the bar went back from {fills[i - 1]} to {fills[i]}");

        // Each yield ends a chunk and reports progress. The values go 0.25, 0.5, 0.3, 0.75, so a
        // bar that copied them directly would drop at the third step and fail the comparison
        // above.
        static IEnumerable<float> Chunks(World w)
        {
            w.Create("Menu");
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.3f;
            yield return 0.75f;
        }
    }

    [Fact]
    public void Each_load_shows_the_next_tip_and_comes_round_again_after_the_last()
    {
        var scenes = new SceneRegistry().Add(SceneNames.MainMenu, w => w.Create("Menu")).Add(SceneNames.LoadingScreen, BuildLoading);
        using var world = new World(new WorldOptions { Scenes = scenes });
        world.Prefs.SetString(SceneNames.LoadSceneKey, SceneNames.MainMenu);

        var seen = new List<string>();
        // Four loads over three tips make the last one wrap round to "one". Each pass builds a new
        // LoadingTip in the same world, which carries on from the number in the preferences.
        for (var load = 0; load < 4; load++)
        {
            world.BuildScene(SceneNames.LoadingScreen);
            world.Run(1);
            seen.Add(world.FindComponent<LoadingTip>()!.tipText!.Text);
        }

        Assert.Equal(["one", "two", "three", "one"], seen);
    }

    /// <summary>
    /// The two extremes are where simple arithmetic breaks: int.MaxValue plus one overflows, and
    /// int.MinValue has no positive counterpart. The number written back must again be an index
    /// from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_stored_tip_number_out_of_range_still_picks_a_tip(int stored)
    {
        using var world = Worlds.New();
        world.Prefs.SetInt(LoadingTip.NextTipKey, stored);
        var label = world.Create("Tip").Add(new TextLabel());
        world.Create("Tips").Add(new LoadingTip { tips = ["one", "two", "three"], tipText = label });
        world.Run(1);

        Assert.Contains(label.Text, new[] { "one", "two", "three" });
        Assert.InRange(world.Prefs.GetInt(LoadingTip.NextTipKey), 0, 2);
    }

    private static void BuildLoading(World w)
    {
        // The image and labels are created first because the bar and the tip receive them through
        // their fields when they are added to the root.
        var root = w.Create(SceneNames.LoadingScreen);
        var fill = w.Create("Fill", root).Add(new UiImage());
        var target = w.Create("Target", root).Add(new TextLabel());
        var tip = w.Create("Tip", root).Add(new TextLabel());
        var loader = root.Add(new SceneLoad());
        root.Add(new LoadingBar { loader = loader, fill = fill, targetText = target });
        root.Add(new LoadingTip { tips = ["one", "two", "three"], tipText = tip });
    }
}
