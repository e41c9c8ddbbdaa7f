using Koril.Platform.Rendering;

namespace Koril.Platform.UI;

/// <summary>
/// The picture of a <see cref="UiImage"/>: a rectangle of a texture, or a procedural shape (a rounded panel, a circle,
/// an icon) that the painter draws in the image's tint. Sprites are shared values; build them once per scene.
/// </summary>
public sealed class Sprite
{
    private Sprite(SpriteShape shape) => Shape = shape;

    /// <summary>What the sprite draws, which says which of the other properties apply.</summary>
    public SpriteShape Shape { get; }

    /// <summary>The texture of a <see cref="SpriteShape.Texture"/> sprite; null for shapes.</summary>
    public Texture? Texture { get; private init; }

    /// <summary>Source rectangle in texture pixels (x, y from the top-left, as the texture stores its rows).</summary>
    public PixelRect Source { get; private init; }

    /// <summary>Corner radius of a rounded panel, in reference pixels.</summary>
    public float CornerRadius { get; private init; }

    /// <summary>Width of a darker border around a panel or circle, in reference pixels (0: none).</summary>
    public float BorderWidth { get; init; }

    /// <summary>The icon of a <see cref="SpriteShape.Icon"/> sprite.</summary>
    public IconGlyph Glyph { get; private init; }

    /// <summary>The whole texture, or the part of it in <paramref name="source"/>.</summary>
    public static Sprite FromTexture(Texture texture, PixelRect? source = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(SpriteShape.Texture) { Texture = texture, Source = source ?? new PixelRect(0f, 0f, texture.Width, texture.Height) };
    }

    /// <summary>A rounded panel filling the image's rectangle in its tint (backgrounds, buttons), optionally with a darker border.</summary>
    public static Sprite Panel(float cornerRadius = 16f, float borderWidth = 0f) =>
        new(SpriteShape.RoundedPanel) { CornerRadius = Math.Max(0f, cornerRadius), BorderWidth = Math.Max(0f, borderWidth) };

    /// <summary>A filled circle (an orb) inscribed in the image's rectangle.</summary>
    public static Sprite Circle(float borderWidth = 0f) => new(SpriteShape.Circle) { BorderWidth = Math.Max(0f, borderWidth) };

    /// <summary>An icon drawn in the image's tint, fitted into its rectangle.</summary>
    public static Sprite Icon(IconGlyph glyph) => new(SpriteShape.Icon) { Glyph = glyph };
}
