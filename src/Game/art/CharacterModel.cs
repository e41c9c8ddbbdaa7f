using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Art;

/// <summary>
/// The ninja, built from primitives: a dark body, a pale head band with trailing tails, a bright scarf and a
/// shuriken on the back, so the silhouette reads from the camera behind it. The model is built facing +x, the
/// run direction, so "Koril" itself carries no turn; its origin is the centre of the character's sphere collider
/// (<see cref="FeetY"/> below it are the soles). Seen from behind, +z is the screen's left: the left hand and leg
/// sit at +z.
/// The parts a skin swaps (head, hands, legs) are separate objects with their own renderers and stable names;
/// each has two material slots: the body material (its texture is what a skin changes) and the accent.
/// </summary>
public sealed class CharacterModel
{
    public const string ObjectName = "Koril";
    public const string ObjectTag = Tags.Koril;

    public const string BodyName = "Body";
    public const string HeadName = "Head";
    public const string HandLName = "HandL";
    public const string HandRName = "HandR";
    public const string LegLName = "LegL";
    public const string LegRName = "LegR";
    public const string ScarfName = "Scarf";
    public const string ScarfTailName = "Tail";
    public const string ShurikenName = "Shuriken";

    /// <summary>Soles below the model's origin: the radius of the character's sphere collider.</summary>
    public const float FeetY = -0.9f;

    // Where the joints sit, in the coordinates of each part's parent (legs and body hang from "Koril").
    internal const float HipY = -0.08f;
    internal static readonly Vector3 BodyAt = new(0f, HipY, 0f);
    internal static readonly Vector3 HeadAt = new(0f, 0.74f, 0f);
    internal static readonly Vector3 HandLAt = new(0f, 0.6f, 0.38f);
    internal static readonly Vector3 HandRAt = new(0f, 0.6f, -0.38f);
    internal static readonly Vector3 LegLAt = new(0f, HipY, 0.16f);
    internal static readonly Vector3 LegRAt = new(0f, HipY, -0.16f);
    internal static readonly Vector3 ScarfAt = new(0f, 0.7f, 0f);
    internal static readonly Vector3 ScarfTailAt = new(-0.26f, -0.02f, 0f);
    internal static readonly Vector3 ShurikenAt = new(-0.33f, 0.42f, 0f);

    private static readonly Lazy<Mesh> bodyMesh = new(BuildBody);
    private static readonly Lazy<Mesh> headMesh = new(BuildHead);
    private static readonly Lazy<Mesh> handMesh = new(BuildHand);
    private static readonly Lazy<Mesh> legMesh = new(BuildLeg);
    private static readonly Lazy<Mesh> scarfMesh = new(BuildScarf);
    private static readonly Lazy<Mesh> scarfTailMesh = new(BuildScarfTail);
    private static readonly Lazy<Mesh> shurikenMesh = new(() => MeshKit.Star(4, 0.26f, 0.08f, 0.05f));

    // The basic skin's parts, for the skin list.
    internal static Mesh BasicHead => headMesh.Value;
    internal static Mesh BasicHand => handMesh.Value;
    internal static Mesh BasicLeg => legMesh.Value;

    private CharacterModel(SceneObject root, Animator animator, Material body, Material scarf)
    {
        Root = root;
        Animator = animator;
        BodyMaterial = body;
        ScarfMaterial = scarf;
        Body = root.FindChild(BodyName)!;
        Head = Body.FindChild(HeadName)!;
        HandL = Body.FindChild(HandLName)!;
        HandR = Body.FindChild(HandRName)!;
        LegL = root.FindChild(LegLName)!;
        LegR = root.FindChild(LegRName)!;
        Scarf = Body.FindChild(ScarfName)!;
    }

    /// <summary>The object named and tagged "Koril", carrying the animator.</summary>
    public SceneObject Root { get; }

    public Animator Animator { get; }

    /// <summary>This model's own body material (white, textured with the cloth): a skin sets its main texture.</summary>
    public Material BodyMaterial { get; }

