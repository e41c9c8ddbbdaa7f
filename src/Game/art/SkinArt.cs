/*
 * Supplies the meshes and cloth textures that a skin puts on the character. A request for a head,
 * hand or leg goes through one shared cache helper, which calls the matching builder the first
 * time a shape is asked for and returns the stored mesh afterwards. The builders place scaled
 * primitives relative to a joint and sort them into two lists, body first and accent second. The
 * basic shape of each kind comes straight from the character model. Cloth works apart from the
 * cache and paints a new texture on each call.
 */
using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The parts a skin swaps on the character: head, hand and leg shapes and the body cloth. Every mesh keeps the
/// joints and the two groups of <see cref="CharacterModel"/> (the body group takes the skin's texture, the second
/// the pale accent), so any shape fits any skeleton pose. Each shape is built once and shared by the skins using it.
/// </summary>
public static class SkinArt
{
    /// <summary>
    /// A new value needs an arm in BuildHead; without one it falls to the default there and looks
    /// like Hood. The hand and leg enums depend on their builders in the same way.
    /// </summary>
    public enum HeadShape { Hood, Helmet, Horns, CatEars, StrawHat, Topknot, Mask, Crest, LongEars }

    public enum HandShape { Round, Square, Claws, Mitten, Gauntlet, Blade }

    public enum LegShape { Plain, Boots, Sandals, Greaves, Flared, Paws }

    /// <summary>
    /// Each value is a formula in Mix. A value without an arm there gets weight 0, which makes the
    /// cloth plain in its first colour.
    /// </summary>
    public enum Pattern { Twill, Bands, Dots, Checks, Zigzag, Scales, Mottle, Fade }

    /// <summary>
    /// The three caches are filled on demand and touched only inside Cached, under the gate.
    /// Entries are never removed, so a mesh lives as long as the program.
    /// </summary>
    private static readonly Dictionary<HeadShape, Mesh> heads = [];
    private static readonly Dictionary<HandShape, Mesh> hands = [];
    private static readonly Dictionary<LegShape, Mesh> legs = [];
    /// <summary>
    /// One lock serves all three caches, so building a head also holds up a request for a leg.
    /// </summary>
    private static readonly Lock gate = new();

    /// <summary>
    /// White vertex colour is neutral when colours are multiplied, so the material's colour and
    /// texture decide how a part looks.
    /// </summary>
    private static readonly Color W = Color.White;

    /// <summary>
    /// The mesh returned is the cached instance itself. Changing it would change every character
    /// that wears the shape, which holds for hands and legs too.
    /// </summary>
    public static Mesh Head(HeadShape shape) => Cached(heads, shape, BuildHead);

    public static Mesh Hand(HandShape shape) => Cached(hands, shape, BuildHand);

    public static Mesh Leg(LegShape shape) => Cached(legs, shape, BuildLeg);

    /// <summary>A tiling 64 x 64 cloth in two colours; <paramref name="a"/> is the dominant one.</summary>
    public static Texture Cloth(Pattern pattern, Color a, Color b, string name)
    {
        // Mix gives the share of b at each texel, from 0 for pure a to 1 for pure b. Alpha is set
        // to 1 after the blend, so the cloth is opaque even if a or b is not.
        var texture = TextureFactory.FromFunction(64, 64, (x, y) => Color.Lerp(a, b, Mix(pattern, x, y)) with { A = 1f }, name);
        return texture;
    }

