/*
 * Plays single track pieces with the real character and checks whether it survives and what gold
 * it earns. Run lays a floor, puts one piece ahead and returns the world, the controller and the
 * gold keeper; RunUntil then ticks to a chosen x, where a test may queue a swipe before running
 * on. The last test has no runner and pushes a trigger box along a piece instead. Worlds made by
 * Run belong to the owned field and are released in Dispose.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Economy;
using Koril.Game.Run;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using Xunit.Abstractions;

namespace Koril.Tests.Game.Scenes;

/// <summary>The pieces played by the real character at run speed: the arcs and ramps only work if they match the run.</summary>
[Collection(GameCollection.Name)]
public class TrackKitRunTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Holds the worlds made by Run until the test ends; xunit creates a new instance of the class
    /// for each test, so tests do not share them.
    /// </summary>
    private readonly OwnedWorlds owned = new();

    // A run kit on a straight floor of tiles, with one piece in the middle lane 60 units ahead and a gold keeper.
    private (World World, PlayerController Player, GoldManager Gold) Run(Func<TrackKit, SceneObject> piece, float at = 60f)
    {
        var world = owned.Add(Worlds.New());
        var kit = RunKit.Build(world, "Test", 0);
        var track = TrackKit.Build(kit.Sounds);
        // The floor begins at x = -40, behind the piece and its run-up, and each tile starts one
        // TileLength after the last.
        for (var i = 0; i < 16; i++) world.Clone(track.TileTemplate, new Vector3(-40f + i * TrackKit.TileLength, 0f, 0f), Quaternion.Identity);
        world.Clone(piece(track), new Vector3(at, 0f, 0f), Quaternion.Identity);
        var gold = world.Create("Gold").Add(new GoldManager());
        world.Run(2);
        return (world, kit.Controller, gold);
    }

    /// <summary>
    /// Stops at whichever comes first: x is reached, the player dies, or 600 frames have passed. It
    /// does not say which, so callers check isDead or the gold afterwards. The callback sees the
    /// position after each tick.
    /// </summary>
    private static void RunUntil(World world, PlayerController player, float x, Action<Vector3>? each = null)
    {
        for (var i = 0; i < 600 && player.Transform.Position.X < x && !player.isDead; i++)
        {
            world.Tick(Worlds.Frame);
            each?.Invoke(player.Transform.Position);
        }
    }

    [Fact]
    public void A_jump_taken_before_the_hurdle_arc_clears_the_hurdle_and_collects_every_coin()
    {
        var (world, player, gold) = Run(t => t.PatternLists.piecesPerfect[1]);
        // JumpSpeed / FallAcceleration is the time to the top of the jump, and times RunSpeed it
        // is the ground covered while rising. Taking off that far before 60 puts the top of the
        // arc over the hurdle. With a run of 10, a jump of 8 and a fall of 20, for instance, that
        // is 4 units, so take-off is at 56.
        var takeOff = 60f - PatternPieces.RunSpeed * PatternPieces.JumpSpeed / PatternPieces.FallAcceleration;
        // RunUntil stops on the first frame at or past its mark, so aiming 0.4 early makes up for
        // that overshoot.
        RunUntil(world, player, takeOff - 0.4f);
        world.Input.QueueGesture(Gesture.SwipeUp);
        RunUntil(world, player, 90f);

        Assert.False(player.isDead);
        Assert.Equal(7, gold.goldEarned);
    }

    [Fact]
    public void A_jump_lands_the_character_on_the_raised_ground_and_its_coins()
    {
        var (world, player, gold) = Run(t => t.PatternLists.piecesGround[0]);
        RunUntil(world, player, 60f - 12f);
        world.Input.QueueGesture(Gesture.SwipeUp);
        var highest = 0f;
        var onTop = 0;
        RunUntil(world, player, 60f + 29f, p =>
        {
            highest = MathF.Max(highest, p.Y);
            // Being grounded is not enough, since the floor counts as ground as well; only frames
            // above a height of 2 count as standing on the block.
            if (player.isGrounded() && p.Y > 1.5f + 0.5f) onTop++;
        });
        output.WriteLine($"x {player.Transform.Position.X:0.0} highest {highest:0.00} frames on top {onTop} gold {gold.goldEarned}");

        Assert.False(player.isDead);
        Assert.True(onTop > 20, $"ran on the block for {onTop} frames only");
        Assert.Equal(3, gold.goldEarned);
    }

    [Fact]
    public void Running_into_the_raised_ground_ends_the_run_rather_than_pinning_the_character()
    {
        var (world, player, _) = Run(t => t.PatternLists.piecesGround[1]);
        // A pinned character would neither die nor reach 70, so the loop would run out its 600
        // frames and the check below would fail.
        RunUntil(world, player, 70f);

        Assert.True(player.isDead);
    }

    [Fact]
    public void A_launch_pad_throws_the_character_through_its_coin_arc()
    {
        var (world, player, gold) = Run(t => t.PatternLists.piecesPerfect[3]);
        RunUntil(world, player, 60f + 60f);
        output.WriteLine($"gold {gold.goldEarned}");

        Assert.False(player.isDead);
        Assert.True(gold.goldEarned >= 7, $"only {gold.goldEarned} of 8 coins");
    }

    [Fact]
    public void Running_into_a_wall_ends_the_run_and_running_through_a_coin_row_pays_for_each_coin()
    {
        var (world, player, gold) = Run(t => t.PatternLists.piecesPerfect[0]);
        RunUntil(world, player, 90f);
        Assert.Equal(7, gold.goldEarned);

        // A second run needs a world of its own, because the first one already holds the coin row
        // and a player that has run past it.
        var (world2, player2, _) = Run(t => t.PatternLists.pieces[0]);
        RunUntil(world2, player2, 90f);
        Assert.True(player2.isDead);
    }

    [Fact]
    public void A_kinematic_track_clearer_removes_a_piece_once_it_has_passed_it_and_not_before()
    {
        using var world = Worlds.New();
        var kit = TrackKit.Build(null);
        var piece = world.Clone(kit.PatternLists.piecesGround[0], new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var clearer = world.Create("Destroyer", null, new Vector3(-10f, 2f, 0f));
        clearer.Tag = Tags.Destroyer;
        // A kinematic body is not moved by forces, so the clearer goes just where the loops below
        // put it.
        clearer.Add(new Body { IsKinematic = true, UseGravity = false });
        clearer.Add(new BoxCollider { Size = new Vector3(2f, 12f, 30f), IsTrigger = true });
        world.Run(1);

        // Along the ramp and the block the piece stays; past its far end it goes.
        for (var x = -10f; x < 29f; x += 0.5f)
        {
            // The box is 2 units long and moves half a unit a frame, so successive positions
            // overlap and no part of the piece is stepped over.
            clearer.Transform.Position = new Vector3(x, 2f, 0f);
            world.Run(1);
        }

        // The last position was x = 28.5, with the front of the box at 29.5.
        Assert.False(piece.IsDestroyed);
        for (var x = 29f; x < 40f; x += 0.5f)
        {
            clearer.Transform.Position = new Vector3(x, 2f, 0f);
            world.Run(1);
        }

        Assert.True(piece.IsDestroyed);
    }

    public void Dispose() => owned.Dispose();
}
