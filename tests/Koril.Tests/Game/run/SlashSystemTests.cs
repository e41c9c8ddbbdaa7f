/*
 * Sends a moving trigger box with a SlashSystem through a line of obstacles and counts what it
 * caused. The box has a kinematic body with a set velocity, so physics carries it through the
 * obstacles and raises the contacts without the test calling the system directly. One test counts
 * the Slash triggers on an animator, the other the log entries when there is none.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class SlashSystemTests
{
    [Fact]
    public void Slash_fires_once_for_each_breakable_entering_and_ignores_the_rest()
    {
        using var world = Worlds.New();
        world.Time.FixedDelta = RunRig.Step;
        var anim = world.Create("Model").Add(new Animator());
        var slash = world.Create("Slash", localPosition: new Vector3(0f, 1f, 0f));
        slash.Add(new Body { IsKinematic = true, UseGravity = false, Velocity = new Vector3(20f, 0f, 0f) });
        slash.Add(new BoxCollider { Size = new Vector3(1f, 2f, 2f), IsTrigger = true });
        slash.Add(new SlashSystem { anim = anim });

        // The four boxes stand 4 units apart and are 1 wide, so the slash meets them one at a
        // time. Two carry the breakable tag, and the coin is itself a trigger.
        foreach (var (tag, x) in new[] { ("breakableDeath", 4f), ("Death", 8f), ("Coin", 12f), ("breakableDeath", 16f) })
        {
            var obstacle = world.Create(tag, localPosition: new Vector3(x, 1f, 0f));
            obstacle.Tag = tag;
            obstacle.Add(new BoxCollider { Size = new Vector3(1f, 2f, 2f), IsTrigger = tag == "Coin" });
        }

        world.Run(60, RunRig.Step);

        // Past 18 the slash has gone by the last box at 16, so a low count cannot come from
        // stopping short.
        Assert.True(slash.Transform.Position.X > 18f);
        // Only changes that set the trigger are counted, so one that clears it would not be taken
        // for another slash.
        Assert.Equal(2, anim.RecentParameterChanges.Count(c => c.Name == "Slash" && c.Value == 1f));
    }

    [Fact]
    public void Without_an_animator_it_says_so_once()
    {
        using var world = Worlds.New();
        var slash = world.Create("Slash", localPosition: new Vector3(0f, 1f, 0f));
        slash.Add(new Body { IsKinematic = true, UseGravity = false, Velocity = new Vector3(20f, 0f, 0f) });
        slash.Add(new BoxCollider { Size = new Vector3(1f, 2f, 2f), IsTrigger = true });
        slash.Add(new SlashSystem());
        // Crates at 3, 6 and 9 give three contacts with a missing animator, so a single log entry
        // shows the message is not repeated.
        for (var x = 3f; x < 12f; x += 3f)
            world.Create("Crate", localPosition: new Vector3(x, 1f, 0f)).Add(new BoxCollider { Size = Vector3.One }).Object.Tag = Tags.breakableDeath;

        world.Run(40, RunRig.Step);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("SlashSystem on 'Slash': no animator"));
    }
}
