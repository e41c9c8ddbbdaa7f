using System.Numerics;
using Koril.Game.Enemies;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Art;
using Koril.Game.Track;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The ogre, standing in one lane and facing the runner (-x). Its turning object "Body" carries the facing, the
/// animator, a deadly bulk and, switched off until it strikes, the box of ground its club smashes. Zones around it
/// react to the runner coming near and to shuriken; three glowing gems are its weak points. Nothing moves it but its
/// clips, and it harms only through the tags of its colliders.
/// </summary>
public static class OgreTemplate
{
    public const string Name = "Ogre";
    public const string BruteName = "Ogre Brute";
    public const string BodyName = "Body";
    public const string DeathTag = Tags.Death;

    /// <summary>The ogre's own bulk, around its pivot: it fills its lane.</summary>
    public static readonly Vector3 BulkSize = new(3.4f, 5.6f, 3.4f);

    /// <summary>The smashed ground ahead along its heading, in the turning object's frame (forward is +z).</summary>
    public static readonly Vector3 StrikeSize = new(3.6f, 3f, 6f);
    public static readonly Vector3 StrikeCenter = new(0f, 1.5f, 4.6f);

    /// <summary>The brute stands at the track's edge, so its smash reaches further and wider, into the nearest lane.</summary>
    public static readonly Vector3 BruteStrikeSize = new(6f, 3f, 8f);
    public static readonly Vector3 BruteStrikeCenter = new(0f, 1.5f, 5.5f);

    /// <summary>The zones reach across all three lanes from whichever lane the ogre stands in.</summary>
    private const float ZoneWidth = 26f;

    /// <summary>
    /// The ogre met on the endless track. Far off it roars and starts watching the runner; nearer, it smashes the
    /// ground ahead with its heading held while the runner goes by (the smashed ground turns with it, so it must not
    /// swing into the next lane), and only then looks round again; it swats at shuriken in front of it.
    /// </summary>
    public static SceneObject Build(Smanager? smanager)
    {
        var (root, body, anim, look) = Figure(Name, smanager, watching: false, StrikeSize, StrikeCenter);

        Zone(root, "Sight", new Vector3(-50f, 3f, 0f), new Vector3(40f, 6f, ZoneWidth))
            .Add(new Attack2 { red = body, atk = OgreArt.RoarTrigger, anim = anim });
        Zone(root, "Reach", new Vector3(-18f, 3f, 0f), new Vector3(16f, 6f, ZoneWidth))
            .Add(new OgreAttack { red = body, atk = OgreArt.SmashTrigger, anim = anim, look = look, charge = 0.05f, charge2 = 3f });
        SwatZone(root, anim, smanager);
        return root;
    }

    /// <summary>
    /// The gauntlet's brute: it watches the runner from the start, winds up with a roar and holds its heading,
    /// smashes when the runner is near, and now and then swipes sideways at a runner passing beside it.
    /// </summary>
    public static SceneObject BuildBrute(Smanager? smanager)
    {
        var (root, body, anim, _) = Figure(BruteName, smanager, watching: true, BruteStrikeSize, BruteStrikeCenter);

        Zone(root, "Sight", new Vector3(-45f, 3f, 0f), new Vector3(30f, 6f, ZoneWidth))
            .Add(new OgreAttack2 { red = body, atk = OgreArt.RoarTrigger, anim = anim, Smanager = smanager, charge = 1.1f });
        Zone(root, "Reach", new Vector3(-16f, 3f, 0f), new Vector3(12f, 6f, 6f))
            .Add(new attackTrigger { red = body, atk = OgreArt.SmashTrigger, anim = anim });
        foreach (var side in new[] { -1f, 1f })
        {
            Zone(root, side < 0f ? "Flank R" : "Flank L", new Vector3(-4f, 2f, 6f * side), new Vector3(8f, 4f, 5f))
                .Add(new OgreAttack4 { red = body, atk = OgreArt.SwipeTrigger, anim = anim, Smanager = smanager, charge = 0.4f });
        }

        SwatZone(root, anim, smanager);
        return root;
    }

    /// <summary>The "+30" a struck weak point shows: it rises, faces the runner and goes.</summary>
    public static SceneObject FloatingScore()
    {
        var root = new SceneObject("Floating Score");
        root.CreateChild(PopupArt.TextName).Add(new MeshRenderer(PopupArt.Plus30, PopupArt.Material) { CastShadow = false });
        root.Add(new Animator { Controller = PopupArt.Rise });
        root.Add(new FloatingText { desTime = PopupArt.RiseSeconds, pos = new Vector3(0f, 1.2f, 0f), rot = Vector3.Zero });
        return root;
    }

