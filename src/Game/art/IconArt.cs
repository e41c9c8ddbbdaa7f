using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The game's icon, drawn in code like everything else: a steel shuriken on the ninja's cloth, ringed with the scarf's
/// teal, on a rounded square. Each pixel is the average of 4x4 samples, so the edges stay smooth at any size.
/// </summary>
public static class IconArt
{
    public static Texture Icon(int size = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var texture = new Texture(size, size, "Icon");
        const int Samples = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Vector4 sum = default;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // -1..1 across the icon, y up.
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size * 2f - 1f, 1f - (y + (sy + 0.5f) / Samples) / size * 2f);
                        sum += Sample(p);
                    }
                }

                // The clear samples add no colour: the colour is the covered samples' own, the alpha their share.
                var alpha = sum.W / (Samples * Samples);
                var c = sum.W > 0f ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, alpha) : Vector4.Zero;
                var i = (y * size + x) * 4;
                texture.Pixels[i] = Byte(c.X);
                texture.Pixels[i + 1] = Byte(c.Y);
                texture.Pixels[i + 2] = Byte(c.Z);
                texture.Pixels[i + 3] = Byte(c.W);
            }
        }

        return texture;
    }

    private static Vector4 Sample(Vector2 p)
    {
        // The rounded square; outside it the icon is clear.
        var q = Vector2.Abs(p) - new Vector2(0.78f);
        var corner = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 0.18f;
        if (corner > 0f) return Vector4.Zero;

        var r = p.Length();
        if (r > 0.66f && r < 0.76f) return Opaque(Palette.Scarf);
        if (Shuriken(p)) return r < 0.12f ? Opaque(Palette.NinjaCloth) : Opaque(Shade(Palette.Steel, p));
        return Opaque(Palette.NinjaClothLight);
    }

    // Four sharp blades with hollow sides (an astroid), turned a little for motion, round a hub.
    private static bool Shuriken(Vector2 p)
    {
        var (sin, cos) = MathF.SinCos(0.4f);
        var t = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos) / 0.6f;
        return MathF.Pow(MathF.Abs(t.X), 0.6f) + MathF.Pow(MathF.Abs(t.Y), 0.6f) < 1f || p.Length() < 0.2f;
    }

    // Light from the top-left, so the blades read as metal.
    private static Color Shade(Color steel, Vector2 p)
    {
        var light = 0.85f + 0.25f * Vector2.Dot(Vector2.Normalize(p + new Vector2(1e-4f)), Vector2.Normalize(new Vector2(-1f, 1f)));
        return new Color(steel.R * light, steel.G * light, steel.B * light);
    }

    private static Vector4 Opaque(Color c) => new(c.R, c.G, c.B, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