    /// <summary>
    /// Expects x and y from 0 to 63, as Cloth passes them, and relies on integer division and
    /// remainder to make cells. Twill at (1, 0) gives 0.25 for the diagonal plus 0.35 for the
    /// thread row, so 0.6; at (3, 2), 5 / 4 is 1, which is odd, so 0. Bands colours 5 rows in 16.
    /// Dots fills a radius just under 4 round each cell's centre. Zigzag is 3 texels thick: rows 1
    /// to 3 where x % 16 is 8, rows 9 to 11 where it is 0. Fade runs from 0 in row 0 to 1 in row
    /// 63.
    /// </summary>
    private static float Mix(Pattern pattern, int x, int y) => pattern switch
    {
        Pattern.Twill => ((x + y) / 4 % 2 == 0 ? 0.25f : 0f) + (y % 32 == 0 ? 0.35f : 0f),
        Pattern.Bands => y % 16 < 5 ? 1f : 0f,
        Pattern.Dots => Sq(x % 16 - 8) + Sq(y % 16 - 8) < 16 ? 1f : 0f,
        Pattern.Checks => (x / 16 + y / 16) % 2 == 0 ? 0.85f : 0f,
        Pattern.Zigzag => Math.Abs((x % 16) - 8) + 4 > (y % 16) && Math.Abs((x % 16) - 8) < (y % 16) ? 1f : 0f,
        Pattern.Scales => Sq(x % 16 - 8) + Sq(y % 16) is var d && d < 64 && d > 36 ? 1f : 0.1f,
        Pattern.Mottle => ((x * 7 + y * 13) % 29 < 9) ^ ((x / 8 + y / 8) % 3 == 0) ? 0.8f : 0f,
        Pattern.Fade => y / 63f,
        _ => 0f,
    };

    private static int Sq(int v) => v * v;

    /// <summary>
    /// Looks up and builds under the same lock, so two threads asking for a new shape at once get
    /// one mesh rather than two. The key type is generic so that each enum can keep its own
    /// dictionary.
    /// </summary>
    private static Mesh Cached<TKey>(Dictionary<TKey, Mesh> cache, TKey key, Func<TKey, Mesh> build) where TKey : notnull
    {
        lock (gate)
        {
            // The entry is stored only after build returns. If build throws, nothing is cached and
            // the next request tries again.
            if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = build(key);
            return mesh;
        }
    }

    // ---- heads: origin at the neck, the skull a sphere of radius 0.3 centred 0.26 above it -------------------

