using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Scenes.Art;

/// <summary>
/// The red minion: a round red body with a pale belly, two big eyes and little black horns, on two stubby dark
/// legs. It faces -x, toward the runner, and waddles: the legs swing, the body rocks and bobs. Three draws (body and
/// two legs), all vertex-coloured with the shared material.
/// </summary>
public static class WalkerArt
{
    public const string BodyName = "Body";
    public const string LegLName = "LegL";
    public const string LegRName = "LegR";
    public const string WalkState = "Walk";

    /// <summary>Where the hips sit above the soles.</summary>
    public const float HipY = 0.55f;

    public static readonly Vector3 LegLAt = new(0f, HipY, 0.3f);
    public static readonly Vector3 LegRAt = new(0f, HipY, -0.3f);
    public static readonly Vector3 BodyAt = new(0f, HipY, 0f);

    private static readonly Color Red = Color.FromHex("#e0262f");
    private static readonly Color RedDark = Color.FromHex("#9c1420");
    private static readonly Color Belly = Color.FromHex("#ff9a8a");
    private static readonly Color Eye = Color.FromHex("#fffdf5");
    private static readonly Color Pupil = Color.FromHex("#16121a");
    private static readonly Color Horn = Color.FromHex("#2a1a1e");

    private const float StepSeconds = 0.5f;

    private static readonly Lazy<Mesh> body = new(BuildBody);
    private static readonly Lazy<Mesh> leg = new(BuildLeg);
    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    /// <summary>Body, head, eyes, horns and arms in one mesh; its origin is the hip.</summary>
    public static Mesh Body => body.Value;

    /// <summary>A leg hanging from its hip (origin) down to the sole.</summary>
    public static Mesh Leg => leg.Value;

    /// <summary>One looping state, "Walk".</summary>
    public static AnimatorController Controller => controller.Value;

    private static Mesh BuildBody()
    {
        var ball = MeshFactory.Sphere(0.5f, 12, 8);
        var cone = MeshFactory.Cone(0.5f, 1f, 6);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(ball, new Vector3(0f, 0.62f, 0f), Vector3.Zero, new Vector3(1.25f, 1.35f, 1.3f), Red),
            MeshKit.Place(ball, new Vector3(-0.32f, 0.45f, 0f), Vector3.Zero, new Vector3(0.7f, 0.8f, 0.95f), Belly),
            // Arms: short red stubs out to the sides, hands a shade darker.
            MeshKit.Place(ball, new Vector3(0f, 0.55f, 0.7f), new Vector3(25f, 0f, 0f), new Vector3(0.32f, 0.62f, 0.3f), RedDark),
            MeshKit.Place(ball, new Vector3(0f, 0.55f, -0.7f), new Vector3(-25f, 0f, 0f), new Vector3(0.32f, 0.62f, 0.3f), RedDark),
        };

        // Eyes on the face side (-x), looking at the runner.
        foreach (var z in new[] { -0.24f, 0.24f })
        {
            parts.Add(MeshKit.Place(ball, new Vector3(-0.5f, 0.92f, z), Vector3.Zero, new Vector3(0.24f, 0.36f, 0.3f), Eye));
            parts.Add(MeshKit.Place(ball, new Vector3(-0.6f, 0.9f, z * 0.9f), Vector3.Zero, new Vector3(0.1f, 0.18f, 0.15f), Pupil));
            parts.Add(MeshKit.Place(cone, new Vector3(0.05f, 1.38f, z * 1.4f), new Vector3(z > 0f ? -22f : 22f, 0f, 10f), new Vector3(0.2f, 0.38f, 0.2f), Horn));
        }

        return MeshFactory.Combine(parts, "Minion body");
    }

    private static Mesh BuildLeg()
    {
        var capsule = MeshFactory.Capsule(0.5f, 2f, 8, 3);
        var ball = MeshFactory.Sphere(0.5f, 8, 5);
        return MeshFactory.Combine(
        [
            MeshKit.Place(capsule, new Vector3(0f, -0.25f, 0f), Vector3.Zero, new Vector3(0.26f, 0.25f, 0.26f), RedDark),
            MeshKit.Place(ball, new Vector3(-0.08f, -0.5f, 0f), Vector3.Zero, new Vector3(0.42f, 0.18f, 0.3f), Horn),
        ], "Minion leg");
    }

    // A waddle: the legs swing against each other, the body rocks toward the leg that carries it and bobs twice a cycle.
    private static AnimatorController BuildController()
    {
        var clip = new AnimationClip("Minion walk", StepSeconds, loop: true);
        var h = StepSeconds * 0.5f;
        var q = StepSeconds * 0.25f;
        clip.Track(LegLName).Smooth().RotationEuler(0f, 0f, 0f, 32f).RotationEuler(h, 0f, 0f, -32f).RotationEuler(StepSeconds, 0f, 0f, 32f).Position(0f, LegLAt);
        clip.Track(LegRName).Smooth().RotationEuler(0f, 0f, 0f, -32f).RotationEuler(h, 0f, 0f, 32f).RotationEuler(StepSeconds, 0f, 0f, -32f).Position(0f, LegRAt);
        clip.Track(BodyName).Smooth()
            .Position(0f, BodyAt).Position(q, BodyAt + new Vector3(0f, 0.12f, 0f)).Position(h, BodyAt).Position(h + q, BodyAt + new Vector3(0f, 0.12f, 0f)).Position(StepSeconds, BodyAt)
            .RotationEuler(0f, 9f, 0f, 0f).RotationEuler(h, -9f, 0f, 0f).RotationEuler(StepSeconds, 9f, 0f, 0f);
        var c = new AnimatorController("Minion");
        c.AddState(WalkState, clip);
        return c;
    }
}
