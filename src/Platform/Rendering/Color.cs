using System.Globalization;

namespace Koril.Platform.Rendering;

/// <summary>
/// An RGBA colour with float channels, 0..1 for ordinary colours (emission may go above 1 to glow harder).
/// Colours are plain values: copying one never links two materials.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Pure white: a material's neutral tint, a texture shown as it is.</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Pure black, opaque.</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent: an image that draws nothing.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Mid grey, opaque.</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The palette's warm red (not pure red, so it sits among the other tones).</summary>
    public static Color Red => new(0.9f, 0.16f, 0.12f);

    /// <summary>The palette's orange.</summary>
    public static Color Orange => new(1f, 0.55f, 0.1f);

    /// <summary>The palette's yellow, warm and slightly deep.</summary>
    public static Color Yellow => new(1f, 0.84f, 0.1f);

    /// <summary>The palette's gold, for coins and rewards.</summary>
    public static Color Gold => new(1f, 0.78f, 0.2f);

    /// <summary>The palette's grass green.</summary>
    public static Color Green => new(0.36f, 0.72f, 0.3f);

    /// <summary>The palette's sand.</summary>
    public static Color Sand => new(0.9f, 0.8f, 0.58f);

    /// <summary>The palette's wood brown.</summary>
    public static Color Wood => new(0.62f, 0.42f, 0.24f);

    /// <summary>The palette's cool stone grey.</summary>
    public static Color Stone => new(0.6f, 0.62f, 0.64f);

    /// <summary>The palette's sky blue.</summary>
    public static Color SkyBlue => new(0.42f, 0.7f, 0.95f);

    /// <summary>A colour from 0-255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#rrggbb" or "#rrggbbaa" (the '#' is optional); throws on anything else.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"\"{hex}\" is not a #rrggbb or #rrggbbaa colour.");
        }

        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Mixes <paramref name="a"/> toward <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Each of R, G, B scaled by <paramref name="factor"/>; alpha kept (brightens or darkens).</summary>
    public Color Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    /// <summary>Channel-wise product, the way a tint multiplies a texture.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A channel as a byte, clamped (values over 1 saturate).</summary>
    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