    /// <summary>This model's own scarf material, for the colour cycler; no other model shares it.</summary>
    public Material ScarfMaterial { get; }

    public SceneObject Body { get; }
    public SceneObject Head { get; }
    public SceneObject HandL { get; }
    public SceneObject HandR { get; }
    public SceneObject LegL { get; }
    public SceneObject LegR { get; }
    public SceneObject Scarf { get; }

    /// <summary>The shared state machine every character model plays.</summary>
    public static AnimatorController Controller => CharacterAnimations.Controller;

    /// <summary>Builds the model as a child of <paramref name="parent"/>, at its origin.</summary>
    public static CharacterModel BuildModel(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var body = GameArt.BodyTemplate.Copy();
        var scarf = GameArt.ScarfTemplate.Copy();
        var accent = GameArt.Accent;

        var root = new SceneObject(ObjectName) { Tag = ObjectTag };
        root.SetParent(parent, keepWorld: false);
        var torso = Part(root, BodyName, BodyAt, bodyMesh.Value, body, accent);
        Part(torso, HeadName, HeadAt, headMesh.Value, body, accent);
        Part(torso, HandLName, HandLAt, handMesh.Value, body, accent);
        Part(torso, HandRName, HandRAt, handMesh.Value, body, accent);
        Part(root, LegLName, LegLAt, legMesh.Value, body, accent);
        Part(root, LegRName, LegRAt, legMesh.Value, body, accent);
        var ring = Part(torso, ScarfName, ScarfAt, scarfMesh.Value, scarf);
        Part(ring, ScarfTailName, ScarfTailAt, scarfTailMesh.Value, scarf);
        var star = Part(torso, ShurikenName, ShurikenAt, shurikenMesh.Value, GameArt.Steel);
        star.Transform.LocalEulerAngles = new Vector3(0f, 90f, 20f);

        var animator = root.Add(new Animator { Controller = CharacterAnimations.Controller });
        return new CharacterModel(root, animator, body, scarf);
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, params Material[] materials)
    {
        var part = new SceneObject(name);
        part.Transform.LocalPosition = at;
        part.SetParent(parent, keepWorld: false);
        var renderer = part.Add(new MeshRenderer { Mesh = mesh });
        renderer.Materials.AddRange(materials);
        return part;
    }

    // ---- meshes: each part's origin is its joint ------------------------------------------------------

