using Koril.Game.Art;
using Koril.Game.Economy;
using Koril.Platform.Rendering;
using Koril.Platform.UI;
using static Koril.Game.Art.SkinArt;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The skin list every scene dresses from: index 0 the basic ninja, 1 to 30 the random purchase's pool, 31 the
/// reward for sharing. Each skin pairs a head, hand and leg shape with a cloth; no two share all four, and the pool
/// spreads its shapes so neighbours in the grid differ at a glance. Built once and shared: skins are read-only.
/// </summary>
public static class SkinCatalog
{
    public const int Count = 32;
    public const int Basic = SkinSelection.Basic;
    public const int PoolStart = 1;

    /// <summary>One past the pool's last index (the random purchase draws from 1 up to here).</summary>
    public const int PoolEnd = 31;

    public const int ShareReward = 31;

    /// <summary>The gold a skin of each rarity may cost, lowest and highest.</summary>
    public static (int Low, int High) PriceRange(string rarity) => rarity switch
    {
        "Uncommon" => (400, 700),
        "Rare" => (900, 1400),
        "Legend" => (2000, 3000),
        _ => (100, 300),
    };

    /// <summary>
    /// The design of one skin. <see cref="HighscoreMode"/> is -1 for a skin sold for gold; otherwise the skin is
    /// earned by beating <see cref="HighscoreAbove"/> in that mode, and <see cref="Hint"/> tells how.
    /// </summary>
    public sealed record Look(
        string Name, string Rarity, int Price,
        HeadShape Head, HandShape Hands, LegShape Legs,
        Pattern Pattern, string Main, string Second,
        string Hint = "", int HighscoreMode = -1, int HighscoreAbove = 0)
    {
        public bool ForGold => HighscoreMode < 0 && Price > 0;
    }

    public static IReadOnlyList<Look> Looks { get; } =
    [
        new("Koril", "Common", 0, HeadShape.Hood, HandShape.Round, LegShape.Plain, Pattern.Twill, "#262a40", "#363b58"),

        // Common: one new shape and a bright cloth each.
        new("Ember", "Common", 100, HeadShape.Hood, HandShape.Square, LegShape.Boots, Pattern.Bands, "#c0392b", "#f39c12"),
        new("Moss", "Common", 120, HeadShape.Topknot, HandShape.Round, LegShape.Sandals, Pattern.Mottle, "#3f7d3a", "#8cc152"),
        new("Tide", "Common", 120, HeadShape.Helmet, HandShape.Round, LegShape.Plain, Pattern.Bands, "#1f6fb2", "#7fd3ff"),
        new("Sandstorm", "Common", 140, HeadShape.StrawHat, HandShape.Mitten, LegShape.Sandals, Pattern.Dots, "#c9a46a", "#f5e2b8"),
        new("Plum", "Common", 150, HeadShape.Hood, HandShape.Gauntlet, LegShape.Flared, Pattern.Checks, "#6c3483", "#c39bd3"),
        new("Coal", "Common", 160, HeadShape.Mask, HandShape.Square, LegShape.Plain, Pattern.Fade, "#2d2d2d", "#7f8c8d"),
        new("Petal", "Common", 180, HeadShape.CatEars, HandShape.Round, LegShape.Flared, Pattern.Dots, "#f06292", "#fff0f5"),
        new("Pebble", "Common", 200, HeadShape.Topknot, HandShape.Square, LegShape.Greaves, Pattern.Mottle, "#7d858c", "#c4ccd3"),
        new("Lime", "Common", 220, HeadShape.Helmet, HandShape.Mitten, LegShape.Boots, Pattern.Zigzag, "#7cb342", "#e6ee9c"),
        new("Rust", "Common", 240, HeadShape.Horns, HandShape.Round, LegShape.Sandals, Pattern.Fade, "#8e4b2a", "#d98c5f"),
        new("Snowdrift", "Common", 260, HeadShape.LongEars, HandShape.Mitten, LegShape.Plain, Pattern.Mottle, "#e8eef5", "#a9bfd6"),
        new("Teal", "Common", 280, HeadShape.Crest, HandShape.Gauntlet, LegShape.Sandals, Pattern.Bands, "#00897b", "#80cbc4"),
        new("Cocoa", "Common", 290, HeadShape.StrawHat, HandShape.Square, LegShape.Boots, Pattern.Checks, "#5d4037", "#a1887f"),
        new("Mint", "Common", 300, HeadShape.LongEars, HandShape.Square, LegShape.Greaves, Pattern.Checks, "#5fd3a0", "#e8fff4"),

        // Uncommon: bolder pairings and two shapes off the basic.
        new("Fox", "Uncommon", 400, HeadShape.CatEars, HandShape.Claws, LegShape.Paws, Pattern.Fade, "#e67e22", "#fdebd0"),
        new("Lagoon", "Uncommon", 450, HeadShape.Crest, HandShape.Blade, LegShape.Greaves, Pattern.Scales, "#16a085", "#a3e4d7"),
        new("Ronin", "Uncommon", 500, HeadShape.StrawHat, HandShape.Blade, LegShape.Sandals, Pattern.Twill, "#34495e", "#85929e"),
        new("Bunny", "Uncommon", 500, HeadShape.LongEars, HandShape.Round, LegShape.Paws, Pattern.Dots, "#f8bbd0", "#ffffff"),
        new("Cobalt", "Uncommon", 550, HeadShape.Helmet, HandShape.Gauntlet, LegShape.Greaves, Pattern.Checks, "#1a237e", "#5c6bc0"),
        new("Wasp", "Uncommon", 600, HeadShape.Mask, HandShape.Claws, LegShape.Boots, Pattern.Bands, "#f9a825", "#3e2723"),
        new("Oni", "Uncommon", 650, HeadShape.Horns, HandShape.Square, LegShape.Flared, Pattern.Zigzag, "#b71c1c", "#ff8a80",
            "Score over 1500 in Endless", ModeIndices.Endless, 1500),
        new("Bamboo", "Uncommon", 700, HeadShape.Topknot, HandShape.Blade, LegShape.Boots, Pattern.Bands, "#93cc4c", "#5f9a2e"),

        // Rare: loud patterns and the strongest shapes.
        new("Koi", "Rare", 900, HeadShape.Crest, HandShape.Mitten, LegShape.Flared, Pattern.Scales, "#ff7043", "#fff3e0"),
        new("Jade Dragon", "Rare", 1000, HeadShape.Horns, HandShape.Claws, LegShape.Greaves, Pattern.Scales, "#1b5e20", "#66bb6a"),
        new("Night Owl", "Rare", 1100, HeadShape.CatEars, HandShape.Gauntlet, LegShape.Boots, Pattern.Zigzag, "#311b92", "#b39ddb",
            "Score over 1200 in Backup", ModeIndices.Backup, 1200),
        new("Sakura", "Rare", 1200, HeadShape.LongEars, HandShape.Blade, LegShape.Flared, Pattern.Dots, "#ec407a", "#fce4ec"),
        new("Iron Monk", "Rare", 1400, HeadShape.Mask, HandShape.Gauntlet, LegShape.Paws, Pattern.Checks, "#546e7a", "#cfd8dc"),

        // Legend: the rarest draws.
        new("Sunfire", "Legend", 2000, HeadShape.Helmet, HandShape.Claws, LegShape.Flared, Pattern.Fade, "#ffb300", "#ff3d00"),
        new("Void Walker", "Legend", 2500, HeadShape.Horns, HandShape.Blade, LegShape.Paws, Pattern.Mottle, "#12005e", "#7c4dff",
            "Score over 2000 in Gauntlet", ModeIndices.Gauntlet, 2000),
        new("Frost Shogun", "Legend", 3000, HeadShape.Crest, HandShape.Square, LegShape.Paws, Pattern.Scales, "#e1f5fe", "#4fc3f7"),

        new("Herald", "Legend", 0, HeadShape.StrawHat, HandShape.Claws, LegShape.Greaves, Pattern.Zigzag, "#00bcd4", "#ffd54f",
            "Share the game to unlock"),
    ];

