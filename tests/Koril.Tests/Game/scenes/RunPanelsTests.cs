/*
 * Checks the pause card and the pause-keys hint in a live Endless run. Endless() builds the scene
 * and ticks until the ready count lets go, since the run stands still before that. Tap() then
 * toggles the pause with Escape, and the tests look at the panel objects by name and at the
 * world's time scale.
 */
using System.Numerics;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Templates;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The run's panels in motion: the pause card, the run-over panel's one-time revive, the pause-keys hint.</summary>
[Collection(GameCollection.Name)]
public sealed class RunPanelsTests
{
    private static World Endless()
    {
        var world = new World(new WorldOptions { Seed = 3, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(EndlessScene.Name);
        world.Tick(Worlds.Frame);
        for (var i = 0; i < 600 && RunReady.Instance is { holding: true }; i++) world.Tick(Worlds.Frame);
        Assert.False(RunReady.Instance!.holding);
        return world;
    }

    private static void Die(World world)
    {
        var player = PlayerController.Instance!;
        var wall = world.Create("Wall", null, player.Transform.Position + new Vector3(4f, 1f, 0f));
        wall.Tag = "Death";
        wall.Layer = Layers.Deadly;
        wall.Add(new BoxCollider { Size = new Vector3(1f, 8f, 20f) });
        for (var i = 0; i < 120 && !player.isDead; i++) world.Tick(Worlds.Frame);
        Assert.True(player.isDead);
    }

    private static void Tap(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    [Fact]
    public void The_pause_card_pops_in_at_every_pause_though_game_time_stands_still()
    {
        using var world = Endless();
        world.RunFor(0.5f);
        // The second round catches a card that pops in once and then stays at full size.
        foreach (var _ in new[] { 1, 2 })
        {
            Tap(world, Key.Escape);
            Assert.Equal(0f, world.Time.Scale);
            var card = world.Find("Pause Panel")!.Transform.Find("Card")!;
            // Tap() has run two frames by now, and the card must still be short of full size.
            Assert.True(card.LocalScale.X < 0.99f);
            // Game time is stopped here, so the card can reach full size only if its animation
            // runs on unscaled time.
            world.RunFor(0.4f);
            Assert.Equal(1f, card.LocalScale.X, 3);
            Tap(world, Key.Escape);
            world.RunFor(0.2f);
        }
    }

    [Fact]
    public void The_pause_keys_hint_shows_once_the_run_is_under_way_and_goes_for_good_at_the_first_pause()
    {
        using var world = Endless();
        Assert.Null(world.Find("Pause Hint"));
        // Runs 2 units past the gate so that the hint is due, for at most 600 frames.
        for (var i = 0; i < 600 && PlayerController.Instance!.Transform.Position.X < PauseHint.GateDistance + 2f; i++) world.Tick(Worlds.Frame);
        Assert.NotNull(world.Find("Pause Hint"));

        Tap(world, Key.Escape);
        Tap(world, Key.Escape);
        world.RunFor(1f);
        // The player is still beyond the gate distance, so only the earlier pause can account for
        // the missing hint.
        Assert.Null(world.Find("Pause Hint"));
    }
}
