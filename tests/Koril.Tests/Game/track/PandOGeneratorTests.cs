/*
 * Runs a PandOGenerator in a small scene built by TrackRig and checks its tile chain, the pieces
 * on the three lanes, the wave label and walkers, and its reports on broken settings. A typical
 * test sets the generator's fields in the AddPandO callback, advances fixed steps, then reads back
 * those fields, rig.Placed(), the label or the log. The generator's delay counts added tiles; a
 * pattern is due when it reaches time, then every cooldown tiles. Tests that need certain rolls
 * search for a seed by repeating the generator's first draws in order, so an extra draw before
 * those would break them.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PandOGeneratorTests
{
    /// <summary>
    /// The three values differ, so a mixed-up axis shows, and each is exact in binary, which suits
    /// the exact position checks that use them.
    /// </summary>
    private static readonly Vector3 GroundAdd = new(0.5f, 2f, 1f);

    // ---- tile chain ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(1e6f, 0f, 10f, 0f, 0.04f)]   // near: fast
    [InlineData(5f, -100f, 10f, 0f, 0.8f)]   // far: slow
    [InlineData(5f, -100f, 0.5f, 10f, 0.6f)] // far, reduced once per step while above the floor
    [InlineData(1e6f, 0f, 0f, 1f, 0.02f)]    // near, reduced too: a tile every step
    public void Tiles_follow_each_other_at_the_pace_their_distance_to_the_player_calls_for(
        float capRange, float playerX, float cooldownMaxT, float reductionRateT, float interval)
    {
        using var rig = TrackRig.New();
        rig.Player.Position = new Vector3(playerX, 0f, 0f);
        var g = rig.AddPandO(g =>
        {
            g.capRange = capRange;
            g.cooldownMaxT = cooldownMaxT;
            g.reductionRateT = reductionRateT;
            // A pattern is due when the tile count reaches time, so int.MaxValue keeps patterns
            // and their random draws out of a test.
            g.time = int.MaxValue;
        });

        var added = TileSteps(rig, g, 400);

        var dt = rig.World.Time.FixedDelta;
        var gaps = added.Zip(added.Skip(1), (a, b) => (b - a) * dt).ToList();
        // Four gaps mean at least five tiles. Without this check the one below would pass on an
        // empty list.
        Assert.True(gaps.Count >= 4);
        Assert.All(gaps, gap => Assert.InRange(gap, interval - 0.001f, interval + dt + 0.001f));
        // The clock sums float steps, so a gap can run one step long; it is never short.
        Assert.InRange(gaps.Average(), interval - 0.001f, interval + dt + 0.001f);
    }

    [Fact]
    public void At_most_one_tile_is_added_in_a_step_however_long_the_step()
    {
        using var rig = TrackRig.New();
        rig.World.Time.FixedDelta = 0.1f;
        var g = rig.AddPandO(g => g.time = int.MaxValue);

        rig.Steps(30);

        // A step of 0.1 s has room for two gaps of the 0.04 s pace, yet 30 steps must give 30
        // tiles. At 10 units a tile, the newest then stands at x = 300.
        Assert.Equal(30, g.delay);
        Assert.Equal(new Vector3(300f, 0f, 0f), g.CurrentTile!.Transform.Position);
    }

    [Fact]
    public void The_chain_is_built_from_the_pool_alone_end_to_end_and_turned_by_the_tile_angles()
    {
        using var rig = TrackRig.New(poolSize: 5);
        var g = rig.AddPandO(g => { g.time = int.MaxValue; g.ryT = 90f; });
        var newest = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            rig.Steps(1);
            // Steps that add no tile leave CurrentTile as it was and are skipped, so the list
            // holds one entry per change. With five pooled tiles it repeats with period five:
            // entry 5 is the same object as entry 0.
            if (newest.Count == 0 || newest[^1] != g.CurrentTile) newest.Add(g.CurrentTile!);
            Assert.Equal(5, rig.TileCount());
        }

        // Each tile starts where the one before it ends, and the oldest tile is the next one moved up.
        Assert.True(newest.Count >= 15);
        for (var i = 5; i < newest.Count; i++) Assert.Same(newest[i - 5], newest[i]);
        Assert.True(Quaternion.Dot(MathEx.FromEulerDegrees(0f, 90f, 0f), g.CurrentTile!.Transform.Rotation) > 0.9999f);
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void Steady_steps_allocate_nothing_while_tiles_recycle_and_the_wave_counts_down()
    {
        using var rig = TrackRig.New(seed: 3, poolSize: 30);
        rig.AddPandO(g => { g.time = int.MaxValue; g.walkerToggle = true; g.capRange = 1e6f; });
        // The warm-up keeps first-time work out of the measurement. The measured window may run up
        // to five times on this same rig, so the track and the wave simply go on from one run to
        // the next.
        rig.Steps(1200);

        var allocated = Allocations.In(() => rig.Steps(1000));

        // A little slack for the engine's own bookkeeping; a string or closure per step would be far more.
        Assert.InRange(allocated, 0, 256);
    }

    [Fact]
    public void A_start_stretch_is_laid_before_the_first_step_with_the_patterns_the_steps_would_have_placed()
    {
        // Lays the track up to tile 20, whether by steps or by the start stretch, and returns each
        // piece as text. The texts are made before the rig is disposed, so the two tracks can be
        // compared afterwards.
        List<string> Track(float startRange, out int tilesBeforeTheFirstStep)
        {
            using var rig = TrackRig.New(seed: 5, poolSize: 30);
            var g = rig.AddPandO(g => { g.capRange = 200f; g.startRange = startRange; });
            // A tick of zero length starts the generator without running a step, so delay now
            // counts only the tiles of the start stretch: 0 without one, and 200 / 10 = 20 with a
            // range of 200.
            rig.World.Tick(0f);
            tilesBeforeTheFirstStep = g.delay;
            while (g.delay < 20) rig.Steps(1);
            return rig.Placed().Select(p => p.Name + p.Position + p.Object.Transform.Rotation).ToList();
        }

        var stepped = Track(0f, out var steppedAtStart);
        var laid = Track(200f, out var laidAtStart);

        Assert.Equal(0, steppedAtStart);
        Assert.Equal(20, laidAtStart);
        Assert.Equal(stepped, laid);
        // Patterns at tiles 5, 8, 11, 14, 17 and 20 make six, with three lanes each. The count
        // also rules out two equal but empty tracks.
        Assert.Equal(6 * 3, laid.Count);
    }

    [Fact]
    public void A_start_stretch_longer_than_the_pool_stops_before_a_tile_is_handed_out_twice()
    {
        using var rig = TrackRig.New(poolSize: 8);
        var g = rig.AddPandO(g => { g.time = int.MaxValue; g.startRange = 1e6f; });

        rig.World.Tick(0f);

        // Only active root objects count, so tiles still waiting in the pool or nested under
        // another object are left out.
        var tiles = rig.World.Objects.Where(o => o.Parent == null && o.Name == "Tile" && o.ActiveSelf).Select(o => o.Transform.Position.X).OrderBy(x => x);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i * TrackRig.TileLength), tiles);
        // Eight tiles stand in the row but only seven were added, because the starting tile at 0
        // is not counted in delay.
        Assert.Equal(7, g.delay);
    }

    // ---- pattern cadence ----------------------------------------------------------------------------

    [Fact]
    public void Patterns_dress_the_5th_8th_and_every_third_tile_with_one_piece_per_lane()
    {
        using var rig = TrackRig.New();
        var g = rig.AddPandO();

        while (g.delay < 21) rig.Steps(1);

        var byTile = rig.Placed().GroupBy(p => p.Tile).OrderBy(t => t.Key).ToList();
        // With the default settings the first pattern comes at 5 and the next ones three tiles
        // apart. Stopping at 21 leaves out the one due at 23.
        Assert.Equal(new[] { 5, 8, 11, 14, 17, 20 }, byTile.Select(t => t.Key));
        Assert.All(byTile, t => Assert.Equal(new[] { 0, 1, 2 }, t.Select(p => p.Lane).OrderBy(l => l)));
    }

    [Fact]
    public void A_pattern_count_already_passed_is_warned_about_at_begin_and_never_placed()
    {
        using var rig = TrackRig.New();
        // The count starts at 7, already beyond the 5 at which the first pattern is due, and
        // adding tiles only takes it further away.
        rig.AddPandO(g => { g.delay = 7; g.time = 5; });

        rig.Steps(100);

        Assert.Equal(1, rig.World.Log.Count("no pattern will be placed"));
        Assert.Empty(rig.Placed());
    }

    // ---- limits -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, new[] { "Perfect0", "Perfect0", "PieceF0" })]
    [InlineData(3, new[] { "Huge0", "Unique0", "PieceF0" })]
    public void Three_lanes_of_a_demanding_type_get_at_most_two_demanding_pieces(int type, string[] lanes)
    {
        // Unique is due on every F-list ordinary piece, so only the limit keeps it out.
        var seed = Seeds.First(s => FirstPatternTypes(s) is var t && t.All(x => x == type));
        using var rig = TrackRig.New(seed);
        var g = rig.AddPandO(Plain);

        var pattern = FirstPattern(rig, g);

        // The rolled types stay in ramdomType as drawn, even for a lane that the limit gave
        // another kind of piece.
        Assert.Equal(new[] { type, type, type }, g.ramdomType);
        // For type 1, two perfect pieces use up the limit and lane 2 falls back to a plain F
        // piece. For type 3, a second huge piece is refused, so lane 1 becomes an ordinary piece
        // and, being due, a unique one; that makes two demanding pieces, and lane 2 gets the plain
        // F piece.
        Assert.Equal(lanes, pattern.OrderBy(p => p.Lane).Select(p => p.Name));
    }

    [Fact]
    public void No_pattern_ever_holds_more_than_two_demanding_pieces_or_two_huge_ones()
    {
        using var rig = TrackRig.New(seed: 7);
        var g = rig.AddPandO(g =>
        {
            // A cooldown of 1 puts a pattern on each tile from the 5th on, which gives the random
            // choices many chances to break a limit.
            g.cooldown = 1;
            g.pieceUniqueRate = 1;
            g.groundAddY = 1f;
        });

        while (g.delay < 300) rig.Steps(1);

        var patterns = rig.Placed().GroupBy(p => p.Tile).ToList();
        // Tiles 5 to 300 give 296 patterns; the check makes sure the loop below has plenty to look
        // at.
        Assert.True(patterns.Count > 250);
        foreach (var pattern in patterns)
        {
            Assert.Equal(new[] { 0, 1, 2 }, pattern.Select(p => p.Lane).OrderBy(l => l));
            Assert.True(pattern.Count(p => p.Kind is "Perfect" or "PerfectF" or "Huge" or "Unique") <= 2);
            Assert.True(pattern.Count(p => p.Kind == "Huge") <= 1);
        }

        // Every kind turns up somewhere.
        foreach (var kind in new[] { "Perfect", "PerfectF", "Piece", "PieceF", "Huge", "Ground", "Unique" })
            Assert.Contains(patterns.SelectMany(p => p), p => p.Kind == kind);
    }

    [Fact]
    public void With_noGround_no_ground_piece_is_ever_placed()
    {
        using var rig = TrackRig.New(seed: 3);
        var g = rig.AddPandO(g => { g.cooldown = 1; g.noGround = true; });

        while (g.delay < 200) rig.Steps(1);

        var placed = rig.Placed();
        // Tiles 5 to 200 carry 196 patterns. The full count shows that a lane which rolled ground
        // still gets a piece of another kind and is not left bare.
        Assert.Equal(3 * 196, placed.Count);
        Assert.DoesNotContain(placed, p => p.Kind == "Ground");
    }

    [Fact]
    public void Lanes_drawing_from_one_list_share_its_template_but_roll_their_own_turns()
    {
        using var rig = TrackRig.New(seed: 11);
        var g = rig.AddPandO(g =>
        {
            g.cooldown = 1;
            // With piecesF empty, ordinary lanes draw from this list alone, so patterns with two
            // or more of its pieces are common. Three templates leave room for the choice to vary.
            g.pieces = TrackRig.Templates("Piece", 3);
            g.piecesF = [];
            g.rx2Custom = true;
            g.ry2Custom = true;
        });

        while (g.delay < 100) rig.Steps(1);

        var shared = rig.Placed().Where(p => p.Kind == "Piece").GroupBy(p => p.Tile).Where(t => t.Count() >= 2).ToList();
        Assert.True(shared.Count >= 5);
        // Some pattern must use another template than the first pattern does, or a generator that
        // picks the same one each time would pass.
        Assert.Contains(shared, t => t.First().Name != shared[0].First().Name);
        foreach (var pattern in shared)
        {
            var list = pattern.ToList();
            Assert.All(list, p => Assert.Equal(list[0].Name, p.Name));
            // Each later piece is compared with the first. A dot product below 0.9999 means the
            // turns differ by more than about 1.6 degrees; the absolute value is taken because a
            // quaternion and its negative are the same turn.
            for (var i = 1; i < list.Count; i++)
                Assert.True(MathF.Abs(Quaternion.Dot(list[0].Object.Transform.Rotation, list[i].Object.Transform.Rotation)) < 0.9999f);
        }
    }

    [Fact]
    public void Extra_turns_are_about_the_pieces_own_axes_after_the_templates_turn()
    {
        // Types 2, 3 and 1 are an ordinary, a huge and a perfect piece. Each has its own set of
        // angles below: rx2 to rz2, rx3 to rz3, and rx to rz.
        var seed = Seeds.First(s => FirstPatternTypes(s) is [2, 3, 1]);
        using var rig = TrackRig.New(seed);
        var g = rig.AddPandO(g =>
        {
            // Plain has to run first, since it empties pieces, which the next line fills.
            Plain(g);
            g.pieces = TrackRig.Templates("Piece", 1);
            g.piecesF = [];
            (g.rx, g.ry, g.rz) = (90f, 0f, 0f);
            (g.rx2, g.ry2, g.rz2) = (0f, 0f, 45f);
            (g.rx3, g.ry3, g.rz3) = (30f, 0f, 0f);
        });

        var pattern = FirstPattern(rig, g).OrderBy(p => p.Lane).ToList();

        Assert.Equal(new[] { "Piece0", "Huge0", "Perfect0" }, pattern.Select(p => p.Name));
        // In a System.Numerics product the right-hand turn is applied first, so an extra turn on
        // the right is about the piece's own axes. With the factors swapped it would be about the
        // axes outside the piece.
        AssertTurn(TrackRig.TemplateTurn * MathEx.FromEulerDegrees(0f, 0f, 45f), pattern[0]);
        AssertTurn(TrackRig.TemplateTurn * MathEx.FromEulerDegrees(30f, 0f, 0f), pattern[1]);
        AssertTurn(TrackRig.TemplateTurn * MathEx.FromEulerDegrees(90f, 0f, 0f), pattern[2]);
    }

    [Fact]
    public void With_pieceUniqueRate_0_every_F_list_ordinary_piece_is_unique_while_the_limit_allows()
    {
        using var rig = TrackRig.New(seed: 5);
        var g = rig.AddPandO(g =>
        {
            g.cooldown = 1;
            // Without this list each ordinary piece comes from the F list, the only one whose
            // pieces can turn unique here.
            g.pieces = [];
            g.pieceUniqueRate = 0;
        });

        while (g.delay < 200) rig.Steps(1);

        var uniques = 0;
        foreach (var pattern in rig.Placed().GroupBy(p => p.Tile))
        {
            // Demanding pieces in the lanes before the current one. The walk goes in lane order
            // because earlier lanes use up the limit first.
            var demanding = 0;
            foreach (var p in pattern.OrderBy(p => p.Lane))
            {
                if (p.Kind == "Unique")
                {
                    // A unique piece is itself demanding, so at most one may come before it. Once
                    // two are there, the lane keeps its plain F piece, as checked below.
                    Assert.True(demanding <= 1);
                    Assert.Equal(Quaternion.Identity, p.Object.Transform.Rotation);
                    uniques++;
                }

                if (p.Kind == "PieceF") Assert.True(demanding >= 2);
                if (p.Kind is "Perfect" or "PerfectF" or "Huge" or "Unique") demanding++;
            }
        }

        Assert.True(uniques > 50);
    }

    // ---- ground offset ------------------------------------------------------------------------------

    // Lane types of the first pattern; which of its lanes take the offset; whether lane 0 of the next one does.
    [Theory]
    [InlineData(new[] { 4, 2, 2 }, new[] { false, true, false }, false)]
    [InlineData(new[] { 4, 4, 2 }, new[] { false, true, false }, false)]
    [InlineData(new[] { 1, 4, 3 }, new[] { false, false, true }, false)]
    [InlineData(new[] { 4, 2, 4 }, new[] { false, true, false }, true)]
    [InlineData(new[] { 2, 1, 4 }, new[] { false, false, false }, true)]
    public void A_ground_piece_raises_the_next_piece_whichever_lane_or_pattern_it_is_in(int[] types, bool[] raised, bool nextRaised)
    {
        // An offset is used up by the very next piece. With types 4, 2, 4, lane 0 raises lane 1,
        // and the ground piece in lane 2 raises lane 0 of the next pattern. With 4, 4, 2, lane 1
        // takes the offset and holds no ground piece, so lane 2 stays level.
        var seed = Seeds.First(s => FirstPatternTypes(s).SequenceEqual(types));
        using var rig = TrackRig.New(seed);
        var g = rig.AddPandO(g => (g.groundAddX, g.groundAddY, g.groundAddZ) = (GroundAdd.X, GroundAdd.Y, GroundAdd.Z));

        while (g.delay < 5) rig.Steps(1);
        // Checked before going on to tile 8, where the next pattern rolls its types anew.
        Assert.Equal(types, g.ramdomType);
        while (g.delay < 8) rig.Steps(1);

        var placed = rig.Placed();
        var first = placed.Where(p => p.Tile == 5).OrderBy(p => p.Lane).ToList();
        for (var lane = 0; lane < 3; lane++)
        {
            // A lane of type 4 holds a ground piece unless an offset was still pending for it.
            Assert.Equal(types[lane] == 4 && !raised[lane], first[lane].Kind == "Ground");
            var want = TrackRig.Anchor(50f, lane) + (raised[lane] ? GroundAdd : Vector3.Zero);
            Assert.Equal(want, first[lane].Position);
        }

        var next = placed.Single(p => p.Tile == 8 && p.Lane == 0);
        Assert.Equal(TrackRig.Anchor(80f, 0) + (nextRaised ? GroundAdd : Vector3.Zero), next.Position);
    }

    // ---- minion wave --------------------------------------------------------------------------------

    [Fact]
    public void The_wave_label_announces_for_5_seconds_then_counts_20_down_to_0_then_clears()
    {
        // The first roll decides whether a wave starts, and 1 starts it. As no pattern is ever
        // due, nothing draws from the generator's random numbers before that roll.
        var seed = Seeds.First(s => new GameRandom(s).Range(1, 3) == 1);
        using var rig = TrackRig.New(seed);
        var g = rig.AddPandO(g => { g.time = int.MaxValue; g.walkerToggle = true; });
        // 40 seconds cover 10 blank, 5 of announcement and 20 of countdown, and leave 5 to see the
        // label cleared.
        var runs = LabelRuns(rig, g, seconds: 40f, out var allowed);

        var countdown = Enumerable.Range(0, 21).Reverse().Select(i => i.ToString()).ToArray();
        Assert.Equal(new[] { "", "Red Minions incoming!" }.Concat(countdown).Append(""), runs.Select(r => r.Text));
        var dt = rig.World.Time.FixedDelta;
        Assert.InRange(runs[0].Seconds, 10f - dt, 10f + 2 * dt);
        Assert.InRange(runs[1].Seconds, 5f - dt, 5f + 2 * dt);
        Assert.InRange(runs.Skip(2).Take(21).Sum(r => r.Seconds), 20f - 2 * dt, 20f + 2 * dt);
        // The number shown is the time left, rounded, so "20" lasts only from 20 down to 19.5. "0"
        // likewise gets half a second, and the 19 numbers between them get a full second each: 0.5
        // + 19 + 0.5 = 20.
        Assert.InRange(runs[2].Seconds, 0.5f - dt, 0.5f + 2 * dt);
        Assert.All(runs.Skip(3).Take(19), r => Assert.InRange(r.Seconds, 1f - 2 * dt, 1f + 2 * dt));

        // The wave is under way from the announcement to the end of the countdown.
        Assert.InRange(allowed, 25f - dt, 25f + 2 * dt);
    }

    [Fact]
    public void The_countdown_rounds_halves_to_the_even_neighbour()
    {
        var seed = Seeds.First(s => new GameRandom(s).Range(1, 3) == 1);
        using var rig = TrackRig.New(seed);
        rig.World.Time.MaxFrameDelta = 0.5f;
        // Half-second steps land the time left exactly on halves, where the rounding rule shows.
        rig.World.Time.FixedDelta = 0.5f;
        var g = rig.AddPandO(g => { g.time = int.MaxValue; g.walkerToggle = true; });
        var seen = new List<string>();

        for (var i = 0; i < 100; i++)
        {
            rig.Steps(1);
            seen.Add(rig.WalkerText.Text);
        }

        // 20, 19.5, 19, 18.5, 18, 17.5, 17, 16.5 seconds left.
        var counting = seen.SkipWhile(t => t != "20").Take(8);
        // 19.5 goes up to 20 and 17.5 up to 18, but 18.5 goes down to 18 and 16.5 down to 16. That
        // is why "18" shows three times in a row and "19" once.
        Assert.Equal(new[] { "20", "20", "19", "18", "18", "18", "17", "16" }, counting);
    }

    [Theory]
    [InlineData(new[] { 1 }, 10f)]
    [InlineData(new[] { 2, 1 }, 20f)]
    [InlineData(new[] { 2, 2, 1 }, 30f)]
    public void A_wave_is_rolled_every_10_seconds(int[] rolls, float announcedAt)
    {
        // All draws one number per wanted roll, in order, just as the generator will. For 2, 2, 1
        // the first two rolls start nothing and the third starts the wave at 30 seconds.
        var seed = Seeds.First(s => new GameRandom(s) is var r && rolls.All(want => r.Range(1, 3) == want));
        using var rig = TrackRig.New(seed);
        var g = rig.AddPandO(g => { g.time = int.MaxValue; g.walkerToggle = true; });

        var runs = LabelRuns(rig, g, seconds: announcedAt + 1f, out _);

        Assert.Equal("Red Minions incoming!", runs[1].Text);
        var dt = rig.World.Time.FixedDelta;
        // A roll that starts nothing leaves the label blank, so the first run spans all the waits.
        // Each wait can overrun a little, hence a margin that grows with the number of rolls.
        Assert.InRange(runs[0].Seconds, announcedAt - dt, announcedAt + rolls.Length * 2 * dt);
        Assert.Equal(rolls[^1], g.walkerRate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walkers_come_only_with_F_list_ordinary_pieces_of_the_first_four_during_a_wave(bool wave)
    {
        using var rig = TrackRig.New(seed: 21);
        var g = rig.AddPandO(g =>
        {
            g.cooldown = 1;
            // Eight templates let the drawn index, Ramdom2F, fall on either side of the first
            // four.
            g.piecesF = TrackRig.Templates("PieceF", 8);
            g.pieceUniqueRate = 2;
            // Set by hand, so the test need not wait for a roll to start a wave.
            g.walkerAllowed = wave;
            (g.groundAddX, g.groundAddY, g.groundAddZ) = (GroundAdd.X, GroundAdd.Y, GroundAdd.Z);
        });
        var seen = new HashSet<SceneObject>();
        int near = 0, far = 0;

        for (var step = 0; step < 400; step++)
        {
            rig.Steps(1);
            // Add returns true only for an object not met before, so this keeps the pieces placed
            // in this step. ToList makes the filter run once; a second pass would find nothing
            // new.
            var fresh = rig.Placed().Where(p => seen.Add(p.Object)).ToList();
            if (fresh.Count == 0) continue;
            var fLanes = fresh.Where(p => p.Kind is "PieceF" or "Unique").ToList();
            var walkers = fresh.Where(p => p.Kind == "Walker").ToList();
            // Ramdom2F still holds the index drawn for the pattern just placed, as a step adds at
            // most one tile.
            var due = wave && g.Ramdom2F < 4;
            Assert.Equal(due ? fLanes.Count : 0, walkers.Count);
            foreach (var w in walkers)
            {
                // The lane is recognised by its Z, and exactly one F piece must stand there.
                // Matching its Y as well shows that a walker follows a piece raised by the ground
                // offset.
                var beside = Assert.Single(fLanes, p => p.Position.Z == w.Position.Z);
                Assert.Equal(beside.Position.Y, w.Position.Y);
                Assert.InRange(w.Position.X - beside.Position.X, g.minW - 1e-4f, g.maxW + 1e-4f);
                Assert.Equal(rig.Walker.Transform.LocalRotation, w.Object.Transform.Rotation);
            }

            if (fLanes.Count > 0 && g.Ramdom2F < 4) near++;
            if (fLanes.Count > 0 && g.Ramdom2F >= 4) far++;
        }

        // Both sides of the index limit must have come up often, or the walker rule would be only
        // half tested.
        Assert.True(near > 10 && far > 10);
        Assert.Equal(wave, rig.Placed().Any(p => p.Kind == "Walker"));
    }

    // ---- broken configuration -----------------------------------------------------------------------

    [Fact]
    public void A_tag_without_pool_leaves_the_starting_tile_and_is_reported_once()
    {
        using var rig = TrackRig.New();
        var g = rig.AddPandO(g => g.SpawnTile = "Tiles");

        rig.Steps(50);

        Assert.Same(rig.Start, g.CurrentTile);
        Assert.Equal(0, g.delay);
        Assert.Equal(1, rig.World.Log.Count("gave no tile"));
        // The pool's own message comes again with further attempts, which shows that the generator
        // keeps trying while its own report stays single.
        Assert.True(rig.World.Log.Count("tagTilesdoesnt exist") > 1);
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void Empty_lists_leave_their_lanes_bare_and_are_each_reported_once()
    {
        using var rig = TrackRig.New(seed: 2);
        var g = rig.AddPandO(g =>
        {
            g.cooldown = 1;
            g.piecesHuge = [];
            g.piecesGround = [];
            g.piecesPerfect = [];
            g.piecesPerfectF = [];
            g.pieceUnique = [];
            // At rate 0 each ordinary piece from the F list is due to be unique, so the empty
            // unique list is certain to be asked for.
            g.pieceUniqueRate = 0;
        });

        while (g.delay < 100) rig.Steps(1);

        var placed = rig.Placed();
        Assert.All(placed, p => Assert.True(p.Kind is "Piece" or "PieceF"));
        // The check above would also pass with nothing placed at all.
        Assert.NotEmpty(placed);
        foreach (var list in new[] { "piecesGround is empty", "piecesHuge is empty", "both empty", "pieceUnique is empty" })
            Assert.Equal(1, rig.World.Log.Count(list));
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void The_same_seed_lays_the_same_track()
    {
        static List<string> Track(ulong seed)
        {
            using var rig = TrackRig.New(seed);
            // Walkers and random turns are switched on so that their draws are part of the
            // comparison too.
            var g = rig.AddPandO(g => { g.cooldown = 1; g.walkerAllowed = true; g.rxCustom = true; });
            rig.Steps(300);
            return rig.Placed().Select(p => p.Name + p.Position + p.Object.Transform.Rotation).ToList();
        }

        Assert.Equal(Track(9), Track(9));
        // A different seed must change the track, or a generator that ignores its seed would pass
        // the line above.
        Assert.NotEqual(Track(9), Track(10));
    }

    // ---- helpers ------------------------------------------------------------------------------------

    // Only the plain perfect list and the F ordinary list, so the lists decide nothing by chance.
    private static void Plain(PandOGenerator g)
    {
        // Perfect lanes now draw from piecesPerfect and ordinary lanes from piecesF. At unique
        // rate 0 an ordinary piece becomes unique until the limit stops it.
        g.piecesPerfectF = [];
        g.pieces = [];
        g.pieceUniqueRate = 0;
    }

    // The first pattern's lane types under a seed: the first three draws, as nothing draws before it.
    private static int[] FirstPatternTypes(ulong seed)
    {
        // These must stay the same calls, with the same bounds and order, as the generator's own,
        // or the seeds found will not give the types asked for.
        var r = new GameRandom(seed);
        return [r.Range(1, 5), r.Range(1, 5), r.Range(1, 5)];
    }

    /// <summary>
    /// Steps a fresh rig until something is placed, so the result is exactly one pattern. The
    /// set-up must place a piece sooner or later, as nothing else ends the loop.
    /// </summary>
    private static List<Placed> FirstPattern(TrackRig rig, PandOGenerator g)
    {
        while (rig.Placed().Count == 0) rig.Steps(1);
        return rig.Placed();
    }

    /// <summary>
    /// Passes when the two turns are within about 1.6 degrees, since the dot product is the cosine
    /// of half the angle between them. The sign is dropped because a quaternion and its negative
    /// are the same turn.
    /// </summary>
    private static void AssertTurn(Quaternion want, Placed p) =>
        Assert.True(MathF.Abs(Quaternion.Dot(want, p.Object.Transform.Rotation)) > 0.9999f, $"{p.Name} is turned {p.Object.Transform.Rotation}, not {want}");

    // Step numbers at which a tile was added.
    private static List<int> TileSteps(TrackRig rig, PandOGenerator g, int steps)
    {
        var added = new List<int>();
        var count = g.delay;
        for (var i = 1; i <= steps; i++)
        {
            rig.Steps(1);
            // Notes the step once however far the count moved, so this alone cannot tell one added
            // tile from two.
            if (g.delay != count) added.Add(i);
            count = g.delay;
        }

        return added;
    }

    // The label's texts in order, each with how long it showed; also how long the wave was under way.
    private static List<(string Text, float Seconds)> LabelRuns(TrackRig rig, PandOGenerator g, float seconds, out float allowed)
    {
        var dt = rig.World.Time.FixedDelta;
        var runs = new List<(string Text, float Seconds)>();
        allowed = 0f;
        for (var t = 0f; t < seconds; t += dt)
        {
            rig.Steps(1);
            if (g.walkerAllowed) allowed += dt;
            var text = rig.WalkerText.Text;
            // A text that has not changed lengthens the last run, and a changed one opens a new
            // run of one step. Times are therefore whole steps, which is why callers allow a
            // margin of a step or two.
            if (runs.Count > 0 && runs[^1].Text == text) runs[^1] = (text, runs[^1].Seconds + dt);
            else runs.Add((text, dt));
        }

        return runs;
    }
}
