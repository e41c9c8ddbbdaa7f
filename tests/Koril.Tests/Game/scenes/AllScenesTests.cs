/*
 * Builds each scene the game's registry names in a fresh seeded world, runs it for 120 frames, and
 * fails on an exception or a logged warning or error.
 */
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class AllScenesTests
{
    /// <summary>
    /// The cases come from the registry itself, so a newly registered scene is tested without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameScenes.CreateRegistry().Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_and_runs_two_seconds_without_a_warning(string scene)
    {
        using var world = new World(new WorldOptions { Seed = 5, Scenes = GameScenes.CreateRegistry() });
        world.Prefs.SetString(Koril.Game.SceneNames.LoadSceneKey, Koril.Game.SceneNames.Endless); // what the loading scene opens
        world.BuildScene(scene);
        world.Run(120);

        Assert.Equal(0, world.ExceptionCount);
        var complaints = world.Log.Lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)).ToList();
        // Joining the lines puts the complaints themselves in the failure message.
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }
}
