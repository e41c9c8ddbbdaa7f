using System.Numerics;

namespace Koril.Platform.UI;

/// <summary>A rectangle on the screen in pixels: <see cref="X"/>, <see cref="Y"/> is its bottom-left corner, y grows upwards.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge, <see cref="X"/> + <see cref="Width"/>.</summary>
    public float Right => X + Width;

    /// <summary>The top edge, <see cref="Y"/> + <see cref="Height"/> (y grows upwards).</summary>
    public float Top => Y + Height;

    /// <summary>The middle of the rectangle, where a centred label or a test's click lands.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when <paramref name="point"/> lies inside (edges included).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
