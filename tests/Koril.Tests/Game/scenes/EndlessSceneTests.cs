/*
 * Plays a full endless run with a bot at the controls and checks distance, score, orbs and the end
 * of the run. The helper attaches the bot before the scene is built and ticks once before the test
 * reads the player singleton. One world then serves two phases: the bot plays for up to two
 * minutes, and after that it is switched off so that the run has to end.
 */
using Koril.Game;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Platform;
using Koril.Tests.Harness;
using Xunit.Abstractions;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters here because the player
/// and the score are reached through static instances.
/// </summary>
[Collection(GameCollection.Name)]
public class EndlessSceneTests(ITestOutputHelper output)
{
    private static World Endless(ulong seed, out RunBot bot)
    {
        var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
        bot = RunBot.Attach(world);
        world.BuildScene(EndlessScene.Name);
        world.Tick(Worlds.Frame);
        return world;
    }

    [Fact]
    public void The_bot_runs_two_minutes_scoring_by_distance_with_orbs_regenerating_and_a_death_ends_the_run()
    {
        using var world = Endless(seed: 11, out var bot);
        var player = PlayerController.Instance!;
        var startX = player.Transform.Position.X;
        var destroyer = world.FindWithTag(Tags.Destroyer)!;
        var mostMana = 0;
        var mostShuriken = 0;
        var frames = 0;
        while (frames < 120 * 60 && !player.isDead)
        {
            world.Tick(Worlds.Frame);
            frames++;
            mostMana = Math.Max(mostMana, player.manaOrb);
            mostShuriken = Math.Max(mostShuriken, player.shurikenOrb);
        }

        var travelled = player.Transform.Position.X - startX;
        output.WriteLine($"survived {frames / 60f:0.0} s, travelled {travelled:0}, score {Score.Instance!.score}, gestures {bot.gestures}");
        Assert.True(frames >= 60 * 60, $"the bot died after {frames / 60f:0.0} s");
        // The floor is 90% of 40 units per second: 60 s of play must cover more than 2160 units.
        Assert.True(travelled > 40f * frames / 60f * 0.9f, $"only {travelled} units in {frames / 60f} s");
        // One point per 2.5 units: 4000 units give 1600, so 1597 to 1640 passes.
        Assert.InRange(Score.Instance!.score, (int)(travelled / 2.5f) - 3, (int)(travelled / 2.5f) + 40);
        Assert.True(mostMana >= 1 && mostShuriken >= 1, "orbs never regenerated");

        // Hands off the controls: the next obstacle ends the run.
        bot.playing = false;
        for (var i = 0; i < 60 * 30 && !player.isDead; i++) world.Tick(Worlds.Frame);

        Assert.True(player.isDead);
        world.Run(5);
        Assert.True(player.target!.ActiveInHierarchy, "the end screen is not shown");
        Assert.False(destroyer.ActiveInHierarchy, "the track clearer still runs");
        Assert.False(player.generator!.ActiveInHierarchy);
        Assert.Equal(0, world.ExceptionCount);
    }
}
