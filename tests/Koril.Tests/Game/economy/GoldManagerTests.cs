/*
 * Checks how a run's gold moves into the purse. GoldManager pays the sum in one step when
 * GoldAnimate is called, then counts the number on screen down unit by unit, with an icon and a
 * sound for each. Because payment and display are separate, the tests read purse.theGold for what
 * was paid and gold.goldEarned for what is still on the counter. Run builds the scene and hands
 * back the world, the manager and the purse; the tests then move time by hand with Tick, Run or
 * RunFor.
 */
using System.Numerics;
using Koril.Game.Economy;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Tests.Harness;
using static Koril.Tests.Game.Persistence.ProgressFixture;

namespace Koril.Tests.Game.Economy;

[Collection(GameCollection.Name)]
public sealed class GoldManagerTests : IDisposable
{
    /// <summary>
    /// A hundredth of a second divides the tested pauses evenly: 0.2, 0.1 and 0.05 are 20, 10 and 5
    /// frames, so the frame on which a unit is due can be worked out exactly.
    /// </summary>
    private const float Dt = 0.01f;

    /// <summary>
    /// Run adds the world it makes here and Dispose lets go of them together. xUnit builds a new
    /// instance of the class for each test case, so cases do not share worlds.
    /// </summary>
    private readonly OwnedWorlds owned = new();

    /// <summary>
    /// The rows sit on both sides of the two steps in the pause: 9 units wait 0.2 s each, 10 and 20
    /// wait 0.1 s, and 21 wait 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(9, 0.2f)]
    [InlineData(10, 0.1f)]
    [InlineData(20, 0.1f)]
    [InlineData(21, 0.05f)]
    public void Collecting_credits_the_purse_at_once_then_counts_one_icon_and_sound_per_unit_at_the_chosen_pause(int units, float pause)
    {
        var (world, gold, purse) = Run(owned, goldEarned: units, purseGold: 100);

        gold.GoldAnimate();

        Assert.Equal(100 + units, purse.theGold);
        // SandL at 1 is the request for a save. StillRecord's record does not act on it by itself,
        // so it is still there to be read.
        Assert.Equal(1, purse.SandL);
        Assert.Equal(pause, gold.animateTime);

        // Frame by frame: the first unit at once, then one more after every pause.
        var framesPerPause = (int)MathF.Round(pause / Dt);
        // With 9 units the ninth icon is due at frame 160 and the loop runs on to frame 185, so a
        // count that went past the end would be caught.
        for (var frame = 0; frame <= units * framesPerPause + 5; frame++)
        {
            // Integer division makes the steps: at 20 frames per pause, frames 0 to 19 give 1 and
            // frame 20 gives 2. Min holds the number at units once the last one is counted.
            var counted = Math.Min(units, frame / framesPerPause + 1);
            Assert.Equal(counted, Icons(gold));
            Assert.Equal(counted, world.Audio.CountPlayed("MoneyGain"));
            Assert.Equal(units - counted, gold.goldEarned);
            // The panel goes in the same frame as the last unit, without waiting for the pause
            // after it.
            Assert.Equal(counted < units, gold.Gold!.ActiveSelf);
            world.Tick(Dt);
        }

        Assert.Equal("x0", Label(gold).Text);
        Assert.Equal(100 + units, purse.theGold);
    }

    [Fact]
    public void Icons_keep_the_templates_local_placement_under_their_parent()
    {
        var (_, gold, _) = Run(owned, goldEarned: 1);

        gold.GoldAnimate();

        var icon = gold.goldPos!.GetChild(0);
        Assert.Equal(new Vector3(3f, 4f, 0f), icon.LocalPosition);
        SameRotation(MathEx.FromEulerDegrees(0f, 0f, 20f), icon.LocalRotation);
        // The parent stands at (100, 50, 0), so the local (3, 4, 0) lands at (103, 54, 0). Had the
        // template's world position been kept instead, the local position would be (-97, -46, 0).
        Assert.Equal(new Vector3(103f, 54f, 0f), icon.Position);
    }

