using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// A steady frame of every run scene, played by the bot with replay recording on as the program plays it, allocates
/// nothing outside the game's behaviours' hooks and Jitter's own work: pieces cloned and destroyed, coins and tiles
/// coming back from their pools, colliders and bodies joining and leaving the physics world, and the engine's own
/// behaviours (the animator posing parts with colliders on them) count as the engine. Steady frames are those after
/// the first 10 s that clone nothing and change no scene, as in the allocation bench.
/// </summary>
[Collection(GameCollection.Name)]
public class RunSceneAllocationTests
{
    private const int Seconds = 60;
    private const int WarmFrames = 600;

    [Theory]
    [InlineData("Endless")]
    [InlineData("Backup")]
    [InlineData("Gauntlet")]
    [InlineData("Sprint")]
    [InlineData("Practice")]
    [InlineData("Tutorial")]
    public void Steady_frames_allocate_nothing_outside_the_game_hooks_and_Jitter(string scene)
    {
        // Played once first in another world, so no first call's compilation or type set-up lands in a measured frame.
        Play(scene);
        var m = Allocations.Least(() => Play(scene), r => r.Bytes);

        Assert.True(m.Frames > Seconds * 30, $"{scene}: only {m.Frames} steady frames");
        Assert.True(m.Bytes == 0, $"{scene}: {m.Bytes} B in {m.Frames} steady frames, the most ({m.WorstBytes} B) in frame {m.WorstFrame}");
    }

    private sealed record Measured(long Frames, long Bytes, long WorstBytes, int WorstFrame);

    private static Measured Play(string scene)
    {
        using var world = new World(new WorldOptions { Seed = 20261223, Scenes = GameScenes.CreateRegistry() });
        GameReplays.SetUp(world);
        GameReplays.Record(world);
        GameScenes.AttachBot(world, restartDelay: 2f);

        long hooks = 0, jitter = 0, jitterStart = 0;
        // By assembly, as the bench tells them apart: the engine's own behaviours stay in the engine's figure.
        world.Behaviours.AllocationProbe = (b, _, bytes) =>
        {
            if (b.GetType().Assembly != typeof(World).Assembly) hooks += bytes;
        };
        world.Physics.CountJitterCalls = true;
        world.Physics.Jitter.PreStep += _ => jitterStart = GC.GetAllocatedBytesForCurrentThread();
        world.Physics.Jitter.PostStep += _ => jitter += GC.GetAllocatedBytesForCurrentThread() - jitterStart;

        world.BuildScene(scene);
        world.Input.Command(RunReady.SkipCommand);
        long frames = 0, total = 0, worst = 0;
        var worstFrame = -1;
        for (var i = 0; i < Seconds * 60; i++)
        {
            var clones = world.CloneCount;
            var current = world.CurrentScene;
            (hooks, jitter) = (0, 0);
            var jitterCalls = world.Physics.JitterCallBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(Worlds.Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before - hooks - jitter - (world.Physics.JitterCallBytes - jitterCalls);
            if (i < WarmFrames || world.CloneCount != clones || !ReferenceEquals(current, world.CurrentScene)) continue;
            frames++;
            total += bytes;
            if (bytes <= worst) continue;
            worst = bytes;
            worstFrame = i;
        }

        world.Behaviours.AllocationProbe = null;
        Assert.Equal(0, world.ExceptionCount);
        return new Measured(frames, total, worst, worstFrame);
    }
}
