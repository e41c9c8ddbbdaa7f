/*
 * Checks what a player gets from ads around a run: revival, doubled gold, and the card between
 * runs, also when an ad is closed early or never loads. Run builds a world on a house ad network,
 * Die or DieInSprint ends the run, and Press works the buttons on the panel. Simulated time moves
 * only with the world's frames while the network works beside it, so Settle must bring the two
 * together before a result is checked. The network belongs to the test and is declared before the
 * world, so it is disposed after it.
 */
using System.Numerics;
using Koril.Game.Economy;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Modes;
using Koril.Game.Scenes.Templates;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Physics;
using Koril.Platform.Services;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The run's ads as a player meets them, with the house network and its ad screen: loads settle at once, clips run their 15 s.</summary>
[Collection(GameCollection.Name)]
public sealed class RunAdsTests
{
    /// <summary>
    /// The longest Settle waits for the network to go quiet, counted apart from the simulated
    /// seconds. Running out of it fails the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void Die_watch_the_clip_to_the_end_revive_finish_the_run_and_be_offered_double_gold_next_time()
    {
        using var network = Instant();
        using var world = Run(network, EndlessScene.Name);
        // Gives the run some gold, so that doubling it later is a visible change.
        GoldManager.Instance!.goldEarned = 8;
        Die(world);

        Press(world, "Revive");
        Assert.True(Screen(world).ActiveInHierarchy);
        // Stops a second short of the clip's 15, where the player must still be dead. The 1.2 s
        // that follow bring it to 15.2 s, just past the end.
        world.RunFor(14f);
        Assert.True(PlayerController.Instance!.isDead);
        Assert.StartsWith(AdScreen.RewardIn, Label(world, "Countdown"));

        world.RunFor(1.2f);
        Settle(world, network);
        Assert.False(Screen(world).ActiveInHierarchy);
        var player = PlayerController.Instance!;
        Assert.False(player.isDead);
        Assert.Null(world.Find("Revive"));
        var x = player.Transform.Position.X;
        world.RunFor(1f);
        // Being alive is not enough: the revived character must also be running, and cover more
        // than 20 units in a second.
        Assert.True(player.Transform.Position.X > x + 20f);

        // The second death ends the run: no revive left to offer, the doubling still there.
        Die(world);
        Assert.Null(world.Find("Revive"));
        var doubleGold = world.Find("Double Gold")!.GetComponent<UiButton>()!;
        Assert.True(doubleGold.Interactable);
        // Read after the second death, because the revived run may have changed the gold from the
        // 8 set at the start.
        var gold = GoldManager.Instance!.goldEarned;
        Press(world, "Double Gold");
        world.RunFor(15.2f);
        Settle(world, network);
        Assert.Equal(2 * gold, GoldManager.Instance!.goldEarned);
        Assert.Null(world.Find("Double Gold"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_clip_closed_early_revives_no_one_and_the_revive_is_still_offered()
    {
        using var network = Instant();
        using var world = Run(network, EndlessScene.Name);
        Die(world);

        Press(world, "Revive");
        world.RunFor(3f);
        Press(world, "Close Ad");
        Settle(world, network);

        Assert.False(Screen(world).ActiveInHierarchy);
        Assert.True(PlayerController.Instance!.isDead);
        // The unfinished clip does not use up the revive, whereas a clip watched to the end
        // removes the button.
        Assert.NotNull(world.Find("Revive"));
        Assert.True(world.Find("End Panel")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(AdFault.NoFill)]
    [InlineData(AdFault.LoadFailure)]
    [InlineData(AdFault.SlowLoad)]
    public void With_no_clip_to_show_the_panel_says_No_Connection_and_the_game_goes_on(AdFault fault)
    {
        // Stands for a load that hangs: the task stays open until the test sets its result.
        var gate = new TaskCompletionSource();
        // A slow load never ends in this test; the others end at once.
        using var network = new HouseAdNetwork(Log.InMemory(), new HouseAdOptions { Fault = fault, Delay = (s, _) => fault == AdFault.SlowLoad ? gate.Task : Task.CompletedTask });
        using var world = Run(network, EndlessScene.Name);
        GoldManager.Instance!.goldEarned = 5;
        Die(world);

        Press(world, "Revive");
        Press(world, "Double Gold");
        // With a slow load the network would not go quiet, so waiting for it would fail the test.
        // Only the four frames are run then.
        Settle(world, network, waitForQuiet: fault != AdFault.SlowLoad);

        Assert.Equal(AdManager.NoConnection, Label(world, "Revive/No Connection"));
        Assert.Equal(AdManager.NoConnection, Label(world, "Double Gold/No Connection"));
        Assert.False(Screen(world).ActiveInHierarchy);
        Assert.Equal(5, GoldManager.Instance!.goldEarned);

        // The failed ads must not block the way out, so a retry has to reach a living character in
        // the same scene.
        Press(world, "Retry");
        world.Run(3);
        Assert.Equal(EndlessScene.Name, world.CurrentScene);
        Assert.False(PlayerController.Instance!.isDead);
        Assert.Equal(0, world.ExceptionCount);
        // Ends any load still waiting on the gate before the network is disposed at the end of the
        // test.
        gate.SetResult();
    }

    [Fact]
    public void Sprint_offers_double_gold_and_no_revive()
    {
        using var network = Instant();
        using var world = Run(network, SprintScene.Name);
        GoldManager.Instance!.goldEarned = 3;
        DieInSprint(world);

        Assert.Null(world.Find("Revive"));
        var gold = GoldManager.Instance!.goldEarned;
        Press(world, "Double Gold");
        world.RunFor(15.2f);
        Settle(world, network);
        Assert.Equal(2 * gold, GoldManager.Instance!.goldEarned);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void The_fifth_counted_run_brings_an_interstitial_between_runs_and_the_next_run_waits_for_it()
    {
        using var network = Instant();
        using var world = Run(network, EndlessScene.Name);
        // Four runs are already counted, so leaving this one makes it the fifth.
        world.Prefs.SetInt(AdManager.AdCounterKey, 4);
        Die(world);
        // Kept to tell the old scene from a new one: as long as Find returns this same object, the
        // run has not been restarted.
        var panel = world.Find("End Panel")!;

        Press(world, "Retry");
        Settle(world, network);
        Assert.Equal(5, world.Prefs.GetInt(AdManager.AdCounterKey));
        Assert.True(Screen(world).ActiveInHierarchy);
        Assert.StartsWith(AdScreen.ClosesIn, Label(world, "Countdown"));
        Assert.Same(panel, world.Find("End Panel"));

        // The card closes on its own; then, once the network has told of the close, the run starts again.
        world.RunFor(5.2f);
        Settle(world, network);
        Assert.False(Screen(world).ActiveInHierarchy);
        // After a restart there may be no end panel to find, so the score label stands in. Finding
        // the old panel would still fail the check.
        Assert.NotSame(panel, world.Find("End Panel") ?? world.Find("Score"));
        Assert.False(PlayerController.Instance!.isDead);

        // No card during the run; the next way out brings one again.
        world.RunFor(2f);
        Assert.False(Screen(world).ActiveInHierarchy);
        Die(world);
        Press(world, "Main Menu");
        Settle(world, network);
        Assert.True(Screen(world).ActiveInHierarchy);
        // The counter still reads 5 after the second card, so the check is that it does not climb
        // past the fifth run.
        Assert.Equal(5, world.Prefs.GetInt(AdManager.AdCounterKey));
    }

    [Fact]
    public void A_card_that_never_loads_holds_the_way_out_only_a_moment()
    {
        var gate = new TaskCompletionSource();
        // Only delays above 5 hang on the gate and shorter ones end at once, so the fault's long
        // wait is held while other work goes through.
        using var network = new HouseAdNetwork(Log.InMemory(), new HouseAdOptions { Delay = (s, _) => s > 5 ? gate.Task : Task.CompletedTask, Fault = AdFault.SlowLoad });
        using var world = Run(network, EndlessScene.Name);
        // Starts with the count already at 5, so that this way out wants a card.
        world.Prefs.SetInt(AdManager.AdCounterKey, 5);
        Die(world);
        var panel = world.Find("End Panel")!;

        Press(world, "Retry");
        world.RunFor(1f);
        // One second in, the old panel is still there: the restart is being held back for the
        // card.
        Assert.Same(panel, world.Find("End Panel"));
        // Adds the whole waiting limit to the second already spent, then two frames in which the
        // scene can change.
        world.RunFor(RunAds.LoadWaitSeconds);
        world.Run(2);

        // An object that has left its world has none, which shows that the old scene was cleared.
        Assert.Null(panel.World);
        Assert.False(PlayerController.Instance!.isDead);
        gate.SetResult();
    }

    private static HouseAdNetwork Instant() =>
        new(Log.InMemory(), new HouseAdOptions { Delay = (_, _) => Task.CompletedTask });

    /// <summary>
    /// Returns a world whose run is under way, for the caller to dispose. All services are the
    /// offline ones except the ad network, which the test passes in so that it can wait on it.
    /// </summary>
    private static World Run(HouseAdNetwork network, string scene)
    {
        var log = Log.InMemory();
        var world = new World(new WorldOptions { Seed = 3, Log = log, Scenes = GameScenes.CreateRegistry(), Services = GameServicesSet.Offline(log) with { AdNetwork = network } });
        world.Screen.SetSize(1280, 720);
        world.BuildScene(scene);
        world.Tick(Worlds.Frame);
        // Waits out the count before the run, for at most 600 frames. The pattern does not match
        // null, so a scene without a RunReady goes straight on.
        for (var i = 0; i < 600 && RunReady.Instance is { holding: true }; i++) world.Tick(Worlds.Frame);
        // The first clip's load settles (a slow one never does here).
        network.WaitUntilQuiet(TimeSpan.FromSeconds(network.Fault == AdFault.SlowLoad ? 0.2 : 20));
        return world;
    }

    // The worker's events in, and a frame for the game to act on them.
    private static void Settle(World world, HouseAdNetwork network, bool waitForQuiet = true)
    {
        // Goes round twice, because the frames that deliver the network's events may make the game
        // ask it for something new, which has to finish and be delivered too.
        if (waitForQuiet) Assert.True(network.WaitUntilQuiet(Patience));
        world.Run(2);
        if (waitForQuiet) Assert.True(network.WaitUntilQuiet(Patience));
        world.Run(2);
    }

    /// <summary>
    /// Looks the ad up as a child of its layout, so that tests can ask whether it is active both
    /// while it shows and while it is hidden.
    /// </summary>
    private static Koril.Platform.Scenes.SceneObject Screen(World world) => world.Find(AdScreenLayout.Name)!.FindChild("Ad")!;

    private static void Press(World world, string name)
    {
        var target = world.Find(name) ?? throw new InvalidOperationException(name + " is not on screen");
        // Presses at the button's place on the screen instead of calling its click, so the press
        // takes the path of a player's pointer.
        world.Press(UiScenes.CenterOf(world, target.GetComponent<UiButton>()!));
    }

    private static string Label(World world, string path)
    {
        // Splits at the first slash only: "Revive/No Connection" finds Revive in the world and
        // then its child, while "Countdown" is looked up directly.
        var parts = path.Split('/', 2);
        var obj = world.Find(parts[0])!;
        if (parts.Length > 1) obj = obj.FindChild(parts[1])!;
        return obj.GetComponent<TextLabel>()!.Text;
    }

    /// <summary>
    /// Kills the runner with a real collision and fails if that takes more than 120 frames. The
    /// second afterwards gives the panel time to come up and take presses.
    /// </summary>
    private static void Die(World world)
    {
        var player = PlayerController.Instance!;
        Wall(world, player.Transform.Position);
        for (var i = 0; i < 120 && !player.isDead; i++) world.Tick(Worlds.Frame);
        Assert.True(player.isDead);
        world.RunFor(1f);
    }

    /// <summary>
    /// Sprint's runner is a playerSystem and not a PlayerController, so it needs its own way to
    /// die. The proof of the death is that the runner's target has become active.
    /// </summary>
    private static void DieInSprint(World world)
    {
        var runner = world.FindComponent<playerSystem>()!;
        Wall(world, runner.Transform.Position);
        for (var i = 0; i < 120 && !runner.isDead; i++) world.Tick(Worlds.Frame);
        Assert.True(runner.target!.ActiveInHierarchy);
        world.RunFor(1f);
    }

    /// <summary>
    /// Puts a deadly box 4 units ahead. Being 20 wide and centred on the runner, it reaches 10
    /// units to either side. It goes after half a second, so a revived runner does not meet it
    /// again.
    /// </summary>
    private static void Wall(World world, Vector3 at)
    {
        var wall = world.Create("Wall", null, at + new Vector3(4f, 1f, 0f));
        wall.Tag = "Death";
        wall.Layer = Layers.Deadly;
        wall.Add(new BoxCollider { Size = new Vector3(1f, 8f, 20f) });
        world.Destroy(wall, 0.5f);
    }
}
