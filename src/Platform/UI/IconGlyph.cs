namespace Koril.Platform.UI;

/// <summary>Simple icons the painter draws from lines and triangles.</summary>
public enum IconGlyph
{
    Play,
    Pause,
    Close,
    ArrowLeft,
    ArrowRight,
    Star,
}
