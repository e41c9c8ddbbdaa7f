/*
 * Checks a mover that travels along its own x axis and drops clones behind it by clock, by
 * distance or by both. Mover builds it with a speed of 10, which is 0.2 units per 0.02 s step, and
 * the expected counts and places follow from that. Drops finds the clones by name; the template is
 * not in the world and so is not among them. The later tests change the speed fields or add a
 * player before the first step.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class MovingGenerateTests
{
    [Theory]
    [InlineData(true, false, 0f, 1)]  // the default clock is due at once
    [InlineData(false, true, 0f, 0)]  // 0.2 travelled of 0.9
    [InlineData(false, true, 50f, 1)] // counted from the origin: the whole way at once
    [InlineData(true, true, 50f, 2)]  // both in one step, at one place
    public void The_first_step_drops_what_its_clock_and_its_distance_ask_for(bool onCooldown, bool onDistance, float startX, int drops)
    {
        using var world = Worlds.New();
        var mover = Mover(world, startX, onCooldown, onDistance);

        world.Tick(world.Time.FixedDelta);

        var dropped = Drops(world);
        Assert.Equal(drops, dropped.Count);
        // Compared with where the mover stands after the step, so a drop is placed after the move,
        // not before it.
        Assert.All(dropped, d => Assert.Equal(mover.Transform.Position, d.Transform.Position));
        // The template is turned 45 about x, yet the drops have only the configured 30 about z:
        // the rotation is replaced, not added to.
        Assert.All(dropped, d => ObstacleGeneratorTests.AssertSameRotation(MathEx.FromEulerDegrees(0f, 0f, 30f), d.Transform.Rotation));
        Assert.Equal(startX + 0.2f, mover.Transform.Position.X, 5);
    }

    [Theory]
    [InlineData(true, false, 3)]  // at 0.02, 0.52 and 1.02 s
    [InlineData(false, true, 12)] // every fifth step: 1.0 travelled passes 0.9
    [InlineData(true, true, 15)]
    public void Drops_follow_the_clock_the_distance_or_both(bool onCooldown, bool onDistance, int drops)
    {
        using var world = Worlds.New();
        Mover(world, 0f, onCooldown, onDistance);

        // Sixty steps are 1.2 s and 12 units. Distance is counted afresh from each drop, giving 60
        // / 5 = 12; carrying the extra 0.1 over would give 13. With both on, neither count resets
        // the other: 3 + 12 = 15.
        world.Run(60, world.Time.FixedDelta);

        Assert.Equal(drops, Drops(world).Count);
    }

    [Fact]
    public void It_speeds_up_to_its_cap_along_its_own_x_axis()
    {
        using var world = Worlds.New();
        var mover = Mover(world, 0f, onCooldown: false, onDistance: false);
        mover.moveSpeed = 1f;
        mover.moveSpeedMax = 3f;
        mover.reductionRate = 2f;
        // Set on the mover itself, so the travel must follow its turned axis instead of the
        // world's x.
        mover.Transform.Rotation = MathEx.FromEulerDegrees(0f, -90f, 0f);

        world.RunFor(0.5f, world.Time.FixedDelta);
        // From 1, gaining 2 a second for half a second.
        Assert.Equal(2f, mover.moveSpeed, 3);

        world.RunFor(1.5f, world.Time.FixedDelta);
        // Speed grows in steps of 2 * 0.02, so up to 0.04 above the cap is allowed.
        Assert.InRange(mover.moveSpeed, 3f, 3f + 2f * world.Time.FixedDelta);

        // Turned -90 about the vertical, its own x is the world's +z: a second speeding up from 1 to 3, then a second at 3.
        var p = mover.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        // The first second averages a speed of 2 and covers 2 units, the next covers 3; the extra
        // 0.1 allows for the stepwise gain.
        Assert.InRange(p.Z, 2f + 3f, 2f + 3f + 0.1f);
    }

    // A dropper faster than the run on average once left ever more drops waiting ahead of it.
    [Fact]
    public void With_a_player_set_it_waits_while_too_far_ahead_and_goes_on_as_the_player_comes()
    {
        using var world = Worlds.New();
        var player = world.Create("Player");
        var mover = Mover(world, 0f, onCooldown: true, onDistance: false);
        mover.player = player.Transform;
        mover.maxLead = 5f;

        world.RunFor(3f, world.Time.FixedDelta);
        // The lead of 5 may be passed by one step of 0.2. Without the wait, three seconds would
        // carry the mover 30 units.
        Assert.InRange(mover.Transform.Position.X, 5f, 5.2f);
        var waiting = Drops(world).Count;
        world.RunFor(3f, world.Time.FixedDelta);
        // The clock alone would ask for about six more drops in these three seconds, so waiting
        // must stop the drops as well as the movement.
        Assert.Equal(waiting, Drops(world).Count);

        player.Transform.Position = new Vector3(10f, 0f, 0f);
        world.RunFor(3f, world.Time.FixedDelta);
        // The limit follows the player: 10 + 5, again plus at most one step.
        Assert.InRange(mover.Transform.Position.X, 15f, 15.2f);
        Assert.True(Drops(world).Count > waiting, "the dropper stayed put after the player came");
    }

    private static List<SceneObject> Drops(World world) => world.Objects.Where(o => o.Name == "Crate").ToList();

    private static MovingGenerate Mover(World world, float startX, bool onCooldown, bool onDistance)
    {
        // Built outside the world and turned in a way no drop should show.
        var crate = new SceneObject("Crate");
        crate.Transform.LocalRotation = MathEx.FromEulerDegrees(45f, 0f, 0f);
        // The range of 0.9 falls between four steps (0.8) and five (1.0), so rounding in the
        // summed distance cannot shift a drop to another step. Speed starts at its cap and stays
        // constant unless a test changes it.
        return world.Create("Mover", localPosition: new Vector3(startX, 0f, 0f)).Add(new MovingGenerate
        {
            obj = crate,
            rz = 30f,
            moveSpeed = 10f,
            moveSpeedMax = 10f,
            onCooldown = onCooldown,
            cooldown = 0.5f,
            onDistance = onDistance,
            range = 0.9f,
        });
    }
}
