using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// The tutorial's own pictures: the portrait of its teacher, an old master with a white beard and a red hood, and
/// the straw practice target a shuriken knocks down (red and white rings on a wooden frame, across one lane).
/// </summary>
public static class TutorialArt
{
    private static readonly Color Skin = Color.FromHex("#e9b98f");
    private static readonly Color SkinShade = Color.FromHex("#c98f68");
    private static readonly Color Beard = Color.FromHex("#f4f1ea");
    private static readonly Color BeardShade = Color.FromHex("#cfc8bb");
    private static readonly Color Hood = Color.FromHex("#b8322b");
    private static readonly Color HoodDark = Color.FromHex("#6e1a17");
    private static readonly Color Backdrop = Color.FromHex("#2d3f6b");
    private static readonly Color BackdropLight = Color.FromHex("#5b79b8");
    private static readonly Color Ink = Color.FromHex("#2a1d18");
    private static readonly Color Straw = Color.FromHex("#e9cf7a");
    private static readonly Color RingRed = Color.FromHex("#d8342c");

    private static readonly Lazy<Sprite> mentor = new(() => Sprite.FromTexture(HudArt.Paint("Mentor portrait", 192, MentorFace)));
    private static readonly Lazy<Mesh> target = new(BuildTarget);

    /// <summary>The teacher's face, round, for the dialogue box.</summary>
    public static Sprite Mentor => mentor.Value;

    /// <summary>The practice target, its face toward the runner (-x), standing on the ground at its origin.</summary>
    public static Mesh Target => target.Value;

    /// <summary>How wide and tall the target stands, for its collider.</summary>
    public static readonly Vector3 TargetSize = new(0.8f, 4.6f, 5.2f);

    // Painted over -1..1 with y growing downwards (row order): a round picture, the hood framing the face.
    private static (Color Color, float Alpha) MentorFace(Vector2 p)
    {
        var r = p.Length();
        if (r > 1f) return (Backdrop, 0f);
        var back = Color.Lerp(BackdropLight, Backdrop, Math.Clamp((p.Y + 1f) * 0.5f + r * 0.3f, 0f, 1f));

        // The face: an egg a little above the middle.
        var face = new Vector2(p.X / 0.5f, (p.Y + 0.08f) / 0.58f);
        var inFace = face.Length() < 1f;

        // The beard falls from the cheeks to below the chin, wider at the top, with a wavy hem.
        var beardTop = 0.02f;
        var hem = 0.86f + 0.05f * MathF.Sin(p.X * 18f);
        var beardWidth = 0.5f - (p.Y - beardTop) * 0.28f;
        var inBeard = p.Y > beardTop && p.Y < hem && MathF.Abs(p.X) < beardWidth;

        // The hood: a rounded cowl around the face and shoulders below.
        var hood = new Vector2(p.X / 0.74f, (p.Y + 0.02f) / 0.86f).Length() < 1f || p.Y > 0.55f;

        if (inBeard && !(inFace && p.Y < 0.16f && MathF.Abs(p.X) < 0.2f))
        {
            // Strands: a soft stripe pattern down the beard.
            var strand = 0.5f + 0.5f * MathF.Sin(p.X * 40f + p.Y * 6f);
            return (Color.Lerp(Beard, BeardShade, strand * 0.35f + Math.Clamp(p.Y - 0.4f, 0f, 1f) * 0.4f), 1f);
        }

        if (inFace)
        {
            var color = Color.Lerp(Skin, SkinShade, Math.Clamp(face.Length() * 0.6f + p.X * 0.3f, 0f, 1f));
            // Bushy brows and the closed, smiling eyes of someone who has seen every trick.
            foreach (var side in new[] { -1f, 1f })
            {
                var brow = new Vector2((p.X - side * 0.2f) / 0.15f, (p.Y + 0.26f) / 0.06f);
                if (brow.Length() < 1f) return (Beard, 1f);
                var eye = new Vector2(p.X - side * 0.19f, p.Y + 0.13f);
                var arc = MathF.Abs(eye.Length() - 0.08f);
                if (arc < 0.022f && eye.Y < 0.01f) return (Ink, 1f);
            }

            // A moustache over the beard.
            var tash = new Vector2(p.X / 0.27f, (p.Y - 0.06f) / 0.07f);
            if (tash.Length() < 1f) return (BeardShade, 1f);
            var nose = new Vector2(p.X / 0.06f, (p.Y + 0.02f) / 0.09f);
            if (nose.Length() < 1f) return (SkinShade, 1f);
            return (color, 1f);
        }

        if (hood)
        {
            // A band of gold across the brow of the hood.
            var band = new Vector2(p.X / 0.72f, (p.Y + 0.52f) / 0.12f);
            if (band.Length() < 1f && p.Y > -0.62f) return (Palette.HighText, 1f);
            return (Color.Lerp(Hood, HoodDark, Math.Clamp(r * 0.8f + p.Y * 0.2f, 0f, 1f)), 1f);
        }

        return (back, 1f);
    }

    private static Mesh BuildTarget()
    {
        var post = MeshFactory.Box(Vector3.One);
        var disc = MeshFactory.Cylinder(0.5f, 1f, 28);
        var face = new Vector3(0f, 0f, 90f); // the disc's axis along x, its face toward the runner
        var centre = new Vector3(0f, 2.6f, 0f);
        return MeshFactory.Combine(
        [
            MeshKit.Place(post, new Vector3(0.2f, 1.2f, 2.3f), Vector3.Zero, new Vector3(0.3f, 2.4f, 0.3f), Palette.Trunk),
            MeshKit.Place(post, new Vector3(0.2f, 1.2f, -2.3f), Vector3.Zero, new Vector3(0.3f, 2.4f, 0.3f), Palette.Trunk),
            MeshKit.Place(post, new Vector3(0.2f, 2.5f, 0f), Vector3.Zero, new Vector3(0.24f, 0.24f, 4.9f), Palette.Trunk),
            MeshKit.Place(disc, centre, face, new Vector3(4f, 0.5f, 4f), Straw),
            MeshKit.Place(disc, centre - new Vector3(0.05f, 0f, 0f), face, new Vector3(3.3f, 0.5f, 3.3f), RingRed),
            MeshKit.Place(disc, centre - new Vector3(0.1f, 0f, 0f), face, new Vector3(2.3f, 0.5f, 2.3f), Color.White),
            MeshKit.Place(disc, centre - new Vector3(0.15f, 0f, 0f), face, new Vector3(1.3f, 0.5f, 1.3f), RingRed),
            MeshKit.Place(disc, centre - new Vector3(0.2f, 0f, 0f), face, new Vector3(0.5f, 0.5f, 0.5f), Palette.HighText),
        ], "Practice target");
    }
}
