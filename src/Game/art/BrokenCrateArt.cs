/*
 * Builds, on first use, one plank mesh and one burst controller that all callers share; the clip
 * finds its targets by PlankName, so the animated objects need those names for indices 0 to Planks
 * - 1.
 */
using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>The planks a slashed crate bursts into: each flies out, tumbles and sinks out of sight.</summary>
public static class BrokenCrateArt
{
    public const int Planks = 6;
    public const float Seconds = 0.9f;

    private static readonly Lazy<Mesh> plank = new(() => MeshFactory.Box(new Vector3(2.6f, 0.35f, 0.6f)));
    private static readonly Lazy<AnimatorController> burst = new(BuildController);

    public static Mesh Plank => plank.Value;

    public static AnimatorController Controller => burst.Value;

    public static string PlankName(int i) => "Plank " + i;

    private static AnimatorController BuildController()
    {
        var clip = new AnimationClip("Burst", Seconds);
        for (var i = 0; i < Planks; i++)
        {
            var angle = i * MathF.Tau / Planks;
            // The 1.2 offset exceeds the 0.6 swing, so x stays between 0.6 and 1.8 and every plank
            // flies toward +x: plank 0 gets 1.8, plank 3 gets 0.6.
            var outward = new Vector3(MathF.Cos(angle) * 0.6f + 1.2f, 0f, MathF.Sin(angle) * 2.2f);
            var start = new Vector3(0f, 0.5f + i * 0.42f, 0f);
            var track = clip.Track(PlankName(i)).Smooth();
            // Subtracting start.Y cancels the stacking height, so all planks end at y = -2.2,
            // whether they began at 0.5 or 2.6.
            track.Position(0f, start)
                .Position(Seconds * 0.35f, start + outward * 1.4f + new Vector3(0f, 1.6f, 0f))
                .Position(Seconds, start + outward * 2.6f + new Vector3(0f, -2.2f - start.Y, 0f));
            track.RotationEuler(0f, 0f, i * 30f, 0f)
                .RotationEuler(Seconds, 220f + i * 40f, i * 30f + 90f, 160f - i * 25f);
        }

        var controller = new AnimatorController();
        controller.DefaultState = controller.AddState("Burst", clip, loop: false);
        return controller;
    }
}
