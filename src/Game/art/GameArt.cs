using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The textures and materials every scene shares, each built the first time it is asked for. They are never
/// changed once built, so one copy serves the whole process; anything a behaviour animates (the scarf, the body a
/// skin retextures) is copied per object instead, see <see cref="CharacterModel"/>.
/// </summary>
public static class GameArt
{
    /// <summary>How far from the camera a small animated thing (a coin, a minion, the ogre) still moves its parts:
    /// past it, deep in the fog, a held pose looks the same and costs nothing.</summary>
    public const float AnimationCullDistance = 150f;

    private static readonly Lazy<Texture> cloth = new(() => ClothTexture(Palette.NinjaCloth, Palette.NinjaClothLight));
    private static readonly Lazy<Texture> neutralNoise = new(() =>
        TextureFactory.Noise(128, 8, Color.White, new Color(0.86f, 0.86f, 0.86f), seed: 11));
    private static readonly Lazy<Texture> stripes = new(() =>
        TextureFactory.Stripes(128, 4, Palette.WarningYellow, Palette.WarningBlack));
    private static readonly Lazy<Texture> crate = new(() => CrateTexture(128));

    private static readonly Lazy<Material> vertexLit = new(() => new Material(Color.White, neutralNoise.Value, "Vertex colour"));
    private static readonly Lazy<Material> accent = new(() => new Material(Palette.HeadBand, null, "Head band") { Emission = new Color(0.08f, 0.08f, 0.07f) });
    private static readonly Lazy<Material> steel = new(() => new Material(Palette.Steel, null, "Steel") { Emission = new Color(0.05f, 0.06f, 0.07f) });
    private static readonly Lazy<Material> body = new(() => new Material(Color.White, cloth.Value, "Ninja body"));
    private static readonly Lazy<Material> scarf = new(() => new Material(Palette.Scarf, null, "Scarf") { Emission = Palette.Scarf.Scaled(0.25f) });
    private static readonly Lazy<Material> warning = new(() => new Material(Color.White, stripes.Value, "Warning stripes") { Tiling = new System.Numerics.Vector2(2f, 1f) });
    private static readonly Lazy<Material> danger = new(() => new Material(Color.White, null, "Danger") { Emission = new Color(0.12f, 0.02f, 0.01f) });
    private static readonly Lazy<Material> spikeGlow = new(() => new Material(Color.White, null, "Spike glow") { Emission = new Color(0.9f, 0.25f, 0.05f) });
    private static readonly Lazy<Material> crateWood = new(() => new Material(Color.White, crate.Value, "Crate"));
    private static readonly Lazy<Material> pad = new(() => new Material(Color.White, null, "Launch pad") { Emission = new Color(0.05f, 0.2f, 0.18f) });
    private static readonly Lazy<Material> shield = new(() => new Material(Palette.Shield, null, "Shield") { Emission = new Color(0.25f, 0.55f, 0.7f), Unlit = true });

    /// <summary>The dark weave of the ninja's clothes; a skin swaps the body material's texture for its own.</summary>
    public static Texture Cloth => cloth.Value;

    /// <summary>Light grey noise for merged meshes whose colours live in their vertices.</summary>
    public static Texture NeutralNoise => neutralNoise.Value;

    /// <summary>Black and yellow: on deadly things only.</summary>
    public static Texture Stripes => stripes.Value;

    /// <summary>Light planks with a frame and dark cracks: a crate a slash breaks.</summary>
    public static Texture Crate => crate.Value;

    /// <summary>White, textured with soft noise: the colour comes from the mesh (tiles, scenery, merged props).</summary>
    public static Material VertexLit => vertexLit.Value;

    /// <summary>The head band, belt and wraps: pale, so the ninja's head reads from behind.</summary>
    public static Material Accent => accent.Value;

    public static Material Steel => steel.Value;

    /// <summary>The body material a model starts from; each model takes its own copy.</summary>
    public static Material BodyTemplate => body.Value;

    /// <summary>The scarf material a model starts from; each model takes its own copy for the colour cycler.</summary>
    public static Material ScarfTemplate => scarf.Value;

    public static Material Warning => warning.Value;

    /// <summary>Vertex-coloured red and black parts of deadly things, glowing faintly so they stay warm in shade.</summary>
    public static Material Danger => danger.Value;

    /// <summary>The hot tips of a spike field.</summary>
    public static Material SpikeGlow => spikeGlow.Value;

    public static Material CrateWood => crateWood.Value;

    public static Material Pad => pad.Value;

    /// <summary>See-through glow of the invincibility bubble.</summary>
    public static Material Shield => shield.Value;

    // A fine diagonal twill: the body keeps a texture (that a skin replaces) without looking noisy from afar.
    private static Texture ClothTexture(Color dark, Color light) => TextureFactory.FromFunction(64, 64, (x, y) =>
    {
        var twill = ((x + y) / 4 % 2 == 0) ? 0.25f : 0f;
        var seam = y % 32 == 0 ? 0.35f : 0f;
        return Color.Lerp(dark, light, twill + seam) with { A = 1f };
    }, "Ninja cloth");

    // Planks from the factory, then cracks drawn across them: jagged dark lines that start at the frame.
    private static Texture CrateTexture(int size)
    {
        var texture = TextureFactory.Planks(size, 4, Palette.CrateWood, seed: 21);
        var crack = Palette.CrateDark.Scaled(0.55f);
        Crack(texture, size * 0.15f, size * 0.2f, 0.9f, size * 0.45f, crack, 5);
        Crack(texture, size * 0.85f, size * 0.6f, 3.6f, size * 0.4f, crack, 9);
        Crack(texture, size * 0.55f, size * 0.9f, 4.4f, size * 0.3f, crack, 13);
        texture.MarkChanged();
        return texture;
    }

    private static void Crack(Texture texture, float x, float y, float angle, float length, Color color, int seed)
    {
        var step = 0f;
        var turn = seed;
        while (step < length)
        {
            // A zigzag: the direction flips a little every few pixels.
            turn = (turn * 1103515245 + 12345) & 0x7fffffff;
            angle += ((turn >> 8) % 100 - 50) / 120f;
            x += MathF.Cos(angle);
            y += MathF.Sin(angle);
            step += 1f;
            var px = (int)x;
            var py = (int)y;
            if (px < 1 || py < 1 || px >= texture.Width - 1 || py >= texture.Height - 1) return;
            texture.SetPixel(px, py, color);
            if (step < length * 0.6f) texture.SetPixel(px + 1, py, color);
        }
    }
}
