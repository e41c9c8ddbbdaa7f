namespace Koril.Platform.Rendering;

/// <summary>What a texture shows outside its 0..1 uv range.</summary>
public enum TextureWrap
{
    /// <summary>The texture tiles: for material tiling on long ground strips.</summary>
    Repeat,

    /// <summary>The edge pixels stretch out: for images that must not bleed in from the opposite edge.</summary>
    Clamp,
}
