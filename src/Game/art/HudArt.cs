using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// The HUD's pictures and its two little state machines. The orb displays swap sprites and nothing else, so a full
/// and an empty orb differ in their pixels, not in a tint: glowing blue against a dim hollow ring, a bright steel
/// star against a dark outline. Textures are painted once, anti-aliased, with transparent edges that keep their
/// colour so filtering leaves no dark fringe.
/// </summary>
public static class HudArt
{
    /// <summary>The trigger that pops a mana orb.</summary>
    public const string OrbTrigger = HudParameters.Mana;

    /// <summary>The bool that shows the new-highscore banner.</summary>
    public const string BannerFlag = HudParameters.Enable;

    private const int IconSize = 96;

    private static readonly Lazy<Sprite> fullMana = new(() => Sprite.FromTexture(Paint("Mana full", IconSize, FullOrb)));
    private static readonly Lazy<Sprite> emptyMana = new(() => Sprite.FromTexture(Paint("Mana empty", IconSize, EmptyOrb)));
    private static readonly Lazy<Sprite> reloaded = new(() => Sprite.FromTexture(Paint("Shuriken ready", IconSize, p => StarIcon(p, ready: true))));
    private static readonly Lazy<Sprite> reloading = new(() => Sprite.FromTexture(Paint("Shuriken reloading", IconSize, p => StarIcon(p, ready: false))));
    private static readonly Lazy<AnimatorController> orb = new(BuildOrbController);
    private static readonly Lazy<AnimatorController> banner = new(BuildBannerController);

    /// <summary>`fullMana`: a glowing blue orb.</summary>
    public static Sprite FullMana => fullMana.Value;

    /// <summary>`emptyMana`: a dim, hollow orb.</summary>
    public static Sprite EmptyMana => emptyMana.Value;

    /// <summary>`reloaded`: a bright shuriken.</summary>
    public static Sprite Reloaded => reloaded.Value;

    /// <summary>`reloading`: the outline of a shuriken still to come.</summary>
    public static Sprite Reloading => reloading.Value;

    /// <summary>An orb's machine: at rest at scale 1; the "Mana" trigger pops it past full size and back.</summary>
    public static AnimatorController OrbController => orb.Value;

    /// <summary>The banner's machine: hidden at scale 0; "Enable" bounces it in, clearing it shrinks it away.</summary>
    public static AnimatorController BannerController => banner.Value;

    private static AnimatorController BuildOrbController()
    {
        var idle = new AnimationClip("Orb idle", 0.1f, loop: true);
        idle.Track("").Scale(0f, 1f);
        var pop = new AnimationClip("Orb pop", 0.32f);
        pop.Track("").Smooth().Scale(0f, 1f).Scale(0.08f, 1.4f).Scale(0.18f, 0.86f).Scale(0.26f, 1.06f).Scale(0.32f, 1f);
        var c = new AnimatorController("Orb");
        c.AddTrigger(OrbTrigger);
        c.AddState("Idle", idle);
        c.AddState("Pop", pop);
        // Each redraw pops every full orb again, so a new pop restarts one under way.
        c.AddAnyStateTransition("Pop").WhenTrigger(OrbTrigger).AllowingSelf();
        c.AddTransition("Pop", "Idle");
        return c;
    }

    private static AnimatorController BuildBannerController()
    {
        var hidden = new AnimationClip("Banner hidden", 0.1f, loop: true);
        hidden.Track("").Scale(0f, 0f);
        var appear = new AnimationClip("Banner appear", 0.45f);
        appear.Track("").Smooth().Scale(0f, 0f).Scale(0.18f, 1.18f).Scale(0.28f, 0.93f).Scale(0.38f, 1.04f).Scale(0.45f, 1f);
        var shown = new AnimationClip("Banner shown", 1.2f, loop: true);
        shown.Track("").Smooth().Scale(0f, 1f).Scale(0.6f, 1.05f).Scale(1.2f, 1f);
        var disappear = new AnimationClip("Banner disappear", 0.2f);
        disappear.Track("").Smooth().Scale(0f, 1f).Scale(0.06f, 1.1f).Scale(0.2f, 0f);

        var c = new AnimatorController("New highscore");
        c.AddBool(BannerFlag);
        c.AddState("Hidden", hidden);
        c.AddState("Appear", appear);
        c.AddState("Shown", shown);
        c.AddState("Disappear", disappear);
        c.AddTransition("Hidden", "Appear").WhenBool(BannerFlag, true);
        c.AddTransition("Appear", "Disappear").WhenBool(BannerFlag, false);
        c.AddTransition("Appear", "Shown");
        c.AddTransition("Shown", "Disappear").WhenBool(BannerFlag, false);
        c.AddTransition("Disappear", "Appear").WhenBool(BannerFlag, true);
        c.AddTransition("Disappear", "Hidden");
        return c;
    }

