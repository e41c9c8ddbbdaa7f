namespace Koril.Platform.UI;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlignment
{
    // Each name says where the text sits, vertical place first; a summary on each would only repeat it.
#pragma warning disable CS1591
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
#pragma warning restore CS1591
}
