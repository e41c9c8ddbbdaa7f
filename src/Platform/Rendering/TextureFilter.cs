namespace Koril.Platform.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Hard pixels: for pixel-art and lookup textures.</summary>
    Point,

    /// <summary>Smooth between pixels, no mipmaps.</summary>
    Bilinear,

    /// <summary>Smooth with mipmaps: ground and walls that recede into the distance without shimmering.</summary>
    Trilinear,
}