    /// <summary>The burst a shuriken strikes from a gem.</summary>
    public static SceneObject Sparkle()
    {
        var root = new SceneObject("Gem Sparkle");
        root.CreateChild(OgreArt.SparkleStarName).Add(new MeshRenderer(OgreArt.Sparkle, OgreArt.GemMaterial) { CastShadow = false });
        root.Add(new Animator { Controller = OgreArt.SparkleController });
        root.Add(new Autodes { desTime = OgreArt.SparkleSeconds });
        return root;
    }

    private static (SceneObject Root, SceneObject Body, Animator Anim, lookAt Look) Figure(string name, Smanager? smanager, bool watching, Vector3 strikeSize, Vector3 strikeCenter)
    {
        var root = new SceneObject(name) { Layer = Layers.EnemyZone };

        // The clearer removes the ogre by this small sensor of its own, once the runner is well past.
        root.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f), Center = new Vector3(2f, 0.5f, 0f), IsTrigger = true });
        root.Add(new Manualdes { destroyOnDestroyer = true });

        // Built facing +z; turned to face the runner.
        var body = root.CreateChild(BodyName);
        body.Tag = DeathTag;
        body.Layer = Layers.Deadly;
        body.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, -90f, 0f);
        // The strike box comes first: the zones take the first box collider of the body as the one to switch on.
        body.Add(new BoxCollider { Size = strikeSize, Center = strikeCenter, Enabled = false });
        body.Add(new BoxCollider { Size = BulkSize, Center = new Vector3(0f, BulkSize.Y * 0.5f, 0f) });
        var look = body.Add(new lookAt { Enabled = watching });
        var anim = body.Add(new Animator { Controller = OgreArt.Controller, CullDistance = GameArt.AnimationCullDistance });
        body.Add(new killDetect { anim = anim });

        var rig = body.CreateChild(OgreArt.RigName);
        var torso = Part(rig, OgreArt.TorsoName, OgreArt.TorsoAt, OgreArt.TorsoMesh);
        var head = Part(torso, OgreArt.HeadName, OgreArt.HeadAt, OgreArt.HeadMesh);
        Part(head, OgreArt.StarsName, OgreArt.StarsAt, OgreArt.StarsMesh);
        Part(torso, OgreArt.ArmLName, OgreArt.ArmLAt, OgreArt.ArmLMesh);
        Part(torso, OgreArt.ArmRName, OgreArt.ArmRAt, OgreArt.ArmRMesh);
        var legL = Part(rig, OgreArt.LegLName, OgreArt.LegLAt, OgreArt.LegMesh);
        var legR = Part(rig, OgreArt.LegRName, OgreArt.LegRAt, OgreArt.LegMesh);

        var floating = FloatingScore();
        var sparkle = Sparkle();
        WeakPoint(torso, "Weak Belly", OgreArt.BellyGemAt, 1.25f, anim, smanager, floating, sparkle);
        WeakPoint(legL, "Weak Knee L", OgreArt.KneeGemAt, 0.8f, anim, smanager, floating, sparkle);
        WeakPoint(legR, "Weak Knee R", OgreArt.KneeGemAt, 0.8f, anim, smanager, floating, sparkle);
        return (root, body, anim, look);
    }

    // A glowing gem with a trigger a thrown shuriken meets: tall enough to catch one flying at chest height.
    private static void WeakPoint(SceneObject part, string name, Vector3 at, float scale, Animator anim, Smanager? smanager, SceneObject floating, SceneObject sparkle)
    {
        var gem = part.CreateChild(name, at);
        gem.Layer = Layers.WeakSpot;
        gem.Transform.LocalScale = new Vector3(scale);
        gem.Add(new MeshRenderer(OgreArt.Gem, OgreArt.GemMaterial) { CastShadow = false });
        gem.Add(new BoxCollider { Size = new Vector3(1.6f, 1.8f, 1.6f) / scale, IsTrigger = true });
        gem.Add(new weakPoint { Smanager = smanager, anim = anim, floatingText = floating });
        gem.Add(new spawnEffect { theEffect = sparkle, place = Tags.Proj });
    }

    // In front of its chest: shuriken flying through draw a swat now and then.
    private static void SwatZone(SceneObject root, Animator anim, Smanager? smanager)
    {
        var zone = Zone(root, "Swat", new Vector3(-3f, 2.6f, 0f), new Vector3(2.4f, 4.4f, 4f));
        zone.Layer = Layers.WeakSpot;
        zone.Add(new OgreAttack3 { deflect = OgreArt.SwatTrigger, anim = anim, Smanager = smanager });
    }

    private static SceneObject Zone(SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var zone = root.CreateChild(name, at);
        zone.Layer = Layers.EnemyZone;
        zone.Add(new BoxCollider { Size = size, IsTrigger = true });
        return zone;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var part = parent.CreateChild(name, at);
        part.Add(new MeshRenderer(mesh, GameArt.VertexLit));
        return part;
    }
}