    [Fact]
    public void A_run_without_gold_hides_the_panel_at_once_and_still_asks_for_a_save()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 0, purseGold: 250);

        gold.GoldAnimate();

        Assert.False(gold.Gold!.ActiveSelf);
        Assert.Equal(250, purse.theGold);
        Assert.Equal(1, purse.SandL);
        world.RunFor(1f, Dt);
        Assert.Equal(0, Icons(gold));
        Assert.Equal(0, world.Audio.CountPlayed("MoneyGain"));
    }

    [Fact]
    public void The_last_pause_is_still_waited_and_gold_picked_up_after_collection_stays_on_the_counter()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 2, purseGold: 0);
        gold.GoldAnimate();
        world.RunFor(0.2f + 0.1f, Dt); // both units counted, halfway through the last pause
        Assert.Equal(2, purse.theGold);

        // Not in the purse yet, so the count-down leaves it for the next collection.
        gold.goldEarned += 1;
        world.RunFor(1f, Dt);
        Assert.Equal(2, Icons(gold));
        Assert.Equal(1, gold.goldEarned);
        Assert.Equal(2, purse.theGold);
    }

    [Fact]
    public void Doubling_before_collection_reaches_the_purse_and_counts_once_per_run()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 6, purseGold: 0);

        // Ten presses double once: 6 becomes 12, where ten doublings would give 6144.
        for (var press = 0; press < 10; press++) gold.DoubleGold();
        Assert.Equal(12, gold.goldEarned);
        gold.GoldAnimate();
        Assert.Equal(12, purse.theGold);

        world.RunFor(10f, Dt);
        Assert.Equal(12, purse.theGold);
        Assert.Equal(12, Icons(gold));
        Assert.Equal(0, gold.goldEarned);
    }

    [Fact]
    public void Doubling_after_collection_doubles_only_what_is_not_in_the_purse_yet()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 6, purseGold: 0);
        gold.GoldAnimate();
        // At 0.2 s per unit, two of the six are counted after 0.25 s, which leaves four on the
        // counter.
        world.RunFor(0.25f, Dt);

        // Everything on the counter is already paid: a doubled display would promise gold that never comes.
        var shown = gold.goldEarned;
        gold.DoubleGold();
        Assert.Equal(shown, gold.goldEarned);

        // Revived, more gold, and the double is still there for it.
        gold.goldEarned += 5;
        // The press that found nothing unpaid did not use up the double. The counter holds 4 paid
        // and 5 new units, and just the 5 are doubled, so it goes from 9 to 14 and the purse ends
        // at 16.
        gold.DoubleGold();
        gold.GoldAnimate();
        world.RunFor(10f, Dt);

        Assert.Equal(6 + 10, purse.theGold);
        Assert.Equal(0, gold.goldEarned);
    }

    [Fact]
    public void Gold_picked_up_after_a_revive_is_credited_at_the_next_collection()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 106, purseGold: 0);
        gold.GoldAnimate();
        world.RunFor(1f, Dt); // partway through the count-down

        // The counter now mixes paid units left from the first 106 with 76 unpaid ones. The second
        // collection must add just the 76 to reach 182; paying the whole counter would give more.
        gold.goldEarned += 76;
        gold.GoldAnimate();
        world.RunFor(30f, Dt);

        Assert.Equal(182, purse.theGold);
        Assert.Equal(182, Icons(gold));
        Assert.Equal(0, gold.goldEarned);
        Assert.Equal(182, world.Audio.CountPlayed("MoneyGain"));
    }

    [Fact]
    public void Gold_picked_up_again_shows_the_hidden_panel_again()
    {
        var (world, gold, _) = Run(owned, goldEarned: 1);
        gold.GoldAnimate();
        world.RunFor(0.5f, Dt);
        Assert.False(gold.Gold!.ActiveSelf);

        // No GoldAnimate follows: a counter above zero is enough for the next frame to show the
        // panel again.
        gold.goldEarned += 3;
        world.Tick(Dt);

        Assert.True(gold.Gold!.ActiveSelf);
        Assert.Equal("x3", Label(gold).Text);
    }

    /// <summary>
    /// In the first row the plain sum would wrap to a negative int. The last row shows that a purse
    /// below zero is simply added to: -50 + 20 is -30.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-50, 20, -30)]
    public void Collecting_into_a_nearly_full_purse_stops_at_the_largest_purse(int purseGold, int earned, int after)
    {
        var (_, gold, purse) = Run(owned, goldEarned: earned, purseGold: purseGold);

        gold.GoldAnimate();

        Assert.Equal(after, purse.theGold);
    }

    [Fact]
    public void Doubling_a_huge_run_stops_at_the_largest_count()
    {
        // int.MaxValue / 2 is 1073741823, so the run starts at 1073741830 and its double,
        // 2147483660, no longer fits in an int.
        var (_, gold, purse) = Run(owned, goldEarned: int.MaxValue / 2 + 7, purseGold: 5);

        gold.DoubleGold();
        Assert.Equal(int.MaxValue, gold.goldEarned);
        gold.GoldAnimate();

        Assert.Equal(int.MaxValue, purse.theGold);
    }

    [Fact]
    public void A_second_press_of_collect_neither_pays_again_nor_starts_a_second_count_down()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 15, purseGold: 40);

        gold.GoldAnimate();
        gold.GoldAnimate();
        world.RunFor(0.5f, Dt);
        // The counter is not empty yet, but what it holds is already paid. A second payment would
        // lift the purse above 55, and a second count-down would show as extra icons or sounds.
        gold.GoldAnimate();
        world.RunFor(5f, Dt);

        Assert.Equal(55, purse.theGold);
        Assert.Equal(15, Icons(gold));
        Assert.Equal(15, world.Audio.CountPlayed("MoneyGain"));
    }

    [Fact]
    public void The_label_shows_the_runs_gold_from_the_next_frame()
    {
        var (world, gold, _) = Run(owned, goldEarned: 0);
        Assert.Equal("x0", Label(gold).Text);

        gold.goldEarned = 12;
        Assert.Equal("x0", Label(gold).Text);
        world.Tick(Dt);
        Assert.Equal("x12", Label(gold).Text);

        // Written over by something else, it is put right on the next frame.
        Label(gold).Text = "x99";
        world.Tick(Dt);
        Assert.Equal("x12", Label(gold).Text);
    }

    [Fact]
    public void Steady_frames_leave_the_label_alone_and_allocate_nothing()
    {
        var (world, gold, _) = Run(owned, goldEarned: 7);

        // Long enough for every path a frame takes to have run once (first runs may set up caches).
        world.Run(120, Dt);
        var version = Label(gold).TextVersion;

        var allocated = Allocations.In(() => world.Run(120, Dt));

        Assert.Equal(0, allocated);
        Assert.Equal(version, Label(gold).TextVersion);
    }

    [Fact]
    public void Without_a_sound_player_the_count_down_runs_silently_and_says_so_once()
    {
        var (world, gold, purse) = Run(owned, goldEarned: 5, purseGold: 0);
        gold.Smanager = null;

        gold.GoldAnimate();
        world.RunFor(2f, Dt);

        Assert.Equal(5, Icons(gold));
        Assert.Equal(5, purse.theGold);
        // Five units are counted without a player, yet the line is logged once and not once per
        // unit.
        Assert.Equal(1, world.Log.Count("GoldManager on 'GoldPanel'"));
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions the result nears 1 as the two rotations agree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Icons are counted as children of goldPos, so nothing else may be parented there.
    /// </summary>
    private static int Icons(GoldManager gold) => gold.goldPos!.ChildCount;

    private static TextLabel Label(GoldManager gold) => gold.GoldText!.GetComponent<TextLabel>()!;

    /// <summary>A run scene's gold panel after its first frame, beside a purse that no frame of the record empties.</summary>
    internal static (World World, GoldManager Gold, GameInfoKoril Purse) Run(OwnedWorlds owned, int goldEarned, int purseGold = 0)
    {
        var world = owned.Add(Worlds.New());
        var purse = StillRecord(world, purseGold);

        var panel = world.Create("Gold");
        var text = panel.CreateChild("GoldText");
        text.Add(new TextLabel());
        // The offset and the tilt are there so that a copy that loses either one is noticed.
        var icon = new SceneObject("CoinIcon");
        icon.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
        icon.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 0f, 20f);

        // The manager sits on an object of its own, not on the panel it hides. Its frames
        // therefore go on while the panel is inactive, which lets it show the panel again.
        var gold = world.Create("GoldPanel").Add(new GoldManager
        {
            Smanager = Sounds(world),
            Gold = panel,
            GoldText = text,
            goldUI = icon,
            goldPos = world.Create("GoldPos", localPosition: new Vector3(100f, 50f, 0f)).Transform,
        });
        world.Tick(Dt);
        // Set after the first frame, so the label still reads "x0" until the test runs a frame of
        // its own.
        gold.goldEarned = goldEarned;
        return (world, gold, purse);
    }

    /// <summary>
    /// CountPlayed looks clips up by the name given to AudioClip, so that name must match the one
    /// the tests ask for. The samples are all zero, which is silence.
    /// </summary>
    internal static Smanager Sounds(World world)
    {
        var sound = world.Create("Sound");
        return sound.Add(new Smanager { MoneyGain = new AudioClip("MoneyGain", new float[441]), audioSrc = sound.Add(new AudioSource()) });
    }

    public void Dispose() => owned.Dispose();
}
