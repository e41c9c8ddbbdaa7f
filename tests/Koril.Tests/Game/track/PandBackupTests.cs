/*
 * Checks PandBackup, which lays pooled track tiles ahead of the player, places patterns of pieces
 * across three lanes, and runs a timed wave with a text label and walkers. TrackRig supplies the
 * world, player, pools and templates, and AddBackup applies a test's settings to the component.
 * Time passes in physics steps of 0.02 seconds, so step counts convert directly to seconds.
 * PatternSteps finds the steps that placed something new, and tests that need particular random
 * rolls search for a seed that gives them.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class PandBackupTests
{
    /// <summary>
    /// The three components differ and none is zero, so a swapped or forgotten axis shows.
    /// </summary>
    private static readonly Vector3 GroundAdd = new(0.5f, 2f, 1f);

    [Fact]
    public void No_pattern_comes_while_the_newest_tile_is_within_150_then_one_2_seconds_after_and_every_cooldown()
    {
        using var rig = TrackRig.New();
        rig.World.Log.DebugEnabled = true;
        var g = rig.AddBackup(g => { g.capRange = 5f; g.cooldown = 1.5f; g.cooldownMax = 1.5f; });
        var dt = rig.World.Time.FixedDelta;

        // The player keeps 100 units behind the newest tile for half a minute.
        for (var i = 0; i < 1500; i++)
        {
            // Set again before each step because the newest tile changes during the run; a player
            // left in place would not keep the distance constant.
            rig.Player.Position = g.CurrentTile!.Transform.Position - new Vector3(100f, 0f, 0f);
            rig.Steps(1);
        }

        Assert.Empty(rig.Placed());

        // At 200 units the gap exceeds 150, and the 2 seconds count from here.
        rig.Player.Position = g.CurrentTile!.Transform.Position - new Vector3(200f, 0f, 0f);
        var patterns = PatternSteps(rig, 500);

        Assert.InRange(patterns[0] * dt, 2f - dt, 2f + 2 * dt);
        // Pairs each pattern with its successor. Patterns at steps 100 and 175, for example, are
        // 75 steps or 1.5 seconds apart.
        Assert.All(patterns.Zip(patterns.Skip(1), (a, b) => (b - a) * dt), gap => Assert.InRange(gap, 1.5f - dt, 1.5f + 2 * dt));
        // Debug logging was on from the start, so this also shows that no pattern was logged
        // during the half minute of waiting.
        Assert.Equal(patterns.Count, rig.World.Log.Lines.Count(IsPatternLine));
    }

    [Fact]
    public void A_start_stretch_still_holds_the_first_pattern_2_seconds_off()
    {
        using var rig = TrackRig.New(poolSize: 30);
        var g = rig.AddBackup(g => { g.capRange = 200f; g.startRange = 200f; });
        var dt = rig.World.Time.FixedDelta;

        // A frame of zero length lets the component begin without play time passing, so the whole
        // 200-unit stretch must already be laid.
        rig.World.Tick(0f);

        Assert.Equal(new Vector3(200f, 0f, 0f), g.CurrentTile!.Transform.Position);
        Assert.Empty(rig.Placed());
        var patterns = PatternSteps(rig, 200);
        Assert.InRange(patterns[0] * dt, 2f - dt, 2f + 2 * dt);
    }

    [Fact]
    public void The_gap_between_patterns_shrinks_with_play_down_to_cooldownMax()
    {
        using var rig = TrackRig.New();
        rig.Player.Position = new Vector3(-200f, 0f, 0f);
        var g = rig.AddBackup(g => { g.capRange = 5f; g.cooldown = 5f; g.cooldownMax = 2f; g.reductionRateC = 0.5f; });
        var dt = rig.World.Time.FixedDelta;

        var at = PatternSteps(rig, 1500).Select(s => s * dt).ToList();

        // The first pattern comes at once; each gap is the cooldown left at its start: 5 less half the time played.
        Assert.Equal(dt, at[0], 1e-4f);
        for (var k = 0; k + 1 < at.Count; k++)
        {
            // A pattern at 5 seconds leaves 5 - 2.5 = 2.5 until the next. At 7.5 seconds the
            // formula gives 1.25, so cooldownMax holds the gap at 2.
            var want = MathF.Max(2f, 5f - 0.5f * at[k]);
            Assert.InRange(at[k + 1] - at[k], want - 2 * dt, want + 2 * dt);
        }

        Assert.True(at.Count >= 8);
        Assert.InRange(at[^1] - at[^2], 2f - 2 * dt, 2f + 2 * dt);
    }

    // Lane types of the first pattern; the next pattern's lane takes the offset where this one placed ground.
    [Theory]
    [InlineData(new[] { 2, 4, 2 })]
    [InlineData(new[] { 4, 2, 4 })]
    [InlineData(new[] { 4, 4, 4 })]
    [InlineData(new[] { 1, 3, 2 })]
    public void A_ground_piece_raises_only_the_next_piece_of_its_own_lane(int[] types)
    {
        // Replays the rolls outside the world: a seed fits if its first three draws from 1 to 4
        // equal the wanted types in lane order. This relies on the component drawing the lane
        // types before anything else, which the check after the first step confirms.
        var seed = Seeds.First(s => new GameRandom(s) is var r && types.All(t => r.Range(1, 5) == t));
        using var rig = TrackRig.New(seed);
        rig.Player.Position = new Vector3(-200f, 0f, 0f);
        var g = rig.AddBackup(g =>
        {
            g.capRange = 5f;
            (g.groundAddX, g.groundAddY, g.groundAddZ) = (GroundAdd.X, GroundAdd.Y, GroundAdd.Z);
        });

        rig.Steps(1);
        Assert.Equal(types, new[] { g.ramdomType1, g.ramdomType2, g.ramdomType3 });
        while (rig.Placed().Select(p => p.Tile).Distinct().Count() < 2) rig.Steps(1);

        // Groups the pieces by the tile they stand on, oldest tile first, and orders each group by
        // lane so that index and lane agree.
        var patterns = rig.Placed().GroupBy(p => p.Tile).OrderBy(t => t.Key).Select(t => t.OrderBy(p => p.Lane).ToList()).ToList();
        var (first, next) = (patterns[0], patterns[1]);
        for (var lane = 0; lane < 3; lane++)
        {
            Assert.Equal(types[lane] == 4, first[lane].Kind == "Ground");
            Assert.Equal(TrackRig.Anchor(first[0].Tile * TrackRig.TileLength, lane), first[lane].Position);
            // Type 4 is ground. For types 2, 4, 2 only the middle lane of the next pattern moves,
            // by (0.5, 2, 1); the ground piece itself stays at its plain anchor.
            var raised = types[lane] == 4 ? GroundAdd : Vector3.Zero;
            Assert.Equal(TrackRig.Anchor(next[0].Tile * TrackRig.TileLength, lane) + raised, next[lane].Position);
        }
    }

    [Fact]
    public void The_newest_tiles_lift_runs_fast_while_it_is_near_and_normally_while_it_is_far()
    {
        using var rig = TrackRig.New();
        var g = rig.AddBackup(g => { g.capRange = 1e6f; g.time = float.MaxValue; });

        void Expect(float speed, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // Taken before the step, because the step may add a tile and change CurrentTile,
                // while anim still belongs to the tile that was newest when the step began.
                var newest = g.CurrentTile!;
                rig.Steps(1);
                Assert.Same(newest.GetChild(0), g.anim!.Object);
                Assert.Equal(speed, g.anim.GetFloat("liftspeed"));
            }
        }

        rig.Steps(1);
        Expect(2f, 60);
        // A range of 5 instead of a million makes the newest tile count as far, so the lift speed
        // has to fall from 2 to 1.
        g.capRange = 5f;
        Expect(1f, 60);

        // Tiles that come round again keep the lift they were last given.
        g.capRange = 1e6f;
        Expect(2f, 60);
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void The_wave_label_object_is_shown_for_the_announcement_and_countdown_and_hidden_after()
    {
        // The label's colour depends on the first random draw; a 1 gives the red announcement
        // expected below.
        var seed = Seeds.First(s => new GameRandom(s).Range(1, 3) == 1);
        using var rig = TrackRig.New(seed);
        rig.Player.Position = new Vector3(-1000f, 0f, 0f);
        rig.WalkerTextObject.SetActive(false);
        var g = rig.AddBackup(g => { g.time = float.MaxValue; g.walkerToggle = true; });

        // 490 steps are 9.8 seconds and the next 20 reach 10.2, so the announcement is pinned to
        // the 10-second mark.
        rig.Steps(490);
        Assert.False(rig.WalkerTextObject.ActiveSelf);

        rig.Steps(20);
        Assert.True(rig.WalkerTextObject.ActiveSelf);
        Assert.Equal("Red Minions are nearby!", rig.WalkerText.Text);
        Assert.True(g.walkerAllowed);

        // This brings play to 20.2 seconds, when the countdown shows 15. The 16 seconds after that
        // run it out, and both the label and walkerAllowed must be off again.
        rig.Steps(10 * 50);
        Assert.Equal("15", rig.WalkerText.Text);

        rig.Steps(16 * 50);
        Assert.False(rig.WalkerTextObject.ActiveSelf);
        Assert.False(g.walkerAllowed);
    }

    [Fact]
    public void Each_pattern_logs_its_lane_types_and_last_list_choice_at_debug_level()
    {
        PandBackup? g = null;
        TrackRig? rig = null;
        // The predicate does the work and the seed itself is not needed. Each try disposes the rig
        // before it and builds a new one, so when the search ends, rig and g hold the match.
        Seeds.First(seed =>
        {
            rig?.Dispose();
            rig = TrackRig.New(seed);
            rig.World.Log.DebugEnabled = true;
            rig.Player.Position = new Vector3(-200f, 0f, 0f);
            g = rig.AddBackup();
            rig.Steps(1);
            // Types 2, 4, 1 and list choice 0 are all different, so the logged 2410 also proves
            // the order of the digits.
            return (g.ramdomType1, g.ramdomType2, g.ramdomType3, g.ramdom) == (2, 4, 1, 0);
        });
        // Takes over the matching rig, which the search leaves undisposed.
        using var chosen = rig!;

        Assert.Single(rig!.World.Log.Lines, IsPatternLine);
        Assert.Contains("Debug: 2410", rig.World.Log.Lines);
    }

    [Fact]
    public void Patterns_leave_the_log_alone_while_debug_lines_are_off()
    {
        using var rig = TrackRig.New();
        rig.Player.Position = new Vector3(-200f, 0f, 0f);
        var g = rig.AddBackup(g => { g.cooldown = 0.1f; g.cooldownMax = 0.1f; });

        var patterns = PatternSteps(rig, 500);

        Assert.True(patterns.Count > 10, $"only {patterns.Count} patterns");
        // Cuts off the level prefix and requires something other than digits in the rest; \"Debug:
        // 2410\" would leave 2410 and fail.
        Assert.DoesNotContain(rig.World.Log.Lines, line => line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..].All(char.IsAsciiDigit));
    }

    [Fact]
    public void Walkers_stand_beside_F_list_pieces_of_the_first_four_during_a_wave()
    {
        using var rig = TrackRig.New(seed: 4);
        rig.Player.Position = new Vector3(-200f, 0f, 0f);
        var g = rig.AddBackup(g =>
        {
            g.cooldown = 0.1f;
            g.cooldownMax = 0.1f;
            // Eight templates let the choice fall outside the first four, so the case without
            // walkers comes up too.
            g.piecesF = TrackRig.Templates("PieceF", 8);
            g.walkerAllowed = true;
            (g.groundAddX, g.groundAddY, g.groundAddZ) = (GroundAdd.X, GroundAdd.Y, GroundAdd.Z);
        });
        var seen = new HashSet<SceneObject>();
        var walkers = 0;

        for (var step = 0; step < 500; step++)
        {
            rig.Steps(1);
            var fresh = rig.Placed().Where(p => seen.Add(p.Object)).ToList();
            var fLanes = fresh.Where(p => p.Kind == "PieceF").ToList();
            var beside = fresh.Where(p => p.Kind == "Walker").ToList();
            // A walker accompanies each F piece only while the chosen index is below 4. Index 2
            // with two F lanes means two walkers; index 5 means none.
            Assert.Equal(g.Ramdom2F < 4 ? fLanes.Count : 0, beside.Count);
            foreach (var w in beside)
            {
                // Lane and height must match exactly, so a walker has to receive the same ground
                // offset as its piece; only X may differ, by minW to maxW.
                var piece = Assert.Single(fLanes, p => p.Position.Z == w.Position.Z);
                Assert.Equal(piece.Position.Y, w.Position.Y);
                Assert.InRange(w.Position.X - piece.Position.X, g.minW - 1e-4f, g.maxW + 1e-4f);
            }

            walkers += beside.Count;
        }

        Assert.True(walkers > 10);
        Assert.DoesNotContain(rig.Placed(), p => p.Kind == "Unique");
    }

    [Fact]
    public void A_missing_pool_and_empty_lists_are_reported_once_and_break_nothing()
    {
        using var rig = TrackRig.New(seed: 6);
        rig.Player.Position = new Vector3(-200f, 0f, 0f);
        // No pool carries this tag, so no tile arrives and the start tile must remain the newest.
        var g = rig.AddBackup(g => g.SpawnTile = "Tiles");
        rig.Steps(100);

        Assert.Equal("StartTile", g.CurrentTile!.Name);
        Assert.Equal(1, rig.World.Log.Count("gave no tile"));

        using var other = TrackRig.New(seed: 6);
        other.Player.Position = new Vector3(-200f, 0f, 0f);
        other.AddBackup(g => { g.cooldown = 0.1f; g.piecesGround = []; g.piecesHuge = []; });
        other.Steps(300);

        Assert.Equal(1, other.World.Log.Count("piecesGround is empty"));
        Assert.Equal(1, other.World.Log.Count("piecesHuge is empty"));
        Assert.NotEmpty(other.Placed());
        Assert.Equal(0, rig.World.ExceptionCount + other.World.ExceptionCount);
    }

    [Fact]
    public void Steady_steps_allocate_nothing_while_tiles_recycle_and_the_wave_counts_down()
    {
        using var rig = TrackRig.New(seed: 3, poolSize: 30);
        rig.Player.Position = new Vector3(-1000f, 0f, 0f);
        rig.AddBackup(g => { g.time = float.MaxValue; g.walkerToggle = true; g.capRange = 1e6f; });
        // The warm-up lasts 24 seconds, past the announcement at 10, so first-time costs are paid
        // and the wave is counting down when measuring starts.
        rig.Steps(1200);

        var allocated = Allocations.In(() => rig.Steps(1000));

        // Showing the wave label costs the engine one small list; a string or closure per step would be far more.
        Assert.InRange(allocated, 0, 256);
    }

    /// <summary>
    /// Seven characters of prefix and four digits, three lane types and the list choice, make the
    /// length of 11.
    /// </summary>
    private static bool IsPatternLine(string line) => line.Length == 11 && line.StartsWith("Debug: ", StringComparison.Ordinal) && line[7..].All(char.IsAsciiDigit);

    // Step numbers (from 1) at which a pattern was placed.
    private static List<int> PatternSteps(TrackRig rig, int steps)
    {
        var seen = new HashSet<SceneObject>(rig.Placed().Select(p => p.Object));
        var at = new List<int>();
        for (var i = 1; i <= steps; i++)
        {
            rig.Steps(1);
            // Count has to visit every piece so that all new ones enter the set. Any would stop at
            // the first, and the rest of that pattern would be reported as another one a step
            // later.
            if (rig.Placed().Count(p => seen.Add(p.Object)) > 0) at.Add(i);
        }

        return at;
    }
}
