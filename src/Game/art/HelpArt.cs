using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// The help book's pictures, painted once in code over -1..1 (texture rows grow downward, so up is -y): the four
/// arrow keys, a red minion, the ogre with its three glowing gems, and and ninja heads in a few cloths for the skins page.
/// </summary>
public static class HelpArt
{
    private const int Size = 160;

    private static readonly Color KeyTop = Color.FromHex("#f4efe4");
    private static readonly Color KeySide = Color.FromHex("#a89f8c");
    private static readonly Color KeyMark = Color.FromHex("#1d1a14");
    private static readonly Color MinionRed = Color.FromHex("#e0262f");
    private static readonly Color MinionDark = Color.FromHex("#9c1420");
    private static readonly Color MinionBelly = Color.FromHex("#ff9a8a");
    private static readonly Color Horn = Color.FromHex("#2a1a1e");
    private static readonly Color EyeWhite = Color.FromHex("#fffdf5");
    private static readonly Color Pupil = Color.FromHex("#16121a");
    private static readonly Color OgreSkin = Color.FromHex("#9a3a2a");
    private static readonly Color OgreDark = Color.FromHex("#62201a");
    private static readonly Color Bone = Color.FromHex("#f1e6cc");
    private static readonly Color OgreEye = Color.FromHex("#ffd23f");
    private static readonly Color Gem = Color.FromHex("#62f0ff");
    private static readonly Color Band = Color.FromHex("#f4f1e8");
    private static readonly Color Skin = Color.FromHex("#f0c8a0");

    /// <summary>The cloth colours the skins page shows its heads in.</summary>
    public static readonly Color[] SkinTints = [Color.FromHex("#3a4370"), Color.FromHex("#d94a6a"), Color.FromHex("#3fbf7f")];

    // The book's pictures take a few hundred milliseconds to paint: the menu shows blank ones at once and a worker
    // paints them (Paint), copied in by the book's IconsWhenReady. Order: keys, minion, ogre, then the heads.
    private static readonly Lazy<Texture[]> blanks = new(() =>
        new[] { "Help keys", "Help minion", "Help ogre" }.Concat(SkinTints.Select((_, i) => "Help ninja " + i))
            .Select(name => new Texture(Size, Size, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp }).ToArray());

    private static readonly Lazy<Sprite[]> sprites = new(() => blanks.Value.Select(t => Sprite.FromTexture(t)).ToArray());

    private static readonly Lazy<Task<Texture[]>> painted = new(() => Task.Run(() => new[]
        {
            HudArt.Paint("Help keys", Size, ArrowKeys),
            HudArt.Paint("Help minion", Size, PaintMinion),
            HudArt.Paint("Help ogre", Size, PaintOgre),
        }.Concat(SkinTints.Select(cloth => HudArt.Paint("Help ninja", Size, p => PaintHead(p, cloth)))).ToArray()));

    /// <summary>The arrow keys, laid out as on a keyboard.</summary>
    public static Sprite Keys => sprites.Value[0];

    /// <summary>A red minion, claws up.</summary>
    public static Sprite Minion => sprites.Value[1];

    /// <summary>The ogre's head and shoulders, its three weak points glowing.</summary>
    public static Sprite Ogre => sprites.Value[2];

    /// <summary>Ninja heads in the cloths of <see cref="SkinTints"/>, one picture each.</summary>
    public static IReadOnlyList<Sprite> NinjaHeads => sprites.Value[3..];

    /// <summary>The textures the sprites above show, blank until <see cref="Paint"/>'s pictures are copied in.</summary>
    public static Texture[] Targets => blanks.Value;

    /// <summary>Starts painting the pictures on a worker, once per run of the program.</summary>
    public static Task<Texture[]> Paint() => painted.Value;

    // ---- painting -------------------------------------------------------------------------------------------

    private static (Color, float) ArrowKeys(Vector2 p)
    {
        // Up on its own above left, down and right in a row.
        ReadOnlySpan<(Vector2 Centre, Vector2 Way)> caps =
        [
            (new Vector2(0f, -0.36f), new Vector2(0f, -1f)),
            (new Vector2(-0.64f, 0.32f), new Vector2(-1f, 0f)),
            (new Vector2(0f, 0.32f), new Vector2(0f, 1f)),
            (new Vector2(0.64f, 0.32f), new Vector2(1f, 0f)),
        ];
        foreach (var (centre, way) in caps)
        {
            var q = p - centre;
            if (RoundedBox(q - new Vector2(0f, 0.05f), 0.29f, 0.06f) > 0f) continue;
            if (RoundedBox(q, 0.29f, 0.06f) > 0f) return (KeySide, 1f); // the key's lower edge
            if (InTriangle(q, way * 0.16f, way * -0.1f + Perp(way) * 0.14f, way * -0.1f - Perp(way) * 0.14f)) return (KeyMark, 1f);
            var shade = Math.Clamp(0.9f + q.Y * 0.4f, 0f, 1f);
            return (KeyTop.Scaled(shade) with { A = 1f }, 1f);
        }

        return (KeyTop, 0f);
    }