    private static Mesh BuildHead(HeadShape shape)
    {
        // Hood is the model's own head, so it returns before any primitive is made. The cache then
        // holds that same mesh under Hood.
        if (shape == HeadShape.Hood) return CharacterModel.BasicHead;
        var sphere = MeshFactory.Sphere(0.5f, 16, 10);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 16);
        var cone = MeshFactory.Cone(0.5f, 1f, 12);
        var box = MeshFactory.Box();
        // Scaling the 0.5 sphere by 0.6 gives the 0.3 radius; 0.62 upwards gives 0.31, so the
        // skull reaches from -0.05 to 0.57. Hats, ears and horns are placed against that top and
        // must move if it does.
        var skull = MeshKit.Place(sphere, new Vector3(0f, 0.26f, 0f), Vector3.Zero, new Vector3(0.6f, 0.62f, 0.6f), W);
        // The band's radius is 0.3125 against the skull's 0.3, so it stands just clear of the
        // surface instead of being hidden inside it.
        var band = MeshKit.Place(cylinder, new Vector3(0f, 0.33f, 0f), Vector3.Zero, new Vector3(0.625f, 0.1f, 0.625f), W);
        // The eye slit lies on the +x side, which is the face, and is long in z so that it runs
        // across it.
        var slit = MeshKit.Place(box, new Vector3(0.27f, 0.25f, 0f), Vector3.Zero, new Vector3(0.06f, 0.07f, 0.34f), W);
        string name = "Head " + shape;
        // The list a part stands in decides its look: the first takes the skin's texture, the
        // second the accent. Cat ears and long ears therefore match the cloth, while horns and
        // hats do not. The helmet's shell has radius 0.33 and reaches 0.34 + 0.25 = 0.59, enough
        // to cover the skull's top at 0.57. Mask leaves the skull out and uses a rounded box in
        // its place. Side parts come in pairs, with z and the tilt about X negated.
        return shape switch
        {
            HeadShape.Helmet => MeshKit.Groups(name,
                [skull, MeshKit.Place(cylinder, new Vector3(0f, 0.5f, 0f), Vector3.Zero, new Vector3(0.08f, 0.14f, 0.08f), W)],
                [
                    MeshKit.Place(sphere, new Vector3(0f, 0.34f, 0f), Vector3.Zero, new Vector3(0.66f, 0.5f, 0.66f), W),
                    MeshKit.Place(cylinder, new Vector3(0f, 0.3f, 0f), Vector3.Zero, new Vector3(0.8f, 0.04f, 0.8f), W),
                    MeshKit.Place(box, new Vector3(0.3f, 0.22f, 0f), Vector3.Zero, new Vector3(0.06f, 0.05f, 0.4f), W),
                ]),
            HeadShape.Horns => MeshKit.Groups(name,
                [skull],
                [
                    band, slit,
                    MeshKit.Place(cone, new Vector3(0f, 0.52f, 0.2f), new Vector3(35f, 0f, 0f), new Vector3(0.1f, 0.34f, 0.1f), W),
                    MeshKit.Place(cone, new Vector3(0f, 0.52f, -0.2f), new Vector3(-35f, 0f, 0f), new Vector3(0.1f, 0.34f, 0.1f), W),
                ]),
            HeadShape.CatEars => MeshKit.Groups(name,
                [
                    skull,
                    MeshKit.Place(cone, new Vector3(-0.02f, 0.56f, 0.15f), new Vector3(15f, 0f, 0f), new Vector3(0.16f, 0.2f, 0.12f), W),
                    MeshKit.Place(cone, new Vector3(-0.02f, 0.56f, -0.15f), new Vector3(-15f, 0f, 0f), new Vector3(0.16f, 0.2f, 0.12f), W),
                ],
                [band, slit]),
            HeadShape.StrawHat => MeshKit.Groups(name,
                [skull],
                [
                    slit,
                    MeshKit.Place(cone, new Vector3(0f, 0.5f, 0f), Vector3.Zero, new Vector3(1.05f, 0.26f, 1.05f), W),
                    MeshKit.Place(sphere, new Vector3(0f, 0.64f, 0f), Vector3.Zero, new Vector3(0.07f), W),
                ]),
            HeadShape.Topknot => MeshKit.Groups(name,
                [skull, MeshKit.Place(sphere, new Vector3(-0.08f, 0.64f, 0f), Vector3.Zero, new Vector3(0.2f), W)],
                [band, slit, MeshKit.Place(cylinder, new Vector3(-0.07f, 0.55f, 0f), Vector3.Zero, new Vector3(0.12f, 0.06f, 0.12f), W)]),
            HeadShape.Mask => MeshKit.Groups(name,
                [MeshKit.Place(MeshFactory.RoundedBox(new Vector3(0.56f, 0.56f, 0.56f), 0.08f, 2), new Vector3(0f, 0.27f, 0f), W)],
                [
                    MeshKit.Place(box, new Vector3(0.29f, 0.3f, 0f), Vector3.Zero, new Vector3(0.04f, 0.09f, 0.44f), W),
                    MeshKit.Place(box, new Vector3(0.29f, 0.12f, 0f), Vector3.Zero, new Vector3(0.04f, 0.04f, 0.2f), W),
                ]),
            HeadShape.Crest => MeshKit.Groups(name,
                [skull],
                [
                    band, slit,
                    MeshKit.Place(box, new Vector3(0.1f, 0.6f, 0f), new Vector3(0f, 0f, -10f), new Vector3(0.12f, 0.14f, 0.05f), W),
                    MeshKit.Place(box, new Vector3(-0.04f, 0.63f, 0f), Vector3.Zero, new Vector3(0.14f, 0.2f, 0.05f), W),
                    MeshKit.Place(box, new Vector3(-0.19f, 0.58f, 0f), new Vector3(0f, 0f, 15f), new Vector3(0.14f, 0.18f, 0.05f), W),
                ]),
            HeadShape.LongEars => MeshKit.Groups(name,
                [
                    skull,
                    MeshKit.Place(MeshFactory.Capsule(0.06f, 0.5f, 8, 2), new Vector3(-0.05f, 0.72f, 0.11f), new Vector3(12f, 0f, 12f), W),
                    MeshKit.Place(MeshFactory.Capsule(0.06f, 0.5f, 8, 2), new Vector3(-0.05f, 0.72f, -0.11f), new Vector3(-12f, 0f, 12f), W),
                ],
                [band, slit]),
            _ => CharacterModel.BasicHead,
        };
    }

    // ---- hands: origin at the shoulder, the fist 0.56 below it ---------------------------------------------

    private static Mesh BuildHand(HandShape shape)
    {
        // Round is the model's own hand and skips the building below.
        if (shape == HandShape.Round) return CharacterModel.BasicHand;
        // The arm hangs down from the shoulder at the origin, so turning the joint swings the
        // whole limb. Every shape built here keeps it in the body group.
        var arm = MeshKit.Place(MeshFactory.Capsule(0.1f, 0.56f, 10, 3), new Vector3(0f, -0.24f, 0f), W);
        var sphere = MeshFactory.Sphere(0.5f, 10, 6);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 10);
        // The cuff sits at -0.44, just above the fist. Mitten and Gauntlet leave it out and put
        // their own accent part there.
        var cuff = MeshKit.Place(cylinder, new Vector3(0f, -0.44f, 0f), Vector3.Zero, new Vector3(0.23f, 0.08f, 0.23f), W);
        string name = "Hand " + shape;
        // Parts lie at z = 0 or in matching pairs at plus and minus z, so a shape has no left or
        // right version; keep that when adding one. The claws are turned 200 degrees about Z, 20
        // past upside down, which points them downwards at a slant, and the middle one is longer
        // and lower than its neighbours. Mitten has its fist in the accent group, so only the arm
        // shows the cloth.
        return shape switch
        {
            HandShape.Square => MeshKit.Groups(name,
                [arm, MeshKit.Place(MeshFactory.RoundedBox(new Vector3(0.24f, 0.22f, 0.24f), 0.03f, 1), new Vector3(0.01f, -0.58f, 0f), W)],
                [cuff]),
            HandShape.Claws => MeshKit.Groups(name,
                [arm, MeshKit.Place(sphere, new Vector3(0.01f, -0.56f, 0f), Vector3.Zero, new Vector3(0.22f), W)],
                [
                    cuff,
                    MeshKit.Place(MeshFactory.Cone(0.5f, 1f, 6), new Vector3(0.08f, -0.72f, 0.06f), new Vector3(0f, 0f, 200f), new Vector3(0.05f, 0.18f, 0.05f), W),
                    MeshKit.Place(MeshFactory.Cone(0.5f, 1f, 6), new Vector3(0.08f, -0.74f, 0f), new Vector3(0f, 0f, 200f), new Vector3(0.05f, 0.2f, 0.05f), W),
                    MeshKit.Place(MeshFactory.Cone(0.5f, 1f, 6), new Vector3(0.08f, -0.72f, -0.06f), new Vector3(0f, 0f, 200f), new Vector3(0.05f, 0.18f, 0.05f), W),
                ]),
            HandShape.Mitten => MeshKit.Groups(name,
                [arm],
                [MeshKit.Place(sphere, new Vector3(0.02f, -0.6f, 0f), Vector3.Zero, new Vector3(0.38f, 0.36f, 0.36f), W)]),
            HandShape.Gauntlet => MeshKit.Groups(name,
                [arm, MeshKit.Place(sphere, new Vector3(0.01f, -0.58f, 0f), Vector3.Zero, new Vector3(0.25f), W)],
                [MeshKit.Place(cylinder, new Vector3(0f, -0.4f, 0f), Vector3.Zero, new Vector3(0.3f, 0.26f, 0.3f), W)]),
            HandShape.Blade => MeshKit.Groups(name,
                [arm, MeshKit.Place(sphere, new Vector3(0.01f, -0.56f, 0f), Vector3.Zero, new Vector3(0.25f), W)],
                [cuff, MeshKit.Place(MeshFactory.Box(), new Vector3(-0.12f, -0.36f, 0f), new Vector3(0f, 0f, -8f), new Vector3(0.04f, 0.5f, 0.08f), W)]),
            _ => CharacterModel.BasicHand,
        };
    }

    // ---- legs: origin at the hip, the sole 0.82 below it, toes to +x ---------------------------------------

    private static Mesh BuildLeg(LegShape shape)
    {
        // Plain is the model's own leg and skips the building below.
        if (shape == LegShape.Plain) return CharacterModel.BasicLeg;
        var thigh = MeshKit.Place(MeshFactory.Capsule(0.13f, 0.74f, 10, 3), new Vector3(0f, -0.35f, 0f), W);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 10);
        // The ankle wrap is used by Sandals and Paws; the other shapes cover the shin in their own
        // way or leave it bare.
        var wrap = MeshKit.Place(cylinder, new Vector3(0f, -0.6f, 0f), Vector3.Zero, new Vector3(0.28f, 0.07f, 0.28f), W);
        string name = "Leg " + shape;
        // Feet must end close to 0.82 below the hip, or the character would float or sink. A boot
        // 0.16 high centred at -0.74 ends at -0.82, and the greave's foot at -0.755 - 0.065 =
        // -0.82. The sandal's sole ends at -0.83, with its top at -0.79, where the foot above it
        // ends. When changing a foot's height, move its centre by half the difference. Feet are
        // shifted towards +x so that the toes show in front of the shin.
        return shape switch
        {
            LegShape.Boots => MeshKit.Groups(name,
                [thigh],
                [
                    MeshKit.Place(cylinder, new Vector3(0f, -0.6f, 0f), Vector3.Zero, new Vector3(0.3f, 0.34f, 0.3f), W),
                    MeshKit.Place(MeshFactory.RoundedBox(new Vector3(0.42f, 0.16f, 0.24f), 0.05f, 2), new Vector3(0.08f, -0.74f, 0f), W),
                ]),
            LegShape.Sandals => MeshKit.Groups(name,
                [thigh, MeshKit.Place(MeshFactory.RoundedBox(new Vector3(0.32f, 0.1f, 0.18f), 0.04f, 2), new Vector3(0.06f, -0.74f, 0f), W)],
                [MeshKit.Place(MeshFactory.Box(), new Vector3(0.06f, -0.81f, 0f), Vector3.Zero, new Vector3(0.4f, 0.04f, 0.22f), W), wrap]),
            LegShape.Greaves => MeshKit.Groups(name,
                [thigh, MeshKit.Place(MeshFactory.RoundedBox(new Vector3(0.36f, 0.13f, 0.2f), 0.05f, 2), new Vector3(0.07f, -0.755f, 0f), W)],
                [
                    MeshKit.Place(MeshFactory.Box(), new Vector3(0.1f, -0.5f, 0f), Vector3.Zero, new Vector3(0.08f, 0.34f, 0.22f), W),
                    MeshKit.Place(MeshFactory.Cone(0.5f, 1f, 8), new Vector3(0.16f, -0.36f, 0f), new Vector3(0f, 0f, -90f), new Vector3(0.1f, 0.16f, 0.1f), W),
                ]),
            LegShape.Flared => MeshKit.Groups(name,
                [
                    thigh,
                    MeshKit.Place(MeshFactory.Cone(0.5f, 1f, 12), new Vector3(0f, -0.62f, 0f), Vector3.Zero, new Vector3(0.42f, 0.4f, 0.42f), W),
                ],
                [MeshKit.Place(MeshFactory.RoundedBox(new Vector3(0.34f, 0.1f, 0.2f), 0.04f, 2), new Vector3(0.07f, -0.77f, 0f), W)]),
            LegShape.Paws => MeshKit.Groups(name,
                [thigh, MeshKit.Place(MeshFactory.Sphere(0.5f, 10, 6), new Vector3(0.06f, -0.74f, 0f), Vector3.Zero, new Vector3(0.34f, 0.18f, 0.26f), W)],
                [
                    wrap,
                    MeshKit.Place(MeshFactory.Sphere(0.5f, 6, 4), new Vector3(0.22f, -0.75f, 0.06f), Vector3.Zero, new Vector3(0.07f), W),
                    MeshKit.Place(MeshFactory.Sphere(0.5f, 6, 4), new Vector3(0.22f, -0.75f, -0.06f), Vector3.Zero, new Vector3(0.07f), W),
                ]),
            _ => CharacterModel.BasicLeg,
        };
    }
}
