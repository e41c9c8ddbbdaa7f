using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The ogre: a hulking crimson brute three times the runner's height, with tusks, bone horns, a striped belt and a
/// spiked club in its right hand; three cyan gems glow on its belly and knees, the spots a shuriken stuns. Built
/// facing +z, so its facing behaviour can turn it; the animator sits on the turning object and moves the parts
/// beneath it: idle (breathing), roar, smash, swat, stunned (stars circling) and laugh (when it got the runner).
/// </summary>
public static class OgreArt
{
    public const string RigName = "Rig";
    public const string TorsoName = "Torso";
    public const string HeadName = "Head";
    public const string ArmLName = "ArmL";
    public const string ArmRName = "ArmR";
    public const string LegLName = "LegL";
    public const string LegRName = "LegR";
    public const string StarsName = "Stars";

    public const string Idle = "Idle";
    public const string Roar = "Roar";
    public const string Menace = "Menace";
    public const string Smash = "Smash";
    public const string Swat = "Swat";
    public const string Stunned = "Stunned";
    public const string Laugh = "Laugh";

    /// <summary>Animator triggers the zones fire (their `atk` and `deflect`); "Stunning" and the bool "Hit" are fixed.</summary>
    public const string RoarTrigger = OgreParameters.Roar;
    public const string SmashTrigger = OgreParameters.Smash;
    public const string SwatTrigger = OgreParameters.Swat;
    public const string SwipeTrigger = OgreParameters.Swipe;
    public const string StunTrigger = OgreParameters.Stunning;
    public const string HitFlag = OgreParameters.Hit;

    public const float HipY = 2f;

    // How far a stun lifts the stars: from inside the chest to over the horns.
    private const float StarsUp = 3.2f;

    /// <summary>When the club meets the ground in the smash, and where, ahead of the ogre.</summary>
    public const float SmashLands = 0.32f;
    public const float SmashReach = 4.6f;

    public static readonly Vector3 TorsoAt = new(0f, HipY, 0f);
    public static readonly Vector3 HeadAt = new(0f, 2.75f, 0.2f);
    public static readonly Vector3 ArmLAt = new(1.75f, 2.2f, 0f);
    public static readonly Vector3 ArmRAt = new(-1.75f, 2.2f, 0f);
    public static readonly Vector3 LegLAt = new(0.8f, HipY, 0f);
    public static readonly Vector3 LegRAt = new(-0.8f, HipY, 0f);
    // The stars hide inside the chest until a stun lifts them over the horns.
    public static readonly Vector3 StarsAt = new(0f, -1.7f, 0f);

    /// <summary>The weak points, in their parts' frames: the belly gem and one on each knee.</summary>
    public static readonly Vector3 BellyGemAt = new(0f, 0.55f, 1.25f);
    public static readonly Vector3 KneeGemAt = new(0f, -1.0f, 0.45f);

    private static readonly Color Skin = Color.FromHex("#9a3a2a");
    private static readonly Color SkinDark = Color.FromHex("#62201a");
    private static readonly Color Belly = Color.FromHex("#c8664a");
    private static readonly Color Bone = Color.FromHex("#f1e6cc");
    private static readonly Color Eye = Color.FromHex("#ffd23f");
    private static readonly Color Pupil = Color.FromHex("#1b0f0c");
    private static readonly Color Cloth = Color.FromHex("#2c2220");
    private static readonly Color Wood = Color.FromHex("#7a4a25");
    private static readonly Color WoodDark = Color.FromHex("#54321a");
    private static readonly Color StarGold = Color.FromHex("#ffe14a");

    private const string Rig = RigName;
    private const string Torso = Rig + "/" + TorsoName;
    private const string Head = Torso + "/" + HeadName;
    private const string ArmL = Torso + "/" + ArmLName;
    private const string ArmR = Torso + "/" + ArmRName;
    private const string LegL = Rig + "/" + LegLName;
    private const string LegR = Rig + "/" + LegRName;
    private const string Stars = Head + "/" + StarsName;

