/*
 * Builds the crane's three meshes and its flight animation in code. Each is made on first use and
 * then shared by all callers, so changing one changes it for every bird. The clip drives the wings
 * by name through WingLName and WingRName, while the body has no track of its own.
 */
using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>A white crane for the sky over the run: a slim body and neck facing +x, two wings that beat and glide.</summary>
public static class BirdArt
{
    public const string WingLName = "WingL";
    public const string WingRName = "WingR";

    private static readonly Color White = Color.FromHex("#fbfaf4");
    private static readonly Color Tip = Color.FromHex("#2b2b30");
    private static readonly Color Crown = Color.FromHex("#e0262f");
    private static readonly Color Beak = Color.FromHex("#f2c14e");

    private static readonly Lazy<Mesh> body = new(BuildBody);
    /// <summary>
    /// One builder serves both wings; the sign mirrors the offsets along z.
    /// </summary>
    private static readonly Lazy<Mesh> wingL = new(() => BuildWing(1f));
    private static readonly Lazy<Mesh> wingR = new(() => BuildWing(-1f));
    private static readonly Lazy<AnimatorController> controller = new(BuildController);

    public static Mesh Body => body.Value;

    /// <summary>The left wing, reaching out along +z from its shoulder (origin).</summary>
    public static Mesh WingL => wingL.Value;

    /// <summary>The right wing, along -z.</summary>
    public static Mesh WingR => wingR.Value;

    public static AnimatorController Controller => controller.Value;

    private static Mesh BuildBody()
    {
        var ball = MeshFactory.Sphere(0.5f, 10, 6);
        var cone = MeshFactory.Cone(0.5f, 1f, 6);
        return MeshFactory.Combine(
        [
            MeshKit.Place(ball, Vector3.Zero, Vector3.Zero, new Vector3(1.6f, 0.5f, 0.5f), White),
            MeshKit.Place(ball, new Vector3(1.1f, 0.12f, 0f), new Vector3(0f, 0f, -12f), new Vector3(0.9f, 0.16f, 0.16f), White),
            MeshKit.Place(ball, new Vector3(1.6f, 0.22f, 0f), Vector3.Zero, new Vector3(0.26f, 0.22f, 0.22f), Crown),
            MeshKit.Place(cone, new Vector3(1.9f, 0.2f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.08f, 0.5f, 0.08f), Beak),
            MeshKit.Place(ball, new Vector3(-1f, 0f, 0f), Vector3.Zero, new Vector3(0.7f, 0.14f, 0.45f), Tip),
        ], "Crane body");
    }

    /// <summary>
    /// Side is 1 or -1 and flips only the z offsets. The white part is centred 0.9 out and 1.9
    /// long, so its inner end just passes the shoulder at the origin, which the wing turns about.
    /// </summary>
    private static Mesh BuildWing(float side)
    {
        var ball = MeshFactory.Sphere(0.5f, 8, 5);
        return MeshFactory.Combine(
        [
            MeshKit.Place(ball, new Vector3(0f, 0f, 0.9f * side), Vector3.Zero, new Vector3(0.8f, 0.08f, 1.9f), White),
            MeshKit.Place(ball, new Vector3(-0.15f, 0f, 1.9f * side), Vector3.Zero, new Vector3(0.6f, 0.07f, 0.9f), Tip),
        ], side > 0f ? "Crane wing left" : "Crane wing right");
    }

    // Three slow beats, then a glide with the wings held out.
    private static AnimatorController BuildController()
    {
        const float beat = 0.5f;
        // Three beats of 0.5 and a glide of 1 give 2.5.
        const float length = beat * 3f + 1f;
        var clip = new AnimationClip("Crane flight", length, loop: true);
        // Mirrored wings need opposite angles about x to rise and fall together, hence the sign.
        foreach (var (name, side) in new[] { (WingLName, 1f), (WingRName, -1f) })
        {
            var track = clip.Track(name).Smooth();
            for (var i = 0; i < 3; i++)
            {
                // Keys for the left wing: 28 at 0, 0.5 and 1; -30 at 0.25, 0.75 and 1.25.
                track.RotationEuler(i * beat, 28f * side, 0f, 0f).RotationEuler(i * beat + beat * 0.5f, -30f * side, 0f, 0f);
            }

            // The glide runs from 6 at 1.5 to 28 at 2.5, matching the key at 0 so the loop closes
            // without a jump.
            track.RotationEuler(beat * 3f, 6f * side, 0f, 0f).RotationEuler(length, 28f * side, 0f, 0f);
        }

        var c = new AnimatorController("Crane");
        c.AddState("Fly", clip);
        return c;
    }
}
