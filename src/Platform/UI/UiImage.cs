using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>A sprite drawn in the object's <see cref="UiRect"/>; a button on the same object tints it by its state.</summary>
public sealed class UiImage : Component
{
    private float fillAmount = 1f;

    /// <summary>The picture drawn; null draws nothing, though with <see cref="BlocksPointer"/> it still shields what is beneath.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours (a shape is drawn in this colour); a button on the object multiplies in its state's tint.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>A disabled image is not drawn (its children still are).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Fits a texture sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>How much of the image shows from the left, 0..1: bars (loading, health) fill this way.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>When set, a touch that begins on this image belongs to the UI and reaches neither the game nor the buttons beneath it (modal panels).</summary>
    public bool BlocksPointer { get; set; }
}
