using System.Numerics;

namespace Koril.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the main texture and the mesh's vertex colours), textures,
/// a glow and a lit/unlit switch. Materials are shared by reference, and a clone shares its template's
/// materials: a change reaches every object that uses the material. Take a <see cref="Copy"/> to change one alone.
/// </summary>
public sealed class Material
{
    /// <summary>The property name under which <see cref="MainTexture"/> is also kept.</summary>
    public const string MainTextureName = "MainTexture";

    private readonly Dictionary<string, Texture> textures = new();

    /// <summary>A white, untextured, lit material; <paramref name="name"/> shows in logs and the draw summary.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>A material of <paramref name="color"/>, optionally over <paramref name="mainTexture"/>.</summary>
    public Material(Color color, Texture? mainTexture = null, string name = "Material")
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>For logs and draw summaries; need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>The tint; an alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off regardless of the sun (weak points, coins); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Skip lighting: the colour is drawn as is (still fogged).</summary>
    public bool Unlit { get; set; }

    /// <summary>Fog is on for the surface unless switched off (sky domes, screen-space effects).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>How many times the main texture repeats across the mesh's uvs.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>Shift of the main texture in uv units (scrolling surfaces).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The texture the colour multiplies, or null for plain colour.</summary>
    public Texture? MainTexture
    {
        get => textures.GetValueOrDefault(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>True when the colour's alpha makes the surface see-through.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>Sets (or with null removes) a named texture; <see cref="MainTextureName"/> is the main texture.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (texture == null) textures.Remove(name);
        else textures[name] = texture;
    }

    /// <summary>The named texture, or null when none is set.</summary>
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Whether a texture is set under <paramref name="name"/>.</summary>
    public bool HasTexture(string name) => textures.ContainsKey(name);

    /// <summary>A new material with the same values and the same (shared) textures, changed independently from now on.</summary>
    public Material Copy()
    {
        var copy = new Material(Name)
        {
            Color = Color,
            Emission = Emission,
            Unlit = Unlit,
            Fog = Fog,
            Tiling = Tiling,
            Offset = Offset,
        };
        foreach (var (key, value) in textures) copy.textures[key] = value;
        return copy;
    }
}