    private static Mesh BuildBody()
    {
        var capsule = MeshFactory.Capsule(0.3f, 0.86f, 14, 4);
        var sphere = MeshFactory.Sphere(0.5f, 12, 8);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 14);
        var box = MeshFactory.Box();
        var w = Color.White;
        return MeshKit.Groups("Ninja body",
            [
                // A torso wider across the shoulders than front to back, and a seat so the hips are not a point.
                MeshKit.Place(capsule, new Vector3(0f, 0.36f, 0f), Vector3.Zero, new Vector3(0.85f, 1f, 1.12f), w),
                MeshKit.Place(sphere, new Vector3(0f, 0.02f, 0f), Vector3.Zero, new Vector3(0.5f, 0.34f, 0.62f), w),
            ],
            [
                MeshKit.Place(cylinder, new Vector3(0f, 0.1f, 0f), Vector3.Zero, new Vector3(0.56f, 0.1f, 0.7f), w),
                MeshKit.Place(box, new Vector3(-0.28f, 0.02f, 0.07f), new Vector3(0f, 0f, -15f), new Vector3(0.05f, 0.22f, 0.07f), w),
                MeshKit.Place(box, new Vector3(-0.28f, 0.0f, -0.06f), new Vector3(0f, 0f, -25f), new Vector3(0.05f, 0.26f, 0.07f), w),
            ]);
    }

    private static Mesh BuildHead()
    {
        var sphere = MeshFactory.Sphere(0.5f, 16, 10);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 16);
        var box = MeshFactory.Box();
        var w = Color.White;
        return MeshKit.Groups("Ninja head",
            [
                MeshKit.Place(sphere, new Vector3(0f, 0.26f, 0f), Vector3.Zero, new Vector3(0.6f, 0.62f, 0.6f), w),
            ],
            [
                // The band, its knot at the back and two tails that stream behind; the eye slit shows from the front.
                MeshKit.Place(cylinder, new Vector3(0f, 0.33f, 0f), Vector3.Zero, new Vector3(0.625f, 0.1f, 0.625f), w),
                MeshKit.Place(sphere, new Vector3(-0.31f, 0.33f, 0f), Vector3.Zero, new Vector3(0.1f, 0.12f, 0.12f), w),
                MeshKit.Place(box, new Vector3(-0.5f, 0.27f, 0.06f), new Vector3(0f, 0f, 28f), new Vector3(0.36f, 0.035f, 0.09f), w),
                MeshKit.Place(box, new Vector3(-0.48f, 0.22f, -0.06f), new Vector3(0f, 0f, 40f), new Vector3(0.32f, 0.035f, 0.09f), w),
                MeshKit.Place(box, new Vector3(0.27f, 0.25f, 0f), Vector3.Zero, new Vector3(0.06f, 0.07f, 0.34f), w),
            ]);
    }

    private static Mesh BuildHand()
    {
        var capsule = MeshFactory.Capsule(0.1f, 0.56f, 10, 3);
        var sphere = MeshFactory.Sphere(0.5f, 10, 6);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 10);
        var w = Color.White;
        return MeshKit.Groups("Ninja hand",
            [
                MeshKit.Place(capsule, new Vector3(0f, -0.24f, 0f), w),
                MeshKit.Place(sphere, new Vector3(0.01f, -0.56f, 0f), Vector3.Zero, new Vector3(0.25f), w),
            ],
            [
                MeshKit.Place(cylinder, new Vector3(0f, -0.44f, 0f), Vector3.Zero, new Vector3(0.23f, 0.08f, 0.23f), w),
            ]);
    }

    private static Mesh BuildLeg()
    {
        var capsule = MeshFactory.Capsule(0.13f, 0.74f, 10, 3);
        var rounded = MeshFactory.RoundedBox(new Vector3(0.36f, 0.13f, 0.2f), 0.05f, 2);
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 10);
        var w = Color.White;
        return MeshKit.Groups("Ninja leg",
            [
                MeshKit.Place(capsule, new Vector3(0f, -0.35f, 0f), w),
                // The foot points forward, +x: the run direction.
                MeshKit.Place(rounded, new Vector3(0.07f, -0.755f, 0f), w),
            ],
            [
                MeshKit.Place(cylinder, new Vector3(0f, -0.6f, 0f), Vector3.Zero, new Vector3(0.28f, 0.07f, 0.28f), w),
            ]);
    }

    private static Mesh BuildScarf()
    {
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 16);
        var sphere = MeshFactory.Sphere(0.5f, 10, 6);
        var w = Color.White;
        return MeshFactory.Combine(
        [
            MeshKit.Place(cylinder, Vector3.Zero, new Vector3(0f, 0f, -8f), new Vector3(0.58f, 0.16f, 0.64f), w),
            MeshKit.Place(sphere, new Vector3(-0.27f, -0.02f, 0f), Vector3.Zero, new Vector3(0.14f, 0.16f, 0.18f), w),
        ], "Scarf");
    }

    // Two long strips trailing backwards (-x) from the knot; the run clip makes them flutter.
    private static Mesh BuildScarfTail()
    {
        var box = MeshFactory.RoundedBox(new Vector3(1f, 1f, 1f), 0.2f, 1);
        var w = Color.White;
        return MeshFactory.Combine(
        [
            MeshKit.Place(box, new Vector3(-0.42f, -0.08f, 0.07f), new Vector3(8f, 0f, 10f), new Vector3(0.85f, 0.04f, 0.17f), w),
            MeshKit.Place(box, new Vector3(-0.34f, -0.16f, -0.07f), new Vector3(-10f, 0f, 22f), new Vector3(0.68f, 0.04f, 0.15f), w),
        ], "Scarf tail");
    }
}
