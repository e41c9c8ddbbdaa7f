/*
 * Ticks an Endless run played by the bot, counts the runtime's allocation events by type name and
 * prints the fifteen types with the highest counts. Run drives the world, while the event system
 * calls the two overrides; the on flag keeps the 600 warm-up ticks out of the counts.
 */
using System.Diagnostics.Tracing;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Platform;

namespace Koril.Bench;

/// <summary>Which types a steady Endless run allocates, sampled by the runtime every ~100 KB (a guide for hunting).</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> samples = new();
    private bool on;

    public static void Run(int seconds)
    {
        using var sampler = new AllocationSampler();
        var world = new World(new WorldOptions { Seed = 20261223, Scenes = GameScenes.CreateRegistry() });
        GameScenes.AttachBot(world, restartDelay: 2f);
        world.BuildScene(EndlessScene.Name);
        for (var i = 0; i < 600; i++) world.Tick(1f / 60f);
        sampler.on = true;
        for (var i = 0; i < seconds * 60; i++) world.Tick(1f / 60f);
        sampler.on = false;
        foreach (var (type, count) in sampler.samples.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"{count,5} {type}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are Verbose events, so a lower level would leave the table empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // A prefix match, because the runtime adds a version suffix to the event's name.
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var index = e.PayloadNames!.IndexOf("TypeName");
        var name = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        // Events can arrive on whichever thread allocated, hence the lock.
        lock (samples) samples[name] = samples.GetValueOrDefault(name) + 1;
    }
}
