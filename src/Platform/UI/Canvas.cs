using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>
/// Root of a UI tree, drawn over the 3D view. Its children are laid out in reference pixels (<see cref="UiRect"/>)
/// and scaled to the window by one factor: the logarithmic blend of the width ratio and the height ratio, weighted
/// by <see cref="Match"/> (0 follows the width, 1 the height, 0.5 their geometric mean). So a layout made for
/// 1280x720 fills 1920x1080 exactly, and on another aspect it neither overflows badly one way nor the other.
/// Canvases with a higher <see cref="SortOrder"/> are drawn over, and get touches before, lower ones.
/// </summary>
public sealed class Canvas : Component
{
    private float match = 0.5f;
    private Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>Size in pixels the layout was made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive both ways.");
    }

    /// <summary>0 scales with the width, 1 with the height; values in between blend (clamped to 0..1).</summary>
    public float Match
    {
        get => match;
        set => match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>Higher draws over lower and gets touches first (a pause panel over the HUD); equal orders go by creation.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference pixel on a screen of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        var logWidth = MathF.Log2(width / referenceResolution.X);
        var logHeight = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Pixels per reference pixel on <paramref name="screen"/> as it is this frame.</summary>
    public float ScaleFor(Screen screen) => ScaleFor(screen.Width, screen.Height);

    /// <summary>The canvas covers the whole screen.</summary>
    public static PixelRect ScreenRect(Screen screen) => new(0f, 0f, screen.Width, screen.Height);

    internal int RegistrationOrder { get; set; }

    internal override void Activated() => World?.Ui.Register(this);

    internal override void Deactivated() => World?.Ui.Unregister(this);
}