    private static (Color, float) PaintMinion(Vector2 p)
    {
        // Horns, then the round body, the belly, the eyes; two claws raised at the sides.
        if (InTriangle(p, new Vector2(-0.42f, -0.92f), new Vector2(-0.5f, -0.5f), new Vector2(-0.2f, -0.56f))) return (Horn, 1f);
        if (InTriangle(p, new Vector2(0.42f, -0.92f), new Vector2(0.5f, -0.5f), new Vector2(0.2f, -0.56f))) return (Horn, 1f);
        foreach (var side in new[] { -1f, 1f })
        {
            var claw = p - new Vector2(side * 0.8f, -0.05f);
            if (claw.Length() < 0.17f) return (MinionDark, 1f);
            for (var k = -1; k <= 1; k++)
            {
                if (InTriangle(p, new Vector2(side * (0.8f + k * 0.09f), -0.4f), new Vector2(side * (0.74f + k * 0.09f), -0.12f), new Vector2(side * (0.86f + k * 0.09f), -0.12f))) return (EyeWhite, 1f);
            }
        }

        var body = p - new Vector2(0f, 0.12f);
        var r = new Vector2(body.X / 0.66f, body.Y / 0.74f).Length();
        if (r > 1f) return (MinionRed, 0f);
        if (r > 0.9f) return (MinionDark, 1f);
        if (new Vector2(p.X / 0.36f, (p.Y - 0.42f) / 0.3f).Length() < 1f) return (MinionBelly, 1f);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = p - new Vector2(side * 0.22f, -0.1f);
            if (eye.Length() < 0.075f) return (Pupil, 1f);
            if (eye.Length() < 0.17f) return (EyeWhite, 1f);
        }

        // A frown over the eyes.
        if (MathF.Abs(p.Y + 0.3f - MathF.Abs(p.X) * 0.35f) < 0.04f && MathF.Abs(p.X) < 0.4f) return (Horn, 1f);
        var shade = Math.Clamp(1.05f - (body.X + body.Y) * 0.25f, 0.7f, 1.1f);
        return (MinionRed.Scaled(shade) with { A = 1f }, 1f);
    }

    private static (Color, float) PaintOgre(Vector2 p)
    {
        // Shoulders and a wide head; tusks from the jaw, a brow over yellow eyes; a gem on the brow and on each shoulder.
        var head = new Vector2(p.X / 0.5f, (p.Y + 0.22f) / 0.5f).Length();
        var shoulders = new Vector2(p.X / 0.95f, (p.Y - 0.72f) / 0.5f).Length();
        if (head > 1f && shoulders > 1f) return (OgreSkin, 0f);
        foreach (var gem in new[] { new Vector2(0f, -0.52f), new Vector2(-0.62f, 0.5f), new Vector2(0.62f, 0.5f) })
        {
            var d = (p - gem).Length();
            if (d < 0.1f) return (Color.Lerp(Color.White, Gem, d / 0.1f) with { A = 1f }, 1f);
            if (d < 0.15f) return (Gem.Scaled(0.7f) with { A = 1f }, 1f);
        }

        if (head <= 1f)
        {
            if (head > 0.92f) return (OgreDark, 1f);
            foreach (var side in new[] { -1f, 1f })
            {
                if (InTriangle(p, new Vector2(side * 0.22f, 0.02f), new Vector2(side * 0.12f, 0.04f), new Vector2(side * 0.2f, -0.2f))) return (Bone, 1f);
                var eye = p - new Vector2(side * 0.19f, -0.3f);
                if (eye.Length() < 0.045f) return (Pupil, 1f);
                if (eye.Length() < 0.095f) return (OgreEye, 1f);
            }

            if (MathF.Abs(p.Y + 0.4f - MathF.Abs(p.X) * 0.25f) < 0.045f && MathF.Abs(p.X) < 0.36f) return (OgreDark, 1f);
            if (MathF.Abs(p.Y - 0.06f) < 0.03f && MathF.Abs(p.X) < 0.22f) return (OgreDark, 1f); // the mouth
            return (OgreSkin.Scaled(Math.Clamp(1.1f - head * 0.25f, 0.8f, 1.1f)) with { A = 1f }, 1f);
        }

        if (shoulders > 0.95f) return (OgreDark, 1f);
        return (OgreSkin.Scaled(0.85f) with { A = 1f }, 1f);
    }

    private static (Color, float) PaintHead(Vector2 p, Color cloth)
    {
        // A hooded head in the skin's cloth, a bright band with a tail, a slit of skin with two eyes.
        var r = new Vector2(p.X / 0.78f, (p.Y + 0.02f) / 0.86f).Length();
        var tail = InTriangle(p, new Vector2(0.6f, -0.22f), new Vector2(0.98f, -0.5f), new Vector2(0.92f, -0.06f));
        if (r > 1f && !tail) return (Color.White, 0f);
        if (tail) return (Band.Scaled(0.9f) with { A = 1f }, 1f);
        if (r > 0.93f) return (cloth.Scaled(0.6f) with { A = 1f }, 1f);
        if (MathF.Abs(p.Y + 0.36f) < 0.09f) return (Band.Scaled(1.08f) with { A = 1f }, 1f);
        if (MathF.Abs(p.Y + 0.07f) < 0.13f && MathF.Abs(p.X) < 0.6f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if (new Vector2((p.X - side * 0.24f) / 0.1f, (p.Y + 0.07f) / 0.065f).Length() < 1f) return (Pupil, 1f);
            }

            return (Skin, 1f);
        }

        var shade = Math.Clamp(1.02f - (p.X + p.Y) * 0.12f, 0.8f, 1.05f);
        return (cloth.Scaled(shade) with { A = 1f }, 1f);
    }

    private static float RoundedBox(Vector2 q, float half, float radius)
    {
        var d = new Vector2(MathF.Abs(q.X), MathF.Abs(q.Y)) - new Vector2(half - radius);
        return new Vector2(MathF.Max(d.X, 0f), MathF.Max(d.Y, 0f)).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p - a, b - a);
        var d2 = Cross(p - b, c - b);
        var d3 = Cross(p - c, a - c);
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