    private static readonly (string, Vector3)[] parts =
    [
        (Rig, Vector3.Zero), (Torso, TorsoAt), (Head, HeadAt), (ArmL, ArmLAt), (ArmR, ArmRAt), (LegL, LegLAt), (LegR, LegRAt), (Stars, StarsAt),
    ];

    private static readonly Lazy<Mesh> torso = new(BuildTorso);
    private static readonly Lazy<Mesh> head = new(BuildHead);
    private static readonly Lazy<Mesh> armL = new(() => BuildArm(club: false));
    private static readonly Lazy<Mesh> armR = new(() => BuildArm(club: true));
    private static readonly Lazy<Mesh> leg = new(BuildLeg);
    private static readonly Lazy<Mesh> stars = new(BuildStars);
    private static readonly Lazy<Mesh> gem = new(() => MeshFactory.Combine([MeshKit.Place(MeshFactory.Sphere(0.5f, 10, 6), Vector3.Zero, Vector3.Zero, new Vector3(0.62f, 0.62f, 0.32f), Color.White)], "Ogre gem"));
    private static readonly Lazy<Mesh> sparkle = new(() => MeshKit.Star(4, 0.5f, 0.12f, 0.05f));
    private static readonly Lazy<Material> gemMaterial = new(() => new Material(Color.FromHex("#62f0ff"), null, "Weak point") { Emission = new Color(0.25f, 0.8f, 0.95f), Unlit = true });
    private static readonly Lazy<AnimatorController> controller = new(BuildController);
    private static readonly Lazy<AnimatorController> sparkleController = new(BuildSparkle);

    public static Mesh TorsoMesh => torso.Value;
    public static Mesh HeadMesh => head.Value;
    public static Mesh ArmLMesh => armL.Value;

    /// <summary>The right arm with the club in its fist.</summary>
    public static Mesh ArmRMesh => armR.Value;
    public static Mesh LegMesh => leg.Value;
    public static Mesh StarsMesh => stars.Value;

    /// <summary>A weak point's gem: glows in any light.</summary>
    public static Mesh Gem => gem.Value;
    public static Material GemMaterial => gemMaterial.Value;

    /// <summary>The burst a shuriken strikes from a gem.</summary>
    public static Mesh Sparkle => sparkle.Value;
    public static AnimatorController SparkleController => sparkleController.Value;
    public const float SparkleSeconds = 0.45f;
    public const string SparkleStarName = "Star";

    public static AnimatorController Controller => controller.Value;

    // ---- meshes (facing +z) ------------------------------------------------------------------------

    private static Mesh BuildTorso()
    {
        var ball = MeshFactory.Sphere(0.5f, 14, 10);
        var box = MeshFactory.RoundedBox(Vector3.One, 0.12f, 2);
        var p = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(ball, new Vector3(0f, 0.7f, 0.15f), Vector3.Zero, new Vector3(2.7f, 2.2f, 2.3f), Skin),
            MeshKit.Place(ball, new Vector3(0f, 0.45f, 0.65f), Vector3.Zero, new Vector3(2f, 1.7f, 1.3f), Belly),
            MeshKit.Place(ball, new Vector3(0f, 1.85f, 0f), Vector3.Zero, new Vector3(3.5f, 1.5f, 2f), Skin),
            // Shoulder pads of bone, a belt in warning stripes and a loincloth.
            MeshKit.Place(ball, new Vector3(1.55f, 2.25f, 0f), Vector3.Zero, new Vector3(1.1f, 0.7f, 1.1f), Bone),
            MeshKit.Place(ball, new Vector3(-1.55f, 2.25f, 0f), Vector3.Zero, new Vector3(1.1f, 0.7f, 1.1f), Bone),
            MeshKit.Place(MeshFactory.Cylinder(0.5f, 1f, 18), new Vector3(0f, -0.05f, 0.1f), Vector3.Zero, new Vector3(2.75f, 0.38f, 2.35f), Cloth),
            MeshKit.Place(box, new Vector3(0f, -0.45f, 0.95f), new Vector3(-8f, 0f, 0f), new Vector3(1.1f, 0.9f, 0.12f), Cloth),
            MeshKit.Place(box, new Vector3(0f, -0.45f, -0.95f), new Vector3(8f, 0f, 0f), new Vector3(1.1f, 0.9f, 0.12f), Cloth),
        };
        for (var i = 0; i < 6; i++)
        {
            var a = -0.9f + i * 0.36f;
            p.Add(MeshKit.Place(box, new Vector3(MathF.Sin(a) * 1.38f, -0.05f, MathF.Cos(a) * 1.2f + 0.1f), new Vector3(0f, a * 57.3f, 0f), new Vector3(0.18f, 0.4f, 0.08f), Palette.WarningYellow));
        }

