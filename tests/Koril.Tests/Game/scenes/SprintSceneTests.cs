/*
 * Builds the Sprint scene from the game's scene registry in a seeded world, steps time by hand and
 * reads back positions, components and log lines. Each test gets its own world from Sprint and
 * disposes of it at the end. Complaints filters the log down to warnings and errors, and that list
 * must be empty when a test ends.
 */
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Modes;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The Sprint mode from the scene registry: its plainer character, its pacer, and a few seconds of play.</summary>
[Collection(GameCollection.Name)]
public class SprintSceneTests
{
    private static World Sprint()
    {
        var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(SprintScene.Name);
        return world;
    }

    /// <summary>
    /// Matches on how a line begins, so a line that merely mentions an error further on is not
    /// counted.
    /// </summary>
    private static List<string> Complaints(World world) =>
        world.Log.Lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Sprint_runs_the_plainer_character_for_a_few_seconds_without_a_complaint()
    {
        using var world = Sprint();
        var player = world.Find("Player")!;
        Assert.NotNull(player.GetComponent<playerSystem>());
        Assert.Null(player.GetComponent<PlayerController>());
        // Searches the whole world, so a PlayerController on some object other than the player
        // fails here too.
        Assert.Null(world.FindComponent<PlayerController>());
        var start = player.Transform.Position.X;

        // The six seconds include the count at the start, so the 40 units have to be covered in
        // less time than that.
        world.RunFor(6f);

        Assert.True(player.Transform.Position.X > start + 40f, $"the ninja only got from {start:0} to {player.Transform.Position.X:0}");
        Assert.Empty(Complaints(world));
    }

    [Fact]
    public void The_pacer_surges_ahead_while_up_is_held_and_stands_still_otherwise()
    {
        using var world = Sprint();
        world.RunFor(4f); // past the count at the start
        var pacer = world.Find(SprintScene.PacerName)!;
        Assert.NotNull(pacer.GetComponent<targetControll>());
        pacer.GetComponent<PacerLeash>()!.Remove(); // its own moves only, not the leash's returns
        var rest = pacer.Transform.Position.X;
        world.RunFor(0.5f);
        Assert.Equal(rest, pacer.Transform.Position.X, 1);

        // The key counts as held until KeyReleased, so it is down for the whole half second; 3
        // units in that time means more than 6 units a second.
        world.Input.KeyPressed(Key.Up);
        world.RunFor(0.5f);
        world.Input.KeyReleased(Key.Up);
        Assert.True(pacer.Transform.Position.X > rest + 3f, $"the pacer only moved from {rest:0.0} to {pacer.Transform.Position.X:0.0}");
        Assert.Empty(Complaints(world));
    }

    [Fact]
    public void A_pacer_the_run_leaves_behind_comes_back_ahead_to_be_chased_again()
    {
        using var world = Sprint();
        world.RunFor(4f);
        var pacer = world.Find(SprintScene.PacerName)!;
        var runner = world.FindComponent<playerSystem>()!.Transform;

        // Never pushed on, the pacer is soon behind the ninja; each time it is, it is put back in front.
        for (var i = 0; i < 60 * 8; i++)
        {
            world.Tick(Worlds.Frame);
            // Checked after each of the 480 ticks, so even one frame too far behind fails: with
            // the runner at 100 the pacer must be beyond 87.
            Assert.True(pacer.Transform.Position.X > runner.Position.X - 13f, $"the pacer was left {runner.Position.X - pacer.Transform.Position.X:0.0} m behind");
        }

        // Without this the loop would also pass if the pacer had never needed putting back.
        Assert.True(pacer.GetComponent<PacerLeash>()!.returns > 0);
        Assert.True(pacer.Transform.Position.Y > -1f, "the pacer fell off the track");
        Assert.Empty(Complaints(world));
    }
}
