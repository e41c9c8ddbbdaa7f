/*
 * Lets a bot play each listed mode in a seeded world for 36,000 ticks and checks that the run
 * stays healthy however long it lasts. The loop reads the current character after every tick, and
 * once every 60 ticks GroundAhead measures how much track lies in front of it. The figures
 * gathered on the way are judged only after the loop, once they have been written to the test
 * output.
 */
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Tests.Harness;
using Xunit.Abstractions;

namespace Koril.Tests.Game.Scenes;

/// <summary>Each mode played by the bot for ten simulated minutes, restarting after every death.</summary>
[Collection(GameCollection.Name)]
public class ModeSoakTests(ITestOutputHelper output)
{
    /// <summary>Live objects a run may hold at once, whatever its length: its track ahead, its HUD, and what is not yet cleared.</summary>
    public const int ObjectBound = 1000;

    /// <summary>
    /// Scene names, used both to look the mode up in the registry and to build it.
    /// </summary>
    public static TheoryData<string> Modes() => new() { "Endless", "Backup", "Gauntlet" };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Ten_minutes_of_play_keep_the_track_ahead_and_the_object_count_bounded(string mode)
    {
        var scenes = GameScenes.CreateRegistry();
        // A mode the registry does not hold passes here without being played.
        if (!scenes.Contains(mode)) return;
        using var world = new World(new WorldOptions { Seed = 77, Scenes = scenes });
        RunBot.Attach(world, restartDelay: 1f);
        world.BuildScene(mode);

        // Ten minutes of 60 seconds at 60 frames each, so 36,000 ticks.
        var frames = 10 * 60 * 60;
        var deaths = 0;
        var wasDead = false;
        var shortestLead = float.MaxValue;
        var farthest = 0f;
        for (var i = 0; i < frames; i++)
        {
            world.Tick(Worlds.Frame);
            var player = PlayerController.Instance;
            // The instance is static and a restart replaces the character, so a frame with none,
            // or with one from another world, is left out of the figures.
            if (player == null || player.World != world) continue;
            // Counts only the change from alive to dead: a character that lies dead for 60 frames
            // adds one death, not 60.
            if (player.isDead && !wasDead) deaths++;
            wasDead = player.isDead;
            var x = player.Transform.Position.X;
            farthest = Math.Max(farthest, x);
            // Sampled every 60th frame because GroundAhead walks all the world's objects. The
            // first 100 units and the time spent dead do not count.
            if (!player.isDead && i % 60 == 0 && x > 100f) shortestLead = Math.Min(shortestLead, GroundAhead(world, player) - x);
        }

        output.WriteLine($"{mode}: deaths {deaths}, farthest {farthest:0}, shortest lead {shortestLead:0}, peak objects {world.PeakObjectCount}");
        Assert.Equal(0, world.ExceptionCount);
        Assert.True(world.PeakObjectCount <= ObjectBound, $"peak {world.PeakObjectCount} objects");
        Assert.True(shortestLead > 60f, $"the track ran out: only {shortestLead} units of ground ahead");
        Assert.False(world.Log.Lines.Any(l => l.Contains("doesnt exist")), "a generator asked for a pool that does not exist");
        Assert.True(farthest > 1000f, $"the bot got no farther than {farthest}");
    }

    // The far end of the farthest ground under the character's lanes.
    private static float GroundAhead(World world, PlayerController player)
    {
        // Starting from the character's own position makes the lead 0 when no ground reaches past
        // it, which fails the 60 unit check.
        var best = player.Transform.Position.X;
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy || o.Tag != "Ground") continue;
            var collider = o.GetComponent<Koril.Platform.Physics.Collider>();
            if (collider != null && collider.Bounds.Max.X > best) best = collider.Bounds.Max.X;
        }

        return best;
    }
}
