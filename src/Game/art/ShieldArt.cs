using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The invincibility bubble: a see-through glowing sphere with a tilted rim around the character, slowly turning
/// and breathing so it reads as "protected" rather than as another object on the track.
/// </summary>
public static class ShieldArt
{
    public const float Radius = 1.35f;

    private static readonly Lazy<Mesh> mesh = new(() =>
    {
        var sphere = MeshFactory.Sphere(Radius, 18, 12);
        var ring = MeshKit.Torus(Radius * 1.02f, 0.07f, 32, 6);
        return MeshFactory.Combine(
        [
            MeshKit.Place(sphere, Vector3.Zero, Color.White),
            MeshKit.Place(ring, Vector3.Zero, new Vector3(18f, 0f, 12f), new Color(1f, 1f, 1f, 1f)),
        ], "Shield");
    });

    private static readonly Lazy<AnimatorController> controller = new(() =>
    {
        var pulse = new AnimationClip("Pulse", 1.2f, loop: true);
        var track = pulse.Track("").Smooth();
        track.Scale(0f, 1f).Scale(0.6f, 1.08f).Scale(1.2f, 1f);
        track.RotationEuler(0f, 0, 0, 0).RotationEuler(0.4f, 0, 120, 0).RotationEuler(0.8f, 0, 240, 0).RotationEuler(1.2f, 0, 360, 0);
        track.Interpolation = Interpolation.Linear;
        var c = new AnimatorController("Shield");
        c.AddState("Pulse", pulse);
        return c;
    });

    public static Mesh Mesh => mesh.Value;

    public static AnimatorController Controller => controller.Value;
}
