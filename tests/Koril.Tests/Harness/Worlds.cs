using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Tests.Harness;

/// <summary>Builds headless worlds and runs them frame by frame.</summary>
public static class Worlds
{
    public const float Frame = 1f / 60f;

    public static World New(ulong seed = 1) => new(new WorldOptions { Seed = seed });

    /// <summary>Runs <paramref name="frames"/> whole frames of <paramref name="dt"/> seconds each.</summary>
    public static void Run(this World world, int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) world.Tick(dt);
    }

    /// <summary>Takes a behaviour off its object at once, as if the scene never had it: a singleton lets go of its static.</summary>
    public static void Remove(this Behaviour behaviour) => behaviour.Object.RemoveComponent(behaviour);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public static void RunFor(this World world, float seconds, float dt = Frame) =>
        world.Run((int)MathF.Round(seconds / dt), dt);
}
