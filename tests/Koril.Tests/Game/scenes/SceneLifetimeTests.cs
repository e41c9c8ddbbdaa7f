using Koril.Game.Persistence;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Tests.Harness;
using Xunit.Abstractions;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public sealed class SceneLifetimeTests(ITestOutputHelper output)
{
    private const int Rounds = 10;
    private const int FramesPerScene = 90;

    // A run scene's objects hold some 300 to 500 kB: a round that kept one scene alive would pass this in three rounds.
    private const double MemorySlack = 1 << 20;

    private static double Mean(List<int> values, Range range) => values.Take(range).Average();

    private static double Mean(List<long> values, Range range) => values.Take(range).Average();

    [Theory]
    [InlineData("Endless", "Backup")]
    [InlineData("Endless", "Gauntlet")]
    public void Loading_one_run_then_another_ten_times_leaves_no_static_on_a_destroyed_object_and_nothing_growing(string first, string second)
    {
        using var world = new World(new WorldOptions { Seed = 21, Scenes = GameScenes.CreateRegistry() });
        RunBot.Attach(world);
        var objects = new List<int>();
        var memory = new List<long>();
        var stale = new List<string>();

        for (var round = 0; round < Rounds; round++)
        {
            foreach (var scene in new[] { first, second })
            {
                world.LoadScene(scene);

                // Checked every frame: the frame of the load itself is when a singleton of the last scene would show.
                for (var f = 0; f < FramesPerScene; f++)
                {
                    world.Tick(Worlds.Frame);
                    foreach (var name in GameStatics.OnDestroyedObjects()) stale.Add($"round {round}, {scene} frame {f}: {name}");
                }
            }

            objects.Add(world.ObjectCount);
            memory.Add(GC.GetTotalMemory(forceFullCollection: true));
        }

        output.WriteLine("objects " + string.Join(", ", objects));
        output.WriteLine("memory " + string.Join(", ", memory.Select(m => m / 1024 + "k")));
        Assert.True(stale.Count == 0, string.Join("\n", stale.Take(20)));
        Assert.Equal(0, world.ExceptionCount);

        // Rounds differ by their random draws, so the first three are set against the last three, with room to spare.
        Assert.True(Mean(objects, ^3..) <= Mean(objects, ..3) * 1.2, "the object count grows from round to round");
        Assert.True(Mean(memory, ^3..) - Mean(memory, ..3) < MemorySlack, "managed memory grows from round to round");
    }

    [Fact]
    public void Ending_the_game_lets_go_of_every_static_the_progress_record_and_its_bridge_too()
    {
        var world = new World(new WorldOptions { Seed = 21, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene("Endless");
        world.Run(30);
        Assert.NotNull(GameInfoKoril.Instance);
        Assert.NotNull(PlayGamesScript.Instance);

        world.Dispose();

        Assert.Empty(GameStatics.OnSceneObjects());
        Assert.Null(GameInfoKoril.Instance);
        Assert.Null(PlayGamesScript.Instance);
    }
}
