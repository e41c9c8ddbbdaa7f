using System.Diagnostics;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;

namespace Koril.Bench;

/// <summary>
/// What the scripted bot costs a frame in a headless run of one scene, beside the whole frame: the time spent in its
/// frame hook, the model runs and model steps it plays, how often a frame's check took the last one's future over, and what a model
/// step costs alone. Warm: the first 600 frames are not counted.
/// </summary>
internal static class BotBench
{
    private const float Frame = 1f / 60f;

    public static List<(string Name, double Value, string Unit)> Run(int frames, string scene)
    {
        var world = new World(new WorldOptions { Seed = 11, Scenes = GameScenes.CreateRegistry() });
        var bot = GameScenes.AttachBot(world, restartDelay: 2f);
        world.BuildScene(scene);
        for (var i = 0; i < 600; i++) world.Tick(Frame);

        var ticks = bot.FrameTicks;
        var runs = bot.Simulations;
        var steps = bot.ModelSteps;
        var joined = bot.JoinedChecks;
        var (look, check, search) = (bot.LookTicks, bot.CheckTicks, bot.SearchTicks);
        long total = 0;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Tick(Frame);
            total += Stopwatch.GetTimestamp() - start;
        }

        var perFrame = 1e6 / Stopwatch.Frequency / frames;
        var name = scene.ToLowerInvariant();
        var result = new List<(string, double, string)>
        {
            ($"bot_{name}_frame", Math.Round((bot.FrameTicks - ticks) * perFrame, 1), "us/frame"),
            ($"bot_{name}_look", Math.Round((bot.LookTicks - look) * perFrame, 1), "us/frame"),
            ($"bot_{name}_check", Math.Round((bot.CheckTicks - check) * perFrame, 1), "us/frame"),
            ($"bot_{name}_search", Math.Round((bot.SearchTicks - search) * perFrame, 1), "us/frame"),
            ($"bot_{name}_whole_frame", Math.Round(total * perFrame, 1), "us/frame"),
            ($"bot_{name}_model_runs", Math.Round((bot.Simulations - runs) / (double)frames, 2), "runs/frame"),
            ($"bot_{name}_model_steps", Math.Round((bot.ModelSteps - steps) / (double)frames, 1), "steps/frame"),
            ($"bot_{name}_checks_taken_over", Math.Round((bot.JoinedChecks - joined) / (double)frames, 3), "share of frames"),
        };

        // The model's step alone: the last check played again and again against the last sight, best of twenty short
        // bursts, as the machine is shared; first often enough, with pauses, for the timing loop to be compiled in full.
        for (var i = 0; i < 4; i++)
        {
            for (var k = 0; k < 60; k++) bot.TimeChecks(2);
            Thread.Sleep(100);
        }

        var best = double.MaxValue;
        for (var i = 0; i < 20; i++)
        {
            var (played, took) = bot.TimeChecks(300);
            if (played > 0) best = Math.Min(best, took * 1e9 / Stopwatch.Frequency / played);
        }

        result.Add(($"bot_{name}_model_step", Math.Round(best, 1), "ns/step"));
        world.Dispose();
        return result;
    }
}