    private static readonly Lazy<KorilSkin[]> skins = new(() => Looks.Select(Build).ToArray());
    private static readonly Lazy<Task<Texture[]>> icons = new(() => Task.Run(() => skins.Value.Select(s => SkinIcon.Render(s)).ToArray()));

    /// <summary>The 32 skins, in index order.</summary>
    public static KorilSkin[] Skins => skins.Value;

    /// <summary>Body texture per skin index: <see cref="SkinLoader.skinsPool"/>.</summary>
    public static Texture?[] Textures => skins.Value.Select(s => s.skinsPool).ToArray();

    /// <summary>
    /// Starts drawing the skins' icons on a worker, once per run of the program. Each skin's <c>skinsIcon</c> holds a
    /// blank texture of the icon's size from the start; a scene copies the drawings in when they are done
    /// (<see cref="Presentation.IconsWhenReady"/>), so no frame waits for them.
    /// </summary>
    public static Task<Texture[]> DrawIcons() => icons.Value;

    /// <summary>How a skin that gold does not buy is obtained; empty for the others and off the list.</summary>
    public static string Hint(int index) => (uint)index < (uint)Looks.Count ? Looks[index].Hint : "";

    /// <summary>
    /// Makes <paramref name="character"/> wear the record's skin when its scene begins: the loader gives the body its
    /// cloth, a browser without slots (`LoaderMode`) swaps the head, hand and leg meshes.
    /// </summary>
    public static void Dress(CharacterTemplate character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var model = character.Model;
        model.Root.Add(new SkinLoader { player = model.BodyMaterial, skinsPool = Textures });
        model.Root.Add(new SkinSelection
        {
            LoaderMode = true,
            korilSkins = Skins,
            player = model.BodyMaterial,
            Headmesh = model.Head.GetComponent<MeshRenderer>(),
            lhandmesh = model.HandL.GetComponent<MeshRenderer>(),
            rhandmesh = model.HandR.GetComponent<MeshRenderer>(),
            llegmesh = model.LegL.GetComponent<MeshRenderer>(),
            rlegmesh = model.LegR.GetComponent<MeshRenderer>(),
        });
    }

    private static KorilSkin Build(Look look)
    {
        var main = Color.FromHex(look.Main);
        var second = Color.FromHex(look.Second);
        var cloth = SkinArt.Cloth(look.Pattern, main, second, look.Name + " cloth");
        var hand = SkinArt.Hand(look.Hands);
        var leg = SkinArt.Leg(look.Legs);
        return new KorilSkin
        {
            name = look.Name,
            rarity = look.Rarity,
            price = look.Price,
            head = SkinArt.Head(look.Head),
            lhand = hand,
            rhand = hand,
            lleg = leg,
            rleg = leg,
            skinsPool = cloth,
            skinsPool2 = new Material(Color.White, cloth, look.Name),
            skinsIcon = Sprite.FromTexture(new Texture(SkinIcon.Size, SkinIcon.Size, look.Name + " icon") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp }),
        };
    }
}
