/*
 * Checks that the object carrying the player's progress is built once per world and survives scene
 * changes. The tests call ProgressObjects.Ensure, from scene builders or directly, and compare the
 * static Instance references of GameInfoKoril and PlayGamesScript with what the world holds. Those
 * statics are not tied to one world, so one test builds a second world while the first still
 * exists.
 */
using Koril.Game.Persistence;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Persistence;

[Collection(GameCollection.Name)]
public sealed class ProgressObjectsTests
{

    private static int Count(World world, string name) => world.Objects.Count(o => o.Name == name);

    [Fact]
    public void Every_scene_asks_for_the_progress_and_one_object_carries_it_through_the_game()
    {
        // Both builders ask for the progress, so the three scene loads below call Ensure three
        // times, and the count of 1 shows that the later calls add nothing.
        var scenes = new SceneRegistry()
            .Add("A", w => ProgressObjects.Ensure(w))
            .Add("B", w => ProgressObjects.Ensure(w));
        using var world = new World(new WorldOptions { Scenes = scenes });
        world.BuildScene("A");
        world.Run(1);
        var record = GameInfoKoril.Instance!;
        var bridge = PlayGamesScript.Instance!;

        world.LoadScene("B");
        world.Run(1);
        world.LoadScene("A");
        world.Run(1);

        Assert.Equal(1, Count(world, ProgressObjects.Name));
        Assert.Same(record, GameInfoKoril.Instance);
        Assert.Same(bridge, PlayGamesScript.Instance);
        Assert.Same(record.Object, bridge.Object);
        Assert.Equal((ProgressObjects.MaxSkins, ProgressObjects.MaxModes, ProgressObjects.MaxHighs), (record.maxSkins, record.maxLevel, record.maxHigh));

        // Still the live record: a save goes through.
        record.theGold = 17;
        // Setting SandL to 1 asks for a save, which has reached Prefs after the one frame below;
        // the text starts with the gold and its separator A.
        record.SandL = 1;
        world.Run(1);
        Assert.StartsWith("17A", world.Prefs.GetString("Law"));
    }

    [Fact]
    public void A_record_left_over_from_another_world_does_not_count()
    {
        using var old = Worlds.New();
        ProgressObjects.Ensure(old);
        old.Run(1);

        // The first world is disposed only when the method ends, so its record still exists while
        // this one asks for its own.
        using var world = Worlds.New();
        var progress = ProgressObjects.Ensure(world);
        world.Run(1);

        Assert.Same(world, progress.World);
        Assert.Same(world, GameInfoKoril.Instance!.World);
        Assert.Same(world, PlayGamesScript.Instance!.World);
        Assert.Equal(1, Count(world, ProgressObjects.Name));
        Assert.Same(progress, ProgressObjects.Ensure(world));
    }
}
