using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>
/// A value from 0 to 1 the player sets by dragging a knob along a bar, or with Left and Right while it has focus.
/// It goes on an object with a <see cref="UiRect"/> and a <see cref="UiButton"/>: the button gives it the touch,
/// hover, focus and the disabled state like any other control. Behaviours read <see cref="Value"/> (the UI moves it
/// before any behaviour's frame hook, so a change can be applied in the same frame).
/// </summary>
public sealed class UiSlider : Component
{
    private float value;
    private float step = 0.05f;

    /// <summary>0..1; a value out of range (or not a number) is clamped (0).</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (clamped == this.value) return;
            this.value = clamped;
            Version++;
        }
    }

    /// <summary>How far one press of Left or Right moves the value (0.05 by default, clamped to 0.001..1).</summary>
    public float Step
    {
        get => step;
        set => step = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1f) : 0.05f;
    }

    /// <summary>Changes each time <see cref="Value"/> does.</summary>
    public int Version { get; private set; }

    /// <summary>The bar behind the knob.</summary>
    public Color TrackColor { get; set; } = new(0.25f, 0.27f, 0.36f);

    /// <summary>The part of the bar left of the knob (the amount set).</summary>
    public Color FillColor { get; set; } = new(0.31f, 0.64f, 1f);

    /// <summary>The knob, tinted by the button's state like an image.</summary>
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>The knob's centre runs from <paramref name="rect"/>'s left end to its right end, less its radius (half the height) each side.</summary>
    public static (float Left, float Right) KnobTravel(PixelRect rect)
    {
        var radius = rect.Height * 0.5f;
        var left = rect.X + radius;
        var right = MathF.Max(left, rect.X + rect.Width - radius);
        return (left, right);
    }

    /// <summary>The value a knob dragged to screen x <paramref name="x"/> stands for in <paramref name="rect"/>.</summary>
    public static float ValueAt(PixelRect rect, float x)
    {
        var (left, right) = KnobTravel(rect);
        return right > left ? Math.Clamp((x - left) / (right - left), 0f, 1f) : 0f;
    }

    internal void DragTo(PixelRect rect, float x) => Value = ValueAt(rect, x);

    internal void Nudge(int direction)
    {
        // Steps land on multiples of the step, so the value shown in whole percent stays tidy.
        var steps = MathF.Round(value / step) + direction;
        Value = steps * step;
    }
}
