using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>A line (or a few lines) of text inside the object's <see cref="UiRect"/>.</summary>
public sealed class TextLabel : Component
{
    private string text = "";

    /// <summary>The text shown; setting an equal string changes nothing (painters cache the encoded text by <see cref="TextVersion"/>).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>Changes each time <see cref="Text"/> changes.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The text's colour, alpha included; the outline fades with it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where the text sits inside the rectangle; centred by default.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Draws the text heavier, for titles and numbers that must read at a glance.</summary>
    public bool Bold { get; set; }

    /// <summary>A dark outline and drop shadow, so the text reads over a busy 3D view.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Colour of the outline and shadow when <see cref="Outline"/> is on.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);
}
