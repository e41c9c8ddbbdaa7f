using Koril.Platform.Scenes;

namespace Koril.Platform.Rendering;

/// <summary>
/// Screen effects applied to the camera's picture, on the camera's object. <see cref="Enabled"/> may be switched
/// at any time (the settings screen turns effects off on slow machines); off, the scene is drawn straight to the screen.
/// </summary>
public sealed class PostProcessing : Component
{
    /// <summary>Off, the scene is drawn straight to the screen with none of the effects below (cheaper on slow machines).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Darkening toward the corners, 0 (none) to 1 (strong).</summary>
    public float Vignette { get; set; } = 0.35f;

    /// <summary>Colour saturation: 1 leaves colours as they are, above 1 makes them livelier.</summary>
    public float Saturation { get; set; } = 1.05f;

    /// <summary>Contrast around mid grey: 1 leaves it as it is.</summary>
    public float Contrast { get; set; } = 1.05f;

    /// <summary>How strongly bright parts (glow, sky, coins) bleed light around them; 0 for none.</summary>
    public float Bloom { get; set; } = 0.3f;

    /// <summary>Luminance above which a pixel blooms, 0..1: only the brightest (glow, coins, sun-lit white) should pass.</summary>
    public float BloomThreshold { get; set; } = 0.8f;

    /// <summary>Smooths jagged edges (fast approximate anti-aliasing). Off by default: on the software renderer it
    /// costs about as much as the rest of the effects together (some 5 ms a frame at 1280x720).</summary>
    public bool Fxaa { get; set; }
}
