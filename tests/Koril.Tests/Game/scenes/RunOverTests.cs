/*
 * Plays an Endless run to its death and checks what happens to the score, the gold, the stored
 * save and the pause key around the run-over panel. A test gets its world from Endless(), which
 * returns once the ready count has let go. All but the tap test then call Die() and work the panel
 * through Button() and Label(), which look objects up by name. Results are read from static
 * singletons such as Score and GoldManager and from the "Law" string in the prefs. As those
 * statics are shared by the whole process, the class sits in GameCollection, whose tests do not
 * run in parallel with each other.
 */
using System.Numerics;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The end of an Endless run as a player meets it: the run-over panel, its buttons, pausing and leaving.</summary>
[Collection(GameCollection.Name)]
public sealed class RunOverTests
{
    [Fact]
    public void A_new_highscore_is_stored_when_the_run_over_panel_appears_without_a_press()
    {
        using var world = Endless();
        // A second of running earns a score above zero, so the equality below cannot pass as zero
        // against zero.
        world.RunFor(1f);
        Die(world);
        world.Run(2);

        var score = Score.Instance!.score;
        Assert.True(score > 0);
        Assert.Equal(score, GameInfoKoril.Instance!.theHigh[ModeIndices.Endless]);
        // A score of 40 is looked for as "A40|": the marks on both sides keep 140 or 401 from
        // matching.
        Assert.Contains("A" + score + "|", world.Prefs.GetString("Law"));

        // "Retry" keeps it.
        Button(world, "Retry").Click();
        world.Run(2);
        Assert.Equal(score, GameInfoKoril.Instance!.theHigh[ModeIndices.Endless]);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_second_death_after_a_revive_stores_the_higher_score_too()
    {
        using var world = Endless();
        // Half a second before the first death against three seconds after the revive makes the
        // second score the strictly higher one.
        world.RunFor(0.5f);
        Die(world);
        world.Run(2);
        var first = GameInfoKoril.Instance!.theHigh[ModeIndices.Endless];

        Button(world, "Revive").Click();
        world.RunFor(3f);
        Die(world);
        world.Run(2);

        Assert.True(Score.Instance!.score > first);
        Assert.Equal(Score.Instance!.score, GameInfoKoril.Instance!.theHigh[ModeIndices.Endless]);
    }

    [Fact]
    public void The_panel_leaves_the_runs_gold_for_doubling_and_retry_puts_it_in_the_purse()
    {
        using var world = Endless();
        GoldManager.Instance!.goldEarned = 25;
        Die(world);
        world.RunFor(2f);
        // Two seconds with the panel up must not bank the gold, or there would be nothing left to
        // double.
        Assert.Equal(0, GameInfoKoril.Instance!.theGold);

        // Doubling turns 25 into 50 but leaves it with the run; Retry then moves the 50 to the
        // purse, writes it at the front of the save and zeroes the run's gold.
        Button(world, "Double Gold").Click();
        Button(world, "Retry").Click();
        world.Run(2);

        Assert.Equal(50, GameInfoKoril.Instance!.theGold);
        Assert.StartsWith("50A", world.Prefs.GetString("Law"));
        Assert.Equal(0, GoldManager.Instance!.goldEarned);
    }

    [Fact]
    public void Quitting_puts_the_runs_gold_in_the_purse_and_on_disk()
    {
        using var world = Endless();
        GoldManager.Instance!.goldEarned = 31;
        Die(world);
        world.Run(2);

        // Disposing the world stands for quitting. The using disposes it once more at the end of
        // the test, so a second Dispose has to be harmless, and the prefs stay readable
        // afterwards.
        world.Dispose();

        Assert.StartsWith("31A", world.Prefs.GetString("Law"));
    }

    [Fact]
    public void Gold_collected_by_the_button_is_not_paid_again_on_leaving()
    {
        using var world = Endless();
        GoldManager.Instance!.goldEarned = 12;
        Die(world);
        // Clicked with no frame run after Die(), so the button has to be there as soon as the
        // death is registered.
        Button(world, "Collect Gold").Click();
        world.Run(3);
        Button(world, "Retry").Click();
        world.Run(2);

        // Paying again on Retry would give 24.
        Assert.Equal(12, GameInfoKoril.Instance!.theGold);
    }

    [Fact]
    public void The_run_over_panels_purse_counts_the_runs_gold_the_hud_shows()
    {
        using var world = Endless();
        GameInfoKoril.Instance!.theGold = 100;
        GoldManager.Instance!.goldEarned = 12;
        Die(world);
        world.Run(2);

        Assert.Equal("x12", Label(world, "GoldText"));
        // The purse label is a sum, 100 stored plus the run's 12; doubling makes it 100 + 24 =
        // 124.
        Assert.Equal("x112", Label(world, "PurseText"));

        Button(world, "Double Gold").Click();
        world.Run(1);
        Assert.Equal("x124", Label(world, "PurseText"));

        Button(world, "Collect Gold").Click();
        // Collecting only moves the 24 from the run to the purse, so the sum must still read 124
        // when the transfer is done; counting it on both sides would show 148.
        world.RunFor(4f);
        Assert.Equal("x124", Label(world, "PurseText"));
    }

    [Fact]
    public void Pause_does_not_open_over_the_run_over_panel()
    {
        using var world = Endless();
        Die(world);
        world.Run(2);

        Press(world, Key.Escape);

        Assert.True(world.Find("End Panel")!.ActiveInHierarchy);
        Assert.Null(world.Find("Pause Panel"));
        // A pause sets the time scale to 0, so 1 shows that the key did not stop the game behind
        // the panel either.
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void Die_escape_retry_and_escape_twice_leaves_a_running_game()
    {
        using var world = Endless();
        Die(world);
        world.Run(2);
        // This Escape must leave nothing behind: a pause remembered here would turn the two
        // presses after the retry the wrong way round.
        Press(world, Key.Escape);
        Button(world, "Retry").Click();
        world.Run(2);
        // Retry begins a new run with its own ready count, which has to end before Escape is
        // tried.
        WaitOutTheCount(world);

        Press(world, Key.Escape);
        Assert.NotNull(world.Find("Pause Panel"));
        Press(world, Key.Escape);

        Assert.Null(world.Find("Pause Panel"));
        Assert.Equal(1f, world.Time.Scale);
        var x = PlayerController.Instance!.Transform.Position.X;
        world.RunFor(0.5f);
        // More than 10 units in half a second means over 20 units a second, so the player is
        // really running and not just unpaused.
        Assert.True(PlayerController.Instance!.Transform.Position.X > x + 10f);
    }

    [Fact]
    public void The_row_captions_step_aside_while_the_run_over_panel_is_up_and_come_back_on_revive()
    {
        using var world = Endless();
        Assert.NotNull(world.Find("Mana Caption"));
        Assert.NotNull(world.Find("Shuriken Caption"));

        Die(world);
        world.Run(2);
        Assert.Null(world.Find("Mana Caption"));
        Assert.Null(world.Find("Shuriken Caption"));

        Button(world, "Revive").Click();
        world.Run(2);
        Assert.Equal("Dash", Label(world, "Mana Caption"));
        Assert.Equal("Shuriken", Label(world, "Shuriken Caption"));
    }

    [Fact]
    public void A_tap_at_the_start_of_a_run_sounds_not_ready_and_shakes_the_empty_shuriken_row()
    {
        using var world = Endless();
        var row = world.Find("Shuriken Row")!.GetComponent<UiRect>()!;
        // Taken before the tap, because the shake moves this same position.
        var home = row.AnchoredPosition;
        world.Screen.SetSize(1280, 720);

        world.Press(new Vector2(640f, 300f));

        Assert.Equal(1, world.Audio.CountPlayed("NotReady"));
        Assert.NotEqual(home, row.AnchoredPosition);
        world.RunFor(1f);
        // Compared exactly: a shake that ended slightly off would let the row drift a little with
        // each tap.
        Assert.Equal(home, row.AnchoredPosition);
        Assert.Equal(0, world.ExceptionCount);
    }

    // Rewarded videos always fill and are watched to the end: the panel's Revive and Double Gold pay at once.
    private static World Endless()
    {
        var log = Koril.Platform.Diagnostics.Log.InMemory();
        var services = Koril.Platform.Services.GameServicesSet.Offline(log) with { AdNetwork = new FakeAdNetwork() };
        var world = new World(new WorldOptions { Seed = 3, Log = log, Scenes = GameScenes.CreateRegistry(), Services = services });
        world.BuildScene(EndlessScene.Name);
        world.Tick(Worlds.Frame);
        WaitOutTheCount(world);
        return world;
    }

    // A run scene holds still for its ready moment; these runs start where it lets go.
    private static void WaitOutTheCount(World world)
    {
        // Gives up after 600 frames, so a count that never ends fails the assertion instead of
        // hanging the test. The scene needs one tick before this call: with no Instance the loop
        // ends at once and the next line throws.
        for (var i = 0; i < 600 && RunReady.Instance is { holding: true }; i++) world.Tick(Worlds.Frame);
        Assert.False(RunReady.Instance!.holding);
    }

    // A wall across the lanes a few units ahead; the run ends on it within a few frames.
    private static void Die(World world)
    {
        var player = PlayerController.Instance!;
        var wall = world.Create("Wall", null, player.Transform.Position + new Vector3(4f, 1f, 0f));
        wall.Tag = "Death";
        wall.Layer = Layers.Deadly;
        wall.Add(new BoxCollider { Size = new Vector3(1f, 8f, 20f) });
        // The player has to run into the wall by itself, so time must be moving; after 120 frames
        // without a hit the assertion fails.
        for (var i = 0; i < 120 && !player.isDead; i++) world.Tick(Worlds.Frame);
        Assert.True(player.isDead);
        // Removed so that a revived player does not die on the same wall again.
        world.Destroy(wall);
    }

    private static UiButton Button(World world, string name) => world.Find(name)!.GetComponent<UiButton>()!;

    private static string Label(World world, string name) => world.Find(name)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }
}
