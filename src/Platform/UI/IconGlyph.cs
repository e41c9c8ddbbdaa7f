namespace Koril.Platform.UI;

/// <summary>Simple icons the painter draws from lines and triangles.</summary>
public enum IconGlyph
{
    /// <summary>A triangle pointing right: play, resume.</summary>
    Play,
    /// <summary>Two upright bars: pause.</summary>
    Pause,
    /// <summary>A cross: close, cancel.</summary>
    Close,
    /// <summary>An arrow pointing left: back, previous.</summary>
    ArrowLeft,
    /// <summary>An arrow pointing right: next.</summary>
    ArrowRight,
    /// <summary>A five-pointed star: a rating, a highlight.</summary>
    Star,
}
