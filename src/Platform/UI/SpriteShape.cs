namespace Koril.Platform.UI;

/// <summary>What a <see cref="Sprite"/> draws: part of a texture, or a shape the painter draws without one.</summary>
public enum SpriteShape
{
    /// <summary>A rectangle of a texture.</summary>
    Texture,
    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedPanel,
    /// <summary>A filled circle inscribed in the rectangle.</summary>
    Circle,
    /// <summary>One of the <see cref="IconGlyph"/> icons.</summary>
    Icon,
}
