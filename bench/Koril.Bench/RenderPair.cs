using System.Diagnostics;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Rendering;

namespace Koril.Bench;

/// <summary>
/// The Endless frame against <see cref="BareLoop"/>, with the screen effects on and off: the game at its default
/// render scale and at full scale, the bare loop always at full scale. The six take turns in short blocks, in a
/// rotating order, so a busy machine weighs on all of them alike; before each bare block the bare loop copies
/// what the run's camera sees at that moment. Figures: median and p99 frame time, frames per second, and the
/// game's frame time over the bare loop's (median), all from the one run.
/// </summary>
internal static class RenderPair
{
    private const int Rounds = 10;
    private const int BlockFrames = 30;

    private static readonly string[] names =
    {
        "game_post_on", "game_post_off", "game_full_post_on", "game_full_post_off", "bare_post_on", "bare_post_off",
    };

    public static void Run(World world, Func<double> gameFrame, List<(string, double, string)> results)
    {
        var effects = Camera.Main(world)?.Object.GetComponent<PostProcessing>() ?? throw new InvalidOperationException("the run has no screen effects");
        var defaultScale = GameSettings.DefaultRenderScale / 100f;
        using var bare = new BareLoop(world.Log);
        var clock = new Stopwatch();
        var times = names.Select(_ => new List<double>()).ToArray();
        var bareDraws = 0;
        for (var round = 0; round < Rounds; round++)
        {
            for (var k = 0; k < names.Length; k++)
            {
                var which = (k + round) % names.Length;
                var isBare = which >= 4;
                var withEffects = which % 2 == 0;
                Func<double> frame;
                if (isBare)
                {
                    bare.Take(world);
                    bareDraws = Math.Max(bareDraws, bare.DrawCalls);
                    frame = () =>
                    {
                        clock.Restart();
                        bare.Frame(withEffects);
                        return clock.Elapsed.TotalMilliseconds;
                    };
                }
                else
                {
                    // The camera may be a new one after the bot restarts a run.
                    effects = Camera.Main(world)?.Object.GetComponent<PostProcessing>() ?? effects;
                    effects.Enabled = withEffects;
                    world.Screen.RenderScale = which < 2 ? defaultScale : 1f;
                    frame = gameFrame;
                }

                frame(); // a switch (buffers made or freed) is not a steady frame
                for (var i = 0; i < BlockFrames; i++) times[which].Add(frame());
            }
        }

        effects.Enabled = true;
        world.Screen.RenderScale = defaultScale;
        for (var i = 0; i < names.Length; i++)
        {
            results.Add(($"render_{names[i]}_median", Math.Round(WindowBench.Percentile(times[i], 0.5), 3), "ms"));
            results.Add(($"render_{names[i]}_p99", Math.Round(WindowBench.Percentile(times[i], 0.99), 3), "ms"));
            results.Add(($"render_{names[i]}_fps", Math.Round(1000.0 * times[i].Count / times[i].Sum(), 1), "frames/s"));
        }

        double Ratio(int game, int reference) => Math.Round(WindowBench.Percentile(times[game], 0.5) / WindowBench.Percentile(times[reference], 0.5), 3);
        results.Add(("render_game_over_bare_post_on", Ratio(0, 4), "ratio"));
        results.Add(("render_game_over_bare_post_off", Ratio(1, 5), "ratio"));
        results.Add(("render_game_full_over_bare_post_on", Ratio(2, 4), "ratio"));
        results.Add(("render_game_full_over_bare_post_off", Ratio(3, 5), "ratio"));
        results.Add(("render_default_scale", defaultScale, "share"));
        results.Add(("render_bare_draw_calls", bareDraws, "count"));
    }
}
