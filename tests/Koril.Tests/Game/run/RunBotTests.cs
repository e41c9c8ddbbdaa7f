using System.Numerics;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using Xunit.Abstractions;

namespace Koril.Tests.Game.Run;

/// <summary>
/// The bot on the real run character (the run kit, no generators) along a straight of ground tiles with the game's
/// own pieces laid ahead: it must get past each kind the way a decent player would, and it plays seeded Endless runs
/// for over a minute.
/// </summary>
[Collection(GameCollection.Name)]
public class RunBotTests(ITestOutputHelper output)
{
    private const float PieceX = 150f;

    public enum Move
    {
        Jump,
        Dash,
        LaneChange,
        Any,
    }

    private static readonly float[] Lane = PieceSizes.LaneZ;

    // What stands where: a piece template and the lanes (1 to 3) it is laid in.
    private static readonly Dictionary<string, (Func<RunKit, SceneObject> Piece, int[] Lanes)> Cases = new()
    {
        ["hurdle"] = (_ => TrackPieces.Hurdle(), [2]),
        ["spike field"] = (_ => TrackPieces.SpikeField(), [2]),
        ["crate"] = (_ => TrackPieces.Crate(), [2]),
        ["crates in every lane"] = (_ => TrackPieces.Crate(), [1, 2, 3]),
        ["wall"] = (_ => TrackPieces.Wall(), [2]),
        ["walls in two lanes"] = (_ => TrackPieces.Wall(), [2, 3]),
        ["spiked pillar"] = (_ => TrackPieces.SpikedPillar(), [2]),
        ["raised ground in every lane"] = (r => TrackKit.Patterns(r.Sounds).piecesGround[0], [1, 2, 3]),
        ["ogre"] = (r => OgreTemplate.Build(r.Sounds), [2]),
        ["minion"] = (r => MinionTemplate.Build(r.Sounds), [2]),
    };