    // ---- painting -------------------------------------------------------------------------------------------

    private static (Color Color, float Alpha) FullOrb(Vector2 p)
    {
        var r = p.Length();
        if (r > 1f) return (Palette.ManaFull, 0f);
        if (r > 0.8f)
        {
            // A soft halo around the ball.
            var halo = 1f - (r - 0.8f) / 0.2f;
            return (Palette.ManaGlow, halo * halo * 0.55f);
        }

        // Light from the top left, a rim a shade deeper, a small highlight.
        var shade = Math.Clamp(0.5f - (p.X * -0.4f + p.Y * -0.5f) * 0.6f, 0f, 1f);
        var color = Color.Lerp(Palette.ManaGlow, Palette.ManaFull, shade * 0.6f + r * 0.5f);
        if (r > 0.72f) color = Palette.ManaFull.Scaled(0.7f);
        var glint = Vector2.Distance(p, new Vector2(-0.28f, -0.3f));
        if (glint < 0.17f) color = Color.Lerp(Color.White, color, glint / 0.17f);
        return (color with { A = 1f }, 1f);
    }

    private static (Color Color, float Alpha) EmptyOrb(Vector2 p)
    {
        var r = p.Length();
        if (r > 0.8f) return (Palette.OrbEmpty, 0f);
        if (r > 0.68f) return (new Color(0.55f, 0.7f, 0.9f), 0.85f);
        return (Palette.OrbEmpty with { A = 1f }, Palette.OrbEmpty.A);
    }

    // A four-pointed throwing star with a hole in the middle; ready ones are bright steel, reloading ones a dark outline.
    private static (Color Color, float Alpha) StarIcon(Vector2 p, bool ready)
    {
        var q = Rotate(p, MathF.PI / 4f);
        var inStar = InStar(q, 0.92f, 0.3f);
        var inCore = InStar(q, 0.74f, 0.2f);
        var hole = p.Length() < 0.13f;
        if (!inStar || hole) return (ready ? Palette.Steel : Palette.OrbEmpty, 0f);
        if (!inCore) return ready ? (Color.FromHex("#2a3140"), 1f) : (new Color(0.75f, 0.8f, 0.88f), 0.9f);
        if (!ready) return (Palette.OrbEmpty with { A = 1f }, 0.7f);
        var shade = Math.Clamp(0.55f + (q.X - q.Y) * 0.3f, 0f, 1f);
        return (Color.Lerp(Color.White, Palette.Steel.Scaled(0.8f), shade) with { A = 1f }, 1f);
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    // Inside a four-pointed star: tips on the axes at `outer`, waists on the diagonals at `inner` (even-odd test).
    private static bool InStar(Vector2 p, float outer, float inner)
    {
        var inside = false;
        var prev = Corner(7);
        for (var k = 0; k < 8; k++)
        {
            var cur = Corner(k);
            if ((cur.Y > p.Y) != (prev.Y > p.Y) && p.X < (prev.X - cur.X) * (p.Y - cur.Y) / (prev.Y - cur.Y) + cur.X) inside = !inside;
            prev = cur;
        }

        return inside;

        Vector2 Corner(int k)
        {
            var (s, c) = MathF.SinCos(MathF.PI * k / 4f);
            return new Vector2(c, s) * (k % 2 == 0 ? outer : inner);
        }
    }

    /// <summary>
    /// An icon painted from a shape function over -1..1: 4x4 samples a pixel, colours averaged weighted by coverage,
    /// so edges blend without darkening and stay smooth when scaled.
    /// </summary>
    internal static Texture Paint(string name, int size, Func<Vector2, (Color Color, float Alpha)> shape)
    {
        const int n = 4;
        var texture = TextureFactory.FromFunction(size, size, (x, y) =>
        {
            float r = 0f, g = 0f, b = 0f, a = 0f;
            var fallback = Color.White;
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var p = new Vector2((x + (i + 0.5f) / n) / size * 2f - 1f, (y + (j + 0.5f) / n) / size * 2f - 1f);
                    var (c, alpha) = shape(p);
                    fallback = c;
                    r += c.R * alpha;
                    g += c.G * alpha;
                    b += c.B * alpha;
                    a += alpha;
                }
            }

            if (a <= 0f) return fallback with { A = 0f };
            return new Color(r / a, g / a, b / a, a / (n * n));
        }, name);
        texture.Wrap = TextureWrap.Clamp;
        texture.Filter = TextureFilter.Bilinear;
        return texture;
    }
}
