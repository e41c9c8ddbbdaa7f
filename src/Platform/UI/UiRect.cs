using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle (the nearest ancestor with a UiRect, or the canvas, which is the
/// whole screen). The anchors pick a point or a span of the parent (0..1 each way, y up); <see cref="Pivot"/> is the
/// point of this element that sits at the anchor plus <see cref="AnchoredPosition"/>; <see cref="Size"/> is added to
/// the anchors' span. Offsets and sizes are in reference pixels and grow with the canvas scale.
/// Centred 200x80: anchors and pivot 0.5. Full parent with 10 px margins: AnchorMin 0, AnchorMax 1, Size (-20, -20).
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>The parent's point (0..1 each way, y up) the element's lower-left anchor sits at.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The parent's point the element's upper-right anchor sits at; equal to <see cref="AnchorMin"/> for a fixed size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own point (0..1 each way) placed at the anchor plus <see cref="AnchoredPosition"/>: 0.5 centres it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in reference pixels (the whole size when both anchors are equal).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Anchors, pivot and position at one point of the parent (0..1 each way), with a fixed size.</summary>
    public static UiRect At(Vector2 anchor, Vector2 position, Vector2 size) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, AnchoredPosition = position, Size = size };

    /// <summary>Fills the parent, less <paramref name="margin"/> reference pixels on each side.</summary>
    public static UiRect Fill(float margin = 0f) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new Vector2(-2f * margin, -2f * margin) };

    /// <summary>This element's rectangle given its parent's and the canvas scale.</summary>
    public PixelRect Resolve(PixelRect parent, float scale)
    {
        var minX = parent.X + parent.Width * AnchorMin.X;
        var minY = parent.Y + parent.Height * AnchorMin.Y;
        var spanX = parent.Width * (AnchorMax.X - AnchorMin.X);
        var spanY = parent.Height * (AnchorMax.Y - AnchorMin.Y);
        var width = MathF.Max(0f, spanX + Size.X * scale);
        var height = MathF.Max(0f, spanY + Size.Y * scale);
        var pivotX = minX + spanX * Pivot.X + AnchoredPosition.X * scale;
        var pivotY = minY + spanY * Pivot.Y + AnchoredPosition.Y * scale;
        return new PixelRect(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height);
    }

    /// <summary>Where this element is on <paramref name="screen"/>, in pixels with y up.</summary>
    public PixelRect ScreenRect(Screen screen)
    {
        var canvas = Object.GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFor(screen) ?? 1f;
        return ResolveFrom(Object, screen, scale);
    }

    private static PixelRect ResolveFrom(SceneObject obj, Screen screen, float scale)
    {
        var rect = obj.GetComponent<UiRect>();
        if (obj.GetComponent<Canvas>() != null) return Canvas.ScreenRect(screen);
        var parent = obj.Parent == null ? Canvas.ScreenRect(screen) : ResolveFrom(obj.Parent, screen, scale);
        return rect == null ? parent : rect.Resolve(parent, scale);
    }
}