    public static TheoryData<string, Move> Obstacles() => new()
    {
        { "hurdle", Move.Jump },
        { "spike field", Move.Jump },
        { "crate", Move.Dash },
        { "crates in every lane", Move.Dash },
        { "wall", Move.LaneChange },
        { "walls in two lanes", Move.LaneChange },
        { "spiked pillar", Move.LaneChange },
        { "raised ground in every lane", Move.Jump },
        { "ogre", Move.LaneChange },
        { "minion", Move.Any },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_bot_gets_past_each_kind_of_obstacle_as_a_player_would(string name, Move expected)
    {
        using var world = new World(new WorldOptions { Seed = 5, Scenes = GameScenes.CreateRegistry() });
        RunBot.Attach(world);
        var run = RunKit.Build(world, "Endless", ModeIndices.Endless);
        for (var i = 0; i < 20; i++) world.Clone(TrackPieces.GroundTile(), new Vector3(-30f + i * PieceSizes.Tile.X, 0f, 0f), Quaternion.Identity);
        var (piece, lanes) = Cases[name];
        var placed = new List<SceneObject>();
        foreach (var lane in lanes)
        {
            var template = piece(run);
            placed.Add(world.Clone(template, new Vector3(PieceX, 0f, Lane[lane - 1]), template.Transform.LocalRotation));
        }

        var player = run.Controller;
        player.manaOrb = player.manaMax;
        var jumped = false;
        var dashed = false;
        var changed = false;
        for (var frame = 0; frame < 10 * 60 && !player.isDead && player.Transform.Position.X < PieceX + 40f; frame++)
        {
            world.Tick(Worlds.Frame);
            var x = player.Transform.Position.X;
            if (x > PieceX - 30f && x < PieceX + 10f)
            {
                jumped |= player.Transform.Position.Y > 2.3f;
                dashed |= player.isDashing;
                changed |= player.standingPos != 2;
            }
        }

        output.WriteLine($"{name}: x {player.Transform.Position.X:0} jumped {jumped} dashed {dashed} changed lane {changed} killed by '{player.killedBy}'");
        Assert.False(player.isDead, $"the bot ran into the {name} ({player.killedBy})");
        Assert.True(player.Transform.Position.X >= PieceX + 40f, "the bot never got past");
        switch (expected)
        {
            case Move.Jump:
                Assert.True(jumped, "it did not jump");
                break;
            case Move.Dash:
                Assert.True(dashed, "it did not dash");
                Assert.Contains(placed, p => p.IsDestroyed);
                break;
            case Move.LaneChange:
                Assert.True(changed, "it did not change lane");
                break;
        }

        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void With_coins_in_a_clear_lane_beside_it_the_bot_goes_over_and_takes_them()
    {
        using var world = new World(new WorldOptions { Seed = 5, Scenes = GameScenes.CreateRegistry() });
        RunBot.Attach(world);
        var run = RunKit.Build(world, "Endless", ModeIndices.Endless);
        for (var i = 0; i < 20; i++) world.Clone(TrackPieces.GroundTile(), new Vector3(-30f + i * PieceSizes.Tile.X, 0f, 0f), Quaternion.Identity);
        var row = TrackKit.Patterns(run.Sounds).piecesPerfect[0];
        var placed = world.Clone(row, new Vector3(PieceX, 0f, Lane[0]), Quaternion.Identity);
        var coins = world.Objects.Where(o => o.Name == "Coin" && o.Parent == placed).ToList();
        var player = run.Controller;

        for (var frame = 0; frame < 10 * 60 && !player.isDead && player.Transform.Position.X < PieceX + 40f; frame++) world.Tick(Worlds.Frame);

        var taken = coins.Count(c => c.IsDestroyed || c.GetComponent<Koril.Platform.Physics.Collider>() is { Enabled: false });
        Assert.False(player.isDead);
        Assert.True(taken >= coins.Count - 1, $"only {taken} of {coins.Count} coins taken");
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(3UL)]
    [InlineData(7UL)]
    public void A_seeded_Endless_bot_run_lasts_past_a_minute_and_scores_by_distance(ulong seed)
    {
        using var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
        RunBot.Attach(world);
        world.BuildScene(EndlessScene.Name);
        world.Tick(Worlds.Frame);
        var player = PlayerController.Instance!;
        var frames = 0;
        for (; frames < 75 * 60 && !player.isDead; frames++) world.Tick(Worlds.Frame);

        output.WriteLine($"seed {seed}: {frames / 60f:0.0} s, score {Score.Instance!.score}, killed by '{player.killedBy}'");
        Assert.False(player.isDead, $"the bot died after {frames / 60f:0.0} s, killed by {player.killedBy}");
        Assert.True(Score.Instance!.score > 600, $"only {Score.Instance!.score} points in 75 s");
    }

    // The bot keeps what it saw and asks only for what comes in reach; each frame that must be what a fresh look sees,
    // or it plays against boxes that are gone or misses ones that came. Gauntlet brings the ogre and minions.
    [Theory]
    [InlineData("Endless", 3UL)]
    [InlineData("Gauntlet", 5UL)]
    [InlineData("Sprint", 2UL)]
    public void The_kept_sight_sees_each_frame_what_a_fresh_look_sees(string scene, ulong seed)
    {
        using var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
        var bot = RunBot.Attach(world, restartDelay: 1f);
        bot.shadow = new BotSight { Afresh = true };
        world.BuildScene(scene);
        for (var i = 0; i < 60 * 60; i++) world.Tick(Worlds.Frame);

        output.WriteLine($"{scene} seed {seed}: {bot.sightMismatches} frames differed; {bot.firstMismatch}");
        Assert.True(bot.sightMismatches == 0, bot.firstMismatch);
    }

    // Each frame's check takes the last frame's future over once the two meet, when the sights differ only by boxes
    // that future passed or never reaches; played afresh beside it every frame, it must come out the same to the bit
    // (how long the plan lives, its worth, the end state with its gold and the boxes it met), and most frames it must
    // take over, or the rule does nothing. A search whose first future (no gesture) is the check's takes it from
    // there, every state of it the same as played afresh. Gauntlet brings minions, crates and the ogre; the restarts
    // cut the chain.
    [Theory]
    [InlineData("Endless", 3UL)]
    [InlineData("Endless", 11UL)]
    [InlineData("Gauntlet", 5UL)]
    [InlineData("Sprint", 2UL)]
    [InlineData("Backup", 11UL)]
    public void Each_frame_the_kept_check_comes_to_what_a_fresh_check_comes_to(string scene, ulong seed)
    {
        using var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
        var bot = RunBot.Attach(world, restartDelay: 1f);
        bot.crossCheck = true;
        world.BuildScene(scene);
        for (var i = 0; i < 60 * 60; i++) world.Tick(Worlds.Frame);

        output.WriteLine($"{scene} seed {seed}: {bot.JoinedChecks} of {bot.checks} checks taken over; {bot.checkMismatches} differed; {bot.firstCheckMismatch}; {bot.BaseMismatches} searches' first futures differed");
        Assert.True(bot.checkMismatches == 0, bot.firstCheckMismatch);
        Assert.Equal(0, bot.BaseMismatches);
        Assert.True(bot.JoinedChecks > bot.checks / 3, $"only {bot.JoinedChecks} of {bot.checks} checks taken over");
    }
}
