using System.Numerics;
using Koril.Game.Enemies;
using Koril.Game.Presentation;
using Koril.Game.Art;
using Koril.Game.Sound;
using Koril.Game.Track;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The red minion, facing -x toward the runner. Its root is a body on the deadly layer tagged "breakableDeath": the
/// character dies running into it and slashes through it on a dash (it bursts into a puff). The claw (as solid and
/// as breakable as the body, pushed out by the attack clip) kills in reach; the head ("Stun") bounces a character that lands on it and stuns
/// the minion through its weak point. Detector volumes feel for the character's sensor, for deadly things ahead
/// and beside it, and for the marks laid on the track. The track clearer removes it.
/// </summary>
public static class MinionTemplate
{
    public const string Name = "Red Minion";
    public const string CrateTag = TrackPieces.CrateTag;
    public const string HeadTag = Tags.Stun;
    public const string ClawTag = CrateTag;
    public const string AttackTag = Tags.AttackRange;
    private const string Untagged = Tags.Untagged;

    public const float Mass = 10f;
    public const float WalkSpeed = 8f;

    /// <summary>How near the runner must come before a waking minion sets off.</summary>
    public const float StartDistance = 45f;

    /// <summary>Attack draws run from 1 below this: 3 gives an even chance each step.</summary>
    public const int AttackRate = 3;

    public const float FirstJumpForce = 120f;
    public const float GravityMultiplier = 1f;

    /// <summary>"Jumper1.5" marks make one minion in two hop.</summary>
    public const int OptionalJumpRate = 3;

    /// <summary>The body box: about a hurdle's height, so a jump clears it.</summary>
    public static readonly Vector3 BodySize = new(1.4f, 1.5f, 1.5f);

    /// <summary>Builds a fresh minion template; <paramref name="smanager"/> plays its attack and jump sounds.</summary>
    public static SceneObject Build(Smanager? smanager)
    {
        var root = new SceneObject(Name) { Tag = CrateTag, Layer = Layers.Deadly };
        var rb = root.Add(new Body { Mass = Mass, FreezeRotation = true });
        root.Add(new BoxCollider { Size = BodySize, Center = new Vector3(0f, BodySize.Y * 0.5f, 0f) });

        var model = root.CreateChild(MinionArt.ModelName);
        var body = Part(model, MinionArt.BodyName, MinionArt.BodyAt, MinionArt.BodyMesh);
        Part(body, MinionArt.ArmLName, MinionArt.ArmLAt, MinionArt.Arm);
        Part(body, MinionArt.ArmRName, MinionArt.ArmRAt, MinionArt.ClawArm);
        Part(body, MinionArt.LidsName, MinionArt.LidsAt, MinionArt.EyeLids);
        Part(body, MinionArt.StarsName, MinionArt.StarsAt, MinionArt.DizzyStars);
        Part(model, MinionArt.LegLName, MinionArt.LegLAt, MinionArt.Leg);
        Part(model, MinionArt.LegRName, MinionArt.LegRAt, MinionArt.Leg);
        var anim = root.Add(new Animator { Controller = MinionArt.Controller, CullDistance = GameArt.AnimationCullDistance });

        var steps = root.Add(new AudioSource { Clip = GameSounds.MinionSteps, Loop = true, PlayOnBegin = true, Volume = 0.22f });
        steps.Enabled = false;

        var brain = root.Add(new RedMinionAI
        {
            Smanager = smanager,
            Arc = steps,
            rb = rb,
            anim = anim,
            attackDuration = MinionArt.AttackSeconds,
            walkspeed = WalkSpeed,
            jumpForce = FirstJumpForce,
            gravityMultyplier = GravityMultiplier,
            attackRate = AttackRate,
            disStart = StartDistance,
            stunDuration = MinionArt.StunSeconds,
            canWalk = true,
        });

        // The claw's reach sits inside the body until the attack clip pushes it out.
        var claw = root.CreateChild(MinionArt.ClawName, MinionArt.ClawAt);
        claw.Tag = ClawTag;
        claw.Layer = Layers.Deadly;
        claw.Add(new BoxCollider { Size = new Vector3(1.2f, 1.2f, 1.4f) });

        // Narrower than the body, so a runner meets the body first and only a landing finds the head.
        var head = Volume(root, "Head", HeadTag, Layers.EnemyZone, new Vector3(0f, 2.1f, 0f), new Vector3(1.2f, 1.1f, 1.8f));
        head.Add(new RedMinionWeak { Instance = brain });

        Volume(root, "Attack Range", AttackTag, Layers.EnemySense, new Vector3(-3.4f, 1.1f, 0f), new Vector3(5f, 2.4f, 2.6f))
            .Add(new RedMinionAttack1 { Instance = brain });
        Volume(root, "Front", Untagged, Layers.EnemySense, new Vector3(-2.1f, 0.8f, 0f), new Vector3(2.6f, 1.2f, 1.2f))
            .Add(new RedMinionFrontDetect { Instance = brain, noBlock = true });
        Volume(root, "Side", Untagged, Layers.EnemySense, new Vector3(0f, 0.8f, 0f), new Vector3(2f, 1.2f, 9f))
            .Add(new RedMinionSideDetect { Instance = brain });
        Volume(root, "Jump", Untagged, Layers.EnemySense, new Vector3(-1.3f, 0.5f, 0f), new Vector3(1.2f, 1f, 1f))
            .Add(new RedMinionJumpDetect { Instance = brain, targetRATE = OptionalJumpRate });
        Volume(root, "Sleep", Untagged, Layers.EnemySense, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f))
            .Add(new RedMinionSleep { Instance = brain });

        root.Add(new Manualdes { destroyOnDestroyer = true, destroyOnSlash = true, slashedObj = Poof() });
        return root;
    }

    /// <summary>What a slashed minion leaves: a white puff and red bits flying apart, gone in a moment.</summary>
    public static SceneObject Poof()
    {
        var root = new SceneObject("Minion Poof");
        root.CreateChild(MinionArt.PuffName).Add(new MeshRenderer(MinionArt.Puff, GameArt.VertexLit) { CastShadow = false });
        for (var i = 0; i < MinionArt.Bits; i++)
        {
            root.CreateChild(MinionArt.BitName(i)).Add(new MeshRenderer(MinionArt.Bit, GameArt.VertexLit) { CastShadow = false });
        }

        root.Add(new Animator { Controller = MinionArt.PoofController });
        root.Add(new Autodes { desTime = MinionArt.PoofSeconds });
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var part = parent.CreateChild(name, at);
        part.Add(new MeshRenderer(mesh, GameArt.VertexLit) { CastShadow = false });
        return part;
    }

    private static SceneObject Volume(SceneObject root, string name, string tag, int layer, Vector3 at, Vector3 size)
    {
        var volume = root.CreateChild(name, at);
        volume.Tag = tag;
        volume.Layer = layer;
        volume.Add(new BoxCollider { Size = size, IsTrigger = true });
        return volume;
    }
}
