namespace Koril.Platform.UI;

/// <summary>What a <see cref="Sprite"/> draws: part of a texture, or a shape the painter draws without one.</summary>
public enum SpriteShape
{
    Texture,
    RoundedPanel,
    Circle,
    Icon,
}