        return MeshFactory.Combine(p, "Ogre torso");
    }

    private static Mesh BuildHead()
    {
        var ball = MeshFactory.Sphere(0.5f, 12, 8);
        var cone = MeshFactory.Cone(0.5f, 1f, 8);
        var p = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(ball, new Vector3(0f, 0.45f, 0f), Vector3.Zero, new Vector3(1.35f, 1.2f, 1.3f), Skin),
            MeshKit.Place(ball, new Vector3(0f, 0.2f, 0.4f), Vector3.Zero, new Vector3(1.25f, 0.7f, 0.8f), SkinDark),
            MeshKit.Place(ball, new Vector3(0f, 0.78f, 0.48f), Vector3.Zero, new Vector3(1.2f, 0.28f, 0.5f), SkinDark),
        };
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            p.Add(MeshKit.Place(ball, new Vector3(x, 0.62f, 0.6f), Vector3.Zero, new Vector3(0.26f, 0.2f, 0.14f), Eye));
            p.Add(MeshKit.Place(ball, new Vector3(x, 0.62f, 0.67f), Vector3.Zero, new Vector3(0.1f, 0.12f, 0.05f), Pupil));
            p.Add(MeshKit.Place(cone, new Vector3(x * 1.2f, 0.38f, 0.78f), new Vector3(-8f, 0f, x > 0f ? -12f : 12f), new Vector3(0.14f, 0.42f, 0.14f), Bone));
            p.Add(MeshKit.Place(cone, new Vector3(x * 2.2f, 1.05f, 0f), new Vector3(0f, 0f, x > 0f ? -35f : 35f), new Vector3(0.26f, 0.75f, 0.26f), Bone));
        }

        return MeshFactory.Combine(p, "Ogre head");
    }

    // An arm hangs from its shoulder (origin); the right fist holds a spiked club pointing forward and up.
    private static Mesh BuildArm(bool club)
    {
        var ball = MeshFactory.Sphere(0.5f, 10, 7);
        var side = club ? -1f : 1f;
        var p = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(ball, new Vector3(0.15f * side, -0.55f, 0f), Vector3.Zero, new Vector3(0.95f, 1.4f, 0.95f), Skin),
            MeshKit.Place(ball, new Vector3(0.2f * side, -1.55f, 0.1f), Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f), Skin),
            MeshKit.Place(ball, new Vector3(0.22f * side, -2.25f, 0.2f), Vector3.Zero, new Vector3(0.85f, 0.75f, 0.85f), SkinDark),
        };
        if (club)
        {
            var cone = MeshFactory.Cone(0.5f, 1f, 6);
            var shaft = MeshFactory.Cylinder(0.5f, 1f, 10);
            // The club rises from the fist and forward: a handle, then a thick head studded with steel spikes.
            var grip = new Vector3(0.22f * side, -2.25f, 0.2f);
            var dir = Vector3.Normalize(new Vector3(0f, 0.45f, 1f));
            var tilt = new Vector3(70f, 0f, 0f);
            p.Add(MeshKit.Place(shaft, grip + dir * 0.8f, tilt, new Vector3(0.28f, 1.8f, 0.28f), WoodDark));
            p.Add(MeshKit.Place(shaft, grip + dir * 2.2f, tilt, new Vector3(0.75f, 1.6f, 0.75f), Wood));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8f;
                var along = grip + dir * (1.8f + (i % 2) * 0.7f);
                var outward = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.9f, -MathF.Sin(a) * 0.4f);
                p.Add(MeshKit.Place(cone, along + outward * 0.42f, new Vector3(MathF.Sin(a) * 80f, 0f, -MathF.Cos(a) * 90f), new Vector3(0.16f, 0.45f, 0.16f), Palette.Steel));
            }
        }

        return MeshFactory.Combine(p, club ? "Ogre arm with club" : "Ogre arm");
    }

    private static Mesh BuildLeg()
    {
        var ball = MeshFactory.Sphere(0.5f, 10, 7);
        return MeshFactory.Combine(
        [
            MeshKit.Place(ball, new Vector3(0f, -0.55f, 0f), Vector3.Zero, new Vector3(1.1f, 1.4f, 1.1f), Skin),
            MeshKit.Place(ball, new Vector3(0f, -1.35f, 0.05f), Vector3.Zero, new Vector3(0.9f, 1.1f, 0.9f), SkinDark),
            MeshKit.Place(ball, new Vector3(0f, -1.85f, 0.3f), Vector3.Zero, new Vector3(1f, 0.4f, 1.5f), SkinDark),
            MeshKit.Place(MeshFactory.Cone(0.5f, 1f, 5), new Vector3(0f, -1.85f, 1.05f), new Vector3(90f, 0f, 0f), new Vector3(0.2f, 0.3f, 0.2f), Bone),
        ], "Ogre leg");
    }

    private static Mesh BuildStars()
    {
        var star = MeshKit.Star(5, 0.35f, 0.14f, 0.08f);
        var p = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.Tau / 4f;
            p.Add(MeshKit.Place(star, new Vector3(MathF.Cos(a) * 1.1f, 0f, MathF.Sin(a) * 1.1f), new Vector3(0f, -i * 90f, 0f), Vector3.One, StarGold));
        }

        return MeshFactory.Combine(p, "Ogre stars");
    }

    // ---- clips ------------------------------------------------------------------------------------
    // Facing +z: a positive turn about x leans the top forward; a negative one swings a hanging limb forward.

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Ogre");
        c.AddTrigger(RoarTrigger).AddTrigger(SmashTrigger).AddTrigger(SwatTrigger).AddTrigger(SwipeTrigger).AddTrigger(StunTrigger).AddBool(HitFlag);
        var idle = c.AddState(Idle, IdleClip());
        c.AddState(Menace, MenaceClip());
        c.AddState(Roar, RoarClip());
        c.AddState(Smash, SmashClip());
        c.AddState(Swat, SwatClip(Swat, 1f));
        c.AddState(SwipeTrigger, SwatClip(SwipeTrigger, -1f));
        c.AddState(Stunned, StunClip());
        c.AddState(Laugh, LaughClip());
        c.DefaultState = idle;

        c.AddAnyStateTransition(Laugh).WhenBool(HitFlag, true).WithDuration(0.2f);
        c.AddAnyStateTransition(Stunned).WhenTrigger(StunTrigger).WhenBool(HitFlag, false).WithDuration(0.08f).AllowingSelf();
        c.AddAnyStateTransition(Smash).WhenTrigger(SmashTrigger).WhenBool(HitFlag, false).WithDuration(0.08f);
        c.AddAnyStateTransition(Swat).WhenTrigger(SwatTrigger).WhenBool(HitFlag, false).WithDuration(0.05f);
        c.AddAnyStateTransition(SwipeTrigger).WhenTrigger(SwipeTrigger).WhenBool(HitFlag, false).WithDuration(0.06f);
        c.AddAnyStateTransition(Roar).WhenTrigger(RoarTrigger).WhenBool(HitFlag, false).WithDuration(0.12f);
        foreach (var once in new[] { Roar, Smash, Swat, SwipeTrigger, Stunned }) c.AddTransition(once, Menace).WithDuration(0.2f);
        return c;
    }

    private static ClipSketch Sketch(string name, float length, bool loop = false) => new(name, length, parts, loop);

    // Slow breathing, the club resting low, the head rolling a little.
    private static AnimationClip IdleClip()
    {
        var k = Sketch(Idle, 2.4f, loop: true);
        foreach (var at in new[] { 0f, 2.4f }) k.Rot(ArmR, at, -20, 0, -8).Rot(ArmL, at, 0, 0, 10);
        k.Scale(Torso, 1.2f, 1.04f, 1.03f, 1.05f).Move(Torso, 1.2f, 0, 0.06f, 0).Rot(Head, 1.2f, 6, 10, 0).Rot(ArmR, 1.2f, -26, 0, -10).Rot(ArmL, 1.2f, 4, 0, 14);
        return k.Done();
    }

    // Club up and ready, swaying from foot to foot.
    private static AnimationClip MenaceClip()
    {
        var k = Sketch(Menace, 1.2f, loop: true);
        foreach (var at in new[] { 0f, 0.6f, 1.2f })
        {
            var s = at == 0.6f ? -1f : 1f;
            k.Rot(ArmR, at, -80, 0, -20).Rot(ArmL, at, -30, 0, 25).Rot(Rig, at, 0, 0, 4 * s).Rot(Head, at, 8, 0, -4 * s);
            k.Move(Rig, at, 0.15f * s, 0, 0);
        }

        foreach (var at in new[] { 0.3f, 0.9f }) k.Move(Rig, at, 0, -0.12f, 0).Rot(ArmR, at, -95, 0, -20);
        return k.Done();
    }

    // Rears back, arms wide, head up, then beats its chest once.
    private static AnimationClip RoarClip()
    {
        var k = Sketch(Roar, 1.1f);
        k.Rot(Torso, 0.25f, -18, 0, 0).Rot(Head, 0.25f, -30, 0, 0).Rot(ArmL, 0.25f, 0, 0, 75).Rot(ArmR, 0.25f, 0, 0, -75).Scale(Torso, 0.25f, 1.08f, 1.06f, 1.08f);
        k.Rot(Torso, 0.6f, -14, 0, 0).Rot(Head, 0.6f, -26, 0, 0).Rot(ArmL, 0.6f, 0, 0, 80).Rot(ArmR, 0.6f, 0, 0, -80).Scale(Torso, 0.6f, 1.08f, 1.06f, 1.08f);
        k.Rot(Torso, 0.8f, 10, 0, 0).Rot(ArmL, 0.8f, -95, 40, 0).Rot(ArmR, 0.8f, -95, -40, 0).Rot(Head, 0.8f, 12, 0, 0).Move(Rig, 0.8f, 0, -0.15f, 0);
        k.Rot(ArmR, 1.1f, -80, 0, -20).Rot(ArmL, 1.1f, -30, 0, 25);
        return k.Done();
    }

    // The club goes high behind the head, slams into the ground ahead, and is dragged back up.
    private static AnimationClip SmashClip()
    {
        var k = Sketch(Smash, 1f);
        k.Rot(ArmR, 0.14f, -200, 0, -10).Rot(ArmL, 0.14f, -40, 0, 40).Rot(Torso, 0.14f, -16, 18, 0).Rot(Head, 0.14f, -12, 0, 0).Move(Rig, 0.14f, 0, 0, -0.3f);
        k.Rot(ArmR, SmashLands, -95, 0, 8).Rot(ArmL, SmashLands, -20, 0, 30).Rot(Torso, SmashLands, 32, -10, 0).Rot(Head, SmashLands, 18, 0, 0).Move(Rig, SmashLands, 0, -0.35f, 0.5f);
        k.Rot(LegL, SmashLands, -30, 0, 0).Rot(LegR, SmashLands, 20, 0, 0);
        k.Rot(ArmR, 0.6f, -92, 0, 8).Rot(Torso, 0.6f, 30, -10, 0).Move(Rig, 0.6f, 0, -0.3f, 0.5f).Rot(LegL, 0.6f, -30, 0, 0).Rot(LegR, 0.6f, 20, 0, 0);
        k.Rot(ArmR, 1f, -80, 0, -20).Rot(ArmL, 1f, -30, 0, 25);
        return k.Done();
    }

    // A backhand across the front (1: the free left arm) or a sideways club swipe (-1: the right arm).
    private static AnimationClip SwatClip(string name, float side)
    {
        var k = Sketch(name, 0.55f);
        var arm = side > 0f ? ArmL : ArmR;
        k.Rot(arm, 0.1f, -60, 0, 80 * side).Rot(Torso, 0.1f, 0, 25 * side, 0);
        k.Rot(arm, 0.22f, -95, 0, -30 * side).Rot(Torso, 0.22f, 6, -30 * side, 0).Rot(Head, 0.22f, 0, -15 * side, 0);
        k.Rot(arm, 0.55f, side > 0f ? -30 : -80, 0, side > 0f ? 25 : -20);
        if (side > 0f) k.Rot(ArmR, 0.22f, -80, 0, -20).Rot(ArmR, 0.55f, -80, 0, -20);
        else k.Rot(ArmL, 0.22f, -30, 0, 25).Rot(ArmL, 0.55f, -30, 0, 25);
        return k.Done();
    }

    // Dazed: sags, wobbles in circles, stars spinning round its horns.
    private static AnimationClip StunClip()
    {
        var k = Sketch(Stunned, 1.6f);
        k.Move(Stars, 0.15f, 0, StarsUp, 0).Move(Rig, 0.15f, 0, -0.3f, 0).Scale(Torso, 0.15f, 1.06f, 0.92f, 1.06f);
        for (var i = 0; i < 4; i++)
        {
            var at = 0.3f + i * 0.3f;
            var s = i % 2 == 0 ? 1f : -1f;
            k.Rot(Torso, at, 10, 0, 8 * s).Rot(Head, at, 15, 0, 14 * s).Rot(ArmL, at, 0, 0, 10).Rot(ArmR, at, -10, 0, -10);
            k.Move(Stars, at, 0, StarsUp, 0).Rot(Stars, at, 0, 120 * (i + 1), 0).Move(Rig, at, 0, -0.3f, 0);
        }

        k.Move(Stars, 1.5f, 0, StarsUp - 0.1f, 0).Rot(Stars, 1.5f, 0, 560, 0);
        return k.Done();
    }

    // Got the runner: throws its head back, belly shaking, club pointing.
    private static AnimationClip LaughClip()
    {
        var k = Sketch(Laugh, 0.5f, loop: true);
        foreach (var at in new[] { 0f, 0.5f }) k.Rot(Torso, at, -12, 0, 0).Rot(Head, at, -22, 0, 0).Rot(ArmL, at, -60, 0, 30).Rot(ArmR, at, -70, 0, -25);
        k.Rot(Torso, 0.25f, -16, 0, 0).Scale(Torso, 0.25f, 1.06f, 0.96f, 1.06f).Rot(Head, 0.25f, -30, 0, 0).Rot(ArmL, 0.25f, -70, 0, 36).Move(Rig, 0.25f, 0, -0.08f, 0);
        return k.Done();
    }

    private static AnimatorController BuildSparkle()
    {
        var clip = new AnimationClip("Sparkle", SparkleSeconds);
        // The star faces the runner (-x) and spins in its own plane as it flares and shrinks away.
        clip.Track(SparkleStarName).Smooth().Scale(0f, 0.2f).Scale(0.12f, 1.8f).Scale(SparkleSeconds, 0f)
            .RotationEuler(0f, 0f, 90f, 0f).RotationEuler(SparkleSeconds, 0f, 90f, 90f);
        var c = new AnimatorController("Sparkle");
        c.AddState("Burst", clip);
        return c;
    }
}
