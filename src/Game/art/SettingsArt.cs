using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// The settings toggles' two pictures: a green rounded box with a white tick for on, a dark empty box with a pale
/// rim for off, painted once, smoothed at the edges, and sized for a 56 px check box.
/// </summary>
public static class SettingsArt
{
    private const int Size = 96;

    private static readonly Lazy<Sprite> on = new(() => Sprite.FromTexture(HudArt.Paint("Toggle on", Size, CheckedAt)));
    private static readonly Lazy<Sprite> off = new(() => Sprite.FromTexture(HudArt.Paint("Toggle off", Size, UncheckedAt)));

    public static readonly Color On = Color.FromHex("#37c871");
    public static readonly Color Off = Color.FromHex("#2a2f45");
    public static readonly Color Rim = Color.FromHex("#c9d3de");

    /// <summary>`isChecked`.</summary>
    public static Sprite Checked => on.Value;

    /// <summary>`isUnchecked`.</summary>
    public static Sprite Unchecked => off.Value;

    // p runs -1..1 both ways, y down (texture rows).
    private static (Color Color, float Alpha) CheckedAt(Vector2 p) => Box(p, On, Color.White, tick: true);

    private static (Color Color, float Alpha) UncheckedAt(Vector2 p) => Box(p, Off, Rim, tick: false);

    private static (Color Color, float Alpha) Box(Vector2 p, Color fill, Color mark, bool tick)
    {
        var d = RoundedBox(p, 0.86f, 0.3f);
        if (d > 0f) return (fill, 0f);
        if (d > -0.1f) return (tick ? fill.Scaled(0.7f) with { A = 1f } : mark, 1f);
        if (tick)
        {
            var a = new Vector2(-0.45f, 0.02f);
            var b = new Vector2(-0.12f, 0.36f);
            var c = new Vector2(0.5f, -0.36f);
            if (MathF.Min(Segment(p, a, b), Segment(p, b, c)) < 0.13f) return (mark, 1f);
        }

        return (fill, 1f);
    }

    private static float RoundedBox(Vector2 p, float half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
