/*
 * Builds two small meshes and the material they glow with, each on first access and then shared by
 * every caller. The public properties only read a Lazy, whose default mode lets one thread run the
 * factory while others wait for its result. Vertex colours carry the look, as the material is
 * plain white, unlit and has no texture.
 */
using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>The practice course's little lights: a paper lantern and the petals it drops. They glow, lit by nothing.</summary>
public static class PracticeArt
{
    private static readonly Color Paper = Color.FromHex("#ffb347");
    private static readonly Color Rim = Color.FromHex("#8c3a1c");
    private static readonly Color PetalPink = Color.FromHex("#ffc2d6");

    private static readonly Lazy<Mesh> lantern = new(BuildLantern);
    private static readonly Lazy<Mesh> petal = new(() => MeshFactory.Combine(
        [MeshKit.Place(MeshFactory.Sphere(0.5f, 6, 4), Vector3.Zero, new Vector3(20f, 30f, 0f), new Vector3(0.34f, 0.06f, 0.2f), PetalPink)], "Petal"));
    private static readonly Lazy<Material> glow = new(() => new Material(Color.White, null, "Lantern glow") { Emission = new Color(0.45f, 0.4f, 0.35f), Unlit = true });

    public static Mesh Lantern => lantern.Value;

    public static Mesh Petal => petal.Value;

    public static Material Glow => glow.Value;

    /// <summary>
    /// Runs once, through the Lazy above. The ball has radius 0.5 and is stretched by 1.4, so it
    /// ends at 0.7 above and below the centre; the rims at 0.66 straddle those poles.
    /// </summary>
    private static Mesh BuildLantern()
    {
        var ball = MeshFactory.Sphere(0.5f, 12, 8);
        var ring = MeshFactory.Cylinder(0.5f, 1f, 12);
        return MeshFactory.Combine(
        [
            MeshKit.Place(ball, Vector3.Zero, Vector3.Zero, new Vector3(1.1f, 1.4f, 1.1f), Paper),
            MeshKit.Place(ring, new Vector3(0f, 0.66f, 0f), Vector3.Zero, new Vector3(0.6f, 0.14f, 0.6f), Rim),
            MeshKit.Place(ring, new Vector3(0f, -0.66f, 0f), Vector3.Zero, new Vector3(0.6f, 0.14f, 0.6f), Rim),
            MeshKit.Place(ring, new Vector3(0f, 1.1f, 0f), Vector3.Zero, new Vector3(0.05f, 0.8f, 0.05f), Rim),
        ], "Lantern");
    }
}
