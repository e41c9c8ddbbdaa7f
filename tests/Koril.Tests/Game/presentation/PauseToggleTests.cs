/*
 * Tests the pause switch: one key stroke stops the clock and opens the panel, and the next brings
 * back the earlier time scale and closes it. Press sends a whole stroke through the world's input,
 * while other tests call Pause and Resume directly to try repeated calls and a clock that was
 * already stopped.
 */
using Koril.Game.Presentation;
using Koril.Platform.Input;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class PauseToggleTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void A_key_pauses_the_game_and_the_same_key_carries_on_at_the_old_time_scale(Key key)
    {
        using var world = Worlds.New();
        var panel = world.Create("Pause Panel");
        var pause = world.Create("HUD").Add(new PauseToggle { panel = panel });
        // A scale of 0.5 is neither the paused 0 nor the normal 1, so finding it again after the
        // pause proves that it was remembered.
        world.Time.Scale = 0.5f;
        world.Run(2);
        // The panel was created active, so the toggle itself must have hidden it by now.
        Assert.False(panel.ActiveSelf);

        Press(world, key);
        Assert.True(pause.paused);
        Assert.Equal(0f, world.Time.Scale);
        Assert.True(panel.ActiveSelf);
        var frozen = world.Time.Elapsed;
        world.Run(30);
        Assert.Equal(frozen, world.Time.Elapsed);

        Press(world, key);
        Assert.False(pause.paused);
        Assert.Equal(0.5f, world.Time.Scale);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Resume_does_nothing_unless_paused()
    {
        using var world = Worlds.New();
        var pause = world.Create("HUD").Add(new PauseToggle());
        world.Run(1);
        pause.Resume();
        Assert.Equal(1f, world.Time.Scale);
        pause.Pause();
        // Pauses do not add up: after two calls a single Resume is enough to return to 1.
        pause.Pause();
        pause.Resume();
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void Resuming_never_brings_back_a_stopped_clock()
    {
        var world = Worlds.New();
        var pause = world.Create("HUD").Add(new PauseToggle());
        world.Run(1);
        // With the clock at 0 before the pause, restoring the old scale would leave the game
        // frozen, so Resume has to fall back to 1.
        world.Time.Scale = 0f;

        pause.Pause();
        pause.Resume();

        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void No_pause_opens_while_the_run_over_panel_is_up()
    {
        var world = Worlds.New();
        var panel = world.Create("Pause Panel");
        var runOver = world.Create("End Panel");
        var pause = world.Create("HUD").Add(new PauseToggle { panel = panel, runOver = runOver });
        world.Run(1);

        // The End Panel is active from its creation, so this stroke is refused and the scale stays
        // at 1. Once that panel is hidden, the same key pauses.
        Press(world, Key.Escape);
        Assert.False(pause.paused);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, world.Time.Scale);

        runOver.SetActive(false);
        Press(world, Key.Escape);
        Assert.True(pause.paused);
    }

    private static void Press(Koril.Platform.World world, Key key)
    {
        // Press and release get a tick each, so pressing the same key again counts as a new stroke
        // and not as one long hold. Input is still read at scale 0, which lets a second stroke
        // resume the game.
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }
}
