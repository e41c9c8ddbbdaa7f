/*
 * Plays out the meeting of the runner and one red minion from start to finish and compares the
 * results. Play builds the world, ticks it until one of them is gone or time runs out, and returns
 * plain values in an Outcome, since the world is disposed on return. The dash distance is what
 * separates the two tests: one lets the runner collide, the other queues a dash just before
 * contact.
 */
using System.Numerics;
using Koril.Game.Enemies;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// The real run character (the run kit, no generators) on a straight of ground tiles with one red minion from the
/// game's template standing in its lane ahead: the minion wakes, walks at the runner and kills it, unless the
/// runner dashes through it, which bursts it.
/// </summary>
[Collection(GameCollection.Name)]
public class MinionRunTests
{
    private const float MinionX = 160f;

    /// <summary>
    /// Being a record, it compares by value, so one Assert.Equal checks every field of two runs,
    /// including exact positions and the frame count.
    /// </summary>
    private sealed record Outcome(bool Dead, float DeathX, float MinionStartX, float MinionLastX, bool Walked, bool MinionGone, int Poofs, int Frame);

    private static Outcome Play(ulong seed, float dashAtDistance)
    {
        using var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
        var run = RunKit.Build(world, "Endless", ModeIndices.Endless);
        // The tiles are laid end to end from x -30, each shifted by one tile length.
        for (var i = 0; i < 16; i++) world.Clone(TrackPieces.GroundTile(), new Vector3(-30f + i * PieceSizes.Tile.X, 0f, 0f), Quaternion.Identity);
        var minion = world.Clone(MinionTemplate.Build(run.Sounds), new Vector3(MinionX, 0f, 0f), Quaternion.Identity);
        var brain = minion.GetComponent<RedMinionAI>()!;
        var anim = minion.GetComponent<Animator>()!;
        var player = run.Controller;

        var dashed = false;
        var lastX = MinionX;
        var frame = 0;
        // Stops at the runner's death, at the minion's destruction or after 600 frames, so a run
        // without a meeting still ends. The counter is declared outside because the Outcome
        // reports it.
        for (; frame < 10 * 60 && !player.isDead && !minion.IsDestroyed; frame++)
        {
            world.Tick(Worlds.Frame);
            lastX = minion.Transform.Position.X;
            // The gap is the minion's x minus the runner's. With a distance of 10, a minion at 100
            // and a runner at 91 give 9, so the dash is queued, once only. With -1 the runner
            // would have to be more than one unit past the minion, so a collision comes first.
            if (!dashed && lastX - player.Transform.Position.X < dashAtDistance)
            {
                dashed = true;
                world.Input.QueueGesture(Gesture.SwipeDown);
            }
        }

        // Let a burst's puff appear and a death settle.
        world.Run(5);
        var poofs = world.Objects.Count(o => o.Name == "Minion Poof");
        // The minion's awake flag drops once it has been roused, so a cleared flag together with
        // the Walk parameter means it set off.
        return new Outcome(player.isDead, player.Transform.Position.X, MinionX, lastX, !brain.awake && anim.GetBool("Walk"), minion.IsDestroyed, poofs, frame);
    }

    [Fact]
    public void A_minion_ahead_wakes_walks_at_the_runner_and_kills_it_the_same_way_every_time()
    {
        var first = Play(seed: 5, dashAtDistance: -1f);
        var again = Play(seed: 5, dashAtDistance: -1f);

        Assert.True(first.Walked, "the minion never set off");
        Assert.True(first.MinionLastX < first.MinionStartX - 3f, $"the minion did not walk toward the runner (last x {first.MinionLastX})");
        Assert.True(first.Dead, "the runner survived running into the minion");
        // The runner must lie at or behind the minion's last position by no more than 4 units,
        // which ties the death to the contact.
        Assert.InRange(first.DeathX, first.MinionLastX - 4f, first.MinionLastX);
        Assert.False(first.MinionGone);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_dash_at_the_minion_bursts_it_and_the_runner_runs_on()
    {
        var outcome = Play(seed: 5, dashAtDistance: 10f);

        Assert.True(outcome.MinionGone, "the dash did not burst the minion");
        Assert.False(outcome.Dead, "the runner died dashing through the minion");
        // Exactly one puff shows that the burst happened, and that it happened once.
        Assert.Equal(1, outcome.Poofs);
    }
}
