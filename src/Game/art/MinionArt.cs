using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The red minion: a round red body with a pale belly, two big eyes and little black horns, stubby arms (the right
/// one clawed) and two short dark legs. It faces -x, toward the runner. Its clips: idle (bobbing, shaking a fist),
/// walk (a waddle), attack (a lunging swipe that pushes the claw's reach forward), stun (dizzy, stars circling) and
/// rest (sits down and falls asleep, for good). Parts are vertex-coloured and share one material.
/// </summary>
public static class MinionArt
{
    public const string ModelName = "Model";
    public const string BodyName = "Body";
    public const string ArmLName = "ArmL";
    public const string ArmRName = "ArmR";
    public const string LidsName = "Lids";
    public const string StarsName = "Stars";
    public const string LegLName = "LegL";
    public const string LegRName = "LegR";

    /// <summary>The child that carries the attack's deadly reach; the attack clip pushes it out in front.</summary>
    public const string ClawName = "Claw";

    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Attack = "Attack";
    public const string Stun = "Stun";
    public const string Rest = "Rest";

    /// <summary>Set by the rest clip: a resting minion that attacks sits back down afterwards.</summary>
    public const string RestingFlag = MinionParameters.Resting;

    /// <summary>How long the stun clip plays; the minion's stun lasts as long.</summary>
    public const float StunSeconds = 1.6f;

    public const float AttackSeconds = 0.5f;

    /// <summary>Where the hips sit above the soles.</summary>
    public const float HipY = 0.55f;

    public static readonly Vector3 BodyAt = new(0f, HipY, 0f);
    public static readonly Vector3 ArmLAt = new(0f, 0.62f, 0.66f);
    public static readonly Vector3 ArmRAt = new(0f, 0.62f, -0.66f);
    public static readonly Vector3 LegLAt = new(0f, HipY, 0.3f);
    public static readonly Vector3 LegRAt = new(0f, HipY, -0.3f);

    // Lids and stars hide inside the body until their clip brings them out.
    public static readonly Vector3 LidsAt = new(0.1f, 0.9f, 0f);
    public static readonly Vector3 StarsAt = new(0f, 0.62f, 0f);
    public static readonly Vector3 ClawAt = new(0f, 0.8f, 0f);

    /// <summary>How far in front of the body the attack pushes the claw's reach.</summary>
    public const float ClawReach = 1.5f;

    private static readonly Color Red = Color.FromHex("#e0262f");
    private static readonly Color RedDark = Color.FromHex("#9c1420");
    private static readonly Color Belly = Color.FromHex("#ff9a8a");
    private static readonly Color Eye = Color.FromHex("#fffdf5");
    private static readonly Color Pupil = Color.FromHex("#16121a");
    private static readonly Color Horn = Color.FromHex("#2a1a1e");
    private static readonly Color ClawWhite = Color.FromHex("#f6efe2");
    private static readonly Color StarGold = Color.FromHex("#ffe14a");

    private const string Model = ModelName;
    private const string Body = ModelName + "/" + BodyName;
    private const string ArmL = Body + "/" + ArmLName;
    private const string ArmR = Body + "/" + ArmRName;
    private const string Lids = Body + "/" + LidsName;
    private const string Stars = Body + "/" + StarsName;
    private const string LegL = ModelName + "/" + LegLName;
    private const string LegR = ModelName + "/" + LegRName;
    private const string Claw = ClawName;

    private static readonly (string, Vector3)[] parts =
    [
        (Model, Vector3.Zero), (Body, BodyAt), (ArmL, ArmLAt), (ArmR, ArmRAt), (Lids, LidsAt), (Stars, StarsAt),
        (LegL, LegLAt), (LegR, LegRAt), (Claw, ClawAt),
    ];

    private static readonly Lazy<Mesh> body = new(BuildBody);
    private static readonly Lazy<Mesh> arm = new(() => BuildArm(clawed: false));
    private static readonly Lazy<Mesh> clawArm = new(() => BuildArm(clawed: true));
    private static readonly Lazy<Mesh> lids = new(BuildLids);
    private static readonly Lazy<Mesh> stars = new(BuildStars);
    private static readonly Lazy<Mesh> leg = new(BuildLeg);
    private static readonly Lazy<AnimatorController> controller = new(BuildController);
    private static readonly Lazy<Mesh> puff = new(BuildPuff);
    private static readonly Lazy<Mesh> bit = new(() => MeshFactory.Combine([MeshKit.Place(MeshFactory.Sphere(0.5f, 6, 4), Vector3.Zero, Red)], "Minion bit"));
    private static readonly Lazy<AnimatorController> poofController = new(BuildPoof);

    /// <summary>How long the puff a slashed minion leaves lasts.</summary>
    public const float PoofSeconds = 0.6f;

    public const string PuffName = "Puff";

    /// <summary>The red bits a slashed minion bursts into.</summary>
    public const int Bits = 6;

    public static string BitName(int i) => "Bit" + i;

    /// <summary>Body, belly, eyes and horns; its origin is the hip.</summary>
    public static Mesh BodyMesh => body.Value;

    public static Mesh Arm => arm.Value;

    public static Mesh ClawArm => clawArm.Value;

    public static Mesh EyeLids => lids.Value;

    public static Mesh DizzyStars => stars.Value;

    /// <summary>A leg hanging from its hip (origin) down to the sole.</summary>
    public static Mesh Leg => leg.Value;

    public static Mesh Puff => puff.Value;

    public static Mesh Bit => bit.Value;

    /// <summary>The puff grows and vanishes while the bits fly apart and fall.</summary>
    public static AnimatorController PoofController => poofController.Value;

    /// <summary>Idle until the bool "Walk"; triggers "Attack", "Stun" and "Rest".</summary>
    public static AnimatorController Controller => controller.Value;

    private static Mesh BuildBody()
    {
        var ball = MeshFactory.Sphere(0.5f, 12, 8);
        var cone = MeshFactory.Cone(0.5f, 1f, 6);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(ball, new Vector3(0f, 0.62f, 0f), Vector3.Zero, new Vector3(1.25f, 1.35f, 1.3f), Red),
            MeshKit.Place(ball, new Vector3(-0.32f, 0.45f, 0f), Vector3.Zero, new Vector3(0.7f, 0.8f, 0.95f), Belly),
        };

        // Eyes on the face side (-x), looking at the runner, with angry brows.
        foreach (var z in new[] { -0.24f, 0.24f })
        {
            parts.Add(MeshKit.Place(ball, new Vector3(-0.5f, 0.92f, z), Vector3.Zero, new Vector3(0.24f, 0.36f, 0.3f), Eye));
            parts.Add(MeshKit.Place(ball, new Vector3(-0.6f, 0.9f, z * 0.9f), Vector3.Zero, new Vector3(0.1f, 0.18f, 0.15f), Pupil));
            parts.Add(MeshKit.Place(MeshFactory.Box(), new Vector3(-0.58f, 1.13f, z), new Vector3(z > 0f ? 20f : -20f, 0f, 0f), new Vector3(0.06f, 0.06f, 0.26f), Horn));
            parts.Add(MeshKit.Place(cone, new Vector3(0.05f, 1.38f, z * 1.4f), new Vector3(z > 0f ? -22f : 22f, 0f, 10f), new Vector3(0.2f, 0.38f, 0.2f), Horn));
        }

        return MeshFactory.Combine(parts, "Minion body");
    }

    // An arm hangs from its shoulder (origin); the right one ends in three white claws pointing ahead.
    private static Mesh BuildArm(bool clawed)
    {
        var ball = MeshFactory.Sphere(0.5f, 8, 6);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(ball, new Vector3(0f, -0.2f, 0f), Vector3.Zero, new Vector3(0.3f, 0.55f, 0.28f), RedDark),
            MeshKit.Place(ball, new Vector3(0f, -0.46f, 0f), Vector3.Zero, new Vector3(0.3f, 0.26f, 0.3f), Red),
        };
        if (clawed)
        {
            var cone = MeshFactory.Cone(0.5f, 1f, 5);
            foreach (var z in new[] { -0.09f, 0f, 0.09f })
            {
                parts.Add(MeshKit.Place(cone, new Vector3(-0.14f, -0.6f, z), new Vector3(0f, 0f, 35f), new Vector3(0.08f, 0.26f, 0.08f), ClawWhite));
            }
        }

        return MeshFactory.Combine(parts, clawed ? "Minion claw arm" : "Minion arm");
    }

    private static Mesh BuildLids()
    {
        var ball = MeshFactory.Sphere(0.5f, 8, 5);
        return MeshFactory.Combine(
        [
            MeshKit.Place(ball, new Vector3(0f, 0f, 0.24f), Vector3.Zero, new Vector3(0.2f, 0.2f, 0.32f), RedDark),
            MeshKit.Place(ball, new Vector3(0f, 0f, -0.24f), Vector3.Zero, new Vector3(0.2f, 0.2f, 0.32f), RedDark),
        ], "Minion lids");
    }

    private static Mesh BuildStars()
    {
        var star = MeshKit.Star(5, 0.17f, 0.07f, 0.05f);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < 3; i++)
        {
            var angle = i * MathF.Tau / 3f;
            parts.Add(MeshKit.Place(star, new Vector3(MathF.Cos(angle) * 0.4f, 0f, MathF.Sin(angle) * 0.4f), new Vector3(0f, -i * 120f, 0f), Vector3.One, StarGold));
        }

        return MeshFactory.Combine(parts, "Dizzy stars");
    }

    private static Mesh BuildLeg()
    {
        var capsule = MeshFactory.Capsule(0.5f, 2f, 8, 3);
        var ball = MeshFactory.Sphere(0.5f, 8, 5);
        return MeshFactory.Combine(
        [
            MeshKit.Place(capsule, new Vector3(0f, -0.25f, 0f), Vector3.Zero, new Vector3(0.26f, 0.25f, 0.26f), RedDark),
            MeshKit.Place(ball, new Vector3(-0.08f, -0.5f, 0f), Vector3.Zero, new Vector3(0.42f, 0.18f, 0.3f), Horn),
        ], "Minion leg");
    }

    // ---- clips ------------------------------------------------------------------------------------------
    // The minion faces -x: a positive turn about z leans its top forward, a negative one swings a limb forward.

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Minion");
        c.AddBool(MinionParameters.Walk).AddBool(RestingFlag).AddTrigger(MinionParameters.Attack).AddTrigger(MinionParameters.Stun).AddTrigger(MinionParameters.Rest);
        var idle = c.AddState(Idle, IdleClip());
        c.AddState(Walk, WalkClip());
        c.AddState(Attack, AttackClip());
        c.AddState(Stun, StunClip());
        c.AddState(Rest, RestClip());
        c.DefaultState = idle;

        c.AddAnyStateTransition(Rest).WhenTrigger(MinionParameters.Rest).WithDuration(0.2f);
        c.AddAnyStateTransition(Stun).WhenTrigger(MinionParameters.Stun).WithDuration(0.05f);
        c.AddAnyStateTransition(Attack).WhenTrigger(MinionParameters.Attack).WithDuration(0.04f).AllowingSelf();
        c.AddTransition(Idle, Walk).WhenBool(MinionParameters.Walk, true).WithDuration(0.15f);
        foreach (var once in new[] { Attack, Stun })
        {
            c.AddTransition(once, Rest).WhenBool(RestingFlag, true).WithExitTime(1f).WithDuration(0.2f);
            c.AddTransition(once, Walk).WhenBool(MinionParameters.Walk, true).WithExitTime(1f).WithDuration(0.1f);
            c.AddTransition(once, Idle).WithDuration(0.1f);
        }

        return c;
    }

    private static ClipSketch Sketch(string name, float length, bool loop = false) => new(name, length, parts, loop);

    // Bobbing on the spot, shaking the clawed fist at the runner.
    private static AnimationClip IdleClip()
    {
        var k = Sketch(Idle, 1.2f, loop: true);
        foreach (var at in new[] { 0f, 0.6f, 1.2f }) k.Move(Body, at, 0, 0, 0).Rot(ArmR, at, 0, 0, -120);
        foreach (var at in new[] { 0.3f, 0.9f }) k.Move(Body, at, 0, 0.08f, 0).Rot(ArmR, at, 15, 0, -150);
        k.Rot(Body, 0f, 4, 0, 6).Rot(Body, 0.6f, -4, 0, 6).Rot(Body, 1.2f, 4, 0, 6);
        k.Rot(ArmL, 0.3f, -10, 0, 10).Rot(ArmL, 0.9f, -4, 0, 4);
        return k.Done();
    }

    // A waddle: the legs swing against each other, the arms against the legs, the body rocks and bobs twice a cycle.
    private static AnimationClip WalkClip()
    {
        const float t = 0.5f;
        const float h = t / 2f;
        const float q = t / 4f;
        var k = Sketch(Walk, t, loop: true);
        foreach (var at in new[] { 0f, h, t })
        {
            var s = at == h ? -1f : 1f;
            k.Rot(LegL, at, 0, 0, 32 * s).Rot(LegR, at, 0, 0, -32 * s);
            k.Rot(ArmL, at, 0, 0, -30 * s).Rot(ArmR, at, 0, 0, 30 * s);
            k.Rot(Body, at, 9 * s, 0, 8);
        }

        foreach (var at in new[] { q, h + q }) k.Move(Body, at, 0, 0.12f, 0);
        return k.Done();
    }

    // Wind up, lunge with a swipe that carries the claw's reach out in front, and pull back.
    private static AnimationClip AttackClip()
    {
        var k = Sketch(Attack, AttackSeconds);
        k.Rot(Body, 0.07f, 0, 0, -14).Rot(ArmR, 0.07f, -30, 0, -170).Move(Model, 0.07f, 0.15f, 0, 0);
        k.Rot(Body, 0.16f, 0, 10, 22).Rot(ArmR, 0.16f, 20, 0, -70).Move(Model, 0.16f, -0.5f, 0, 0).Scale(Model, 0.16f, 1.12f, 0.92f, 1f);
        k.Rot(ArmL, 0.16f, 0, 0, 40);
        k.Move(Claw, 0.07f, 0, 0, 0).Move(Claw, 0.14f, -ClawReach, 0, 0).Move(Claw, 0.3f, -ClawReach, 0, 0).Move(Claw, 0.4f, 0, 0, 0);
        k.Rot(Body, 0.3f, 0, 6, 16).Rot(ArmR, 0.3f, 10, 0, -40).Move(Model, 0.3f, -0.4f, 0, 0);
        return k.Done();
    }

    // Dizzy: the body wobbles in circles, the legs buckle and a ring of stars spins over the horns.
    private static AnimationClip StunClip()
    {
        var k = Sketch(Stun, StunSeconds);
        k.Scale(Model, 0.08f, 1.15f, 0.8f, 1.15f).Move(Stars, 0.12f, 0, 0.95f, 0);
        for (var i = 0; i < 4; i++)
        {
            var at = 0.2f + i * 0.32f;
            var s = i % 2 == 0 ? 1f : -1f;
            k.Rot(Body, at, 16 * s, 0, 10 * s).Rot(ArmL, at, -30, 0, 20 * s).Rot(ArmR, at, 30, 0, -20 * s);
            k.Rot(Stars, at, 0, 130 * (i + 1), 0).Move(Stars, at, 0, 0.95f, 0);
            k.Rot(LegL, at, -10 * s, 0, 0).Rot(LegR, at, 10 * s, 0, 0);
        }

        k.Scale(Model, 0.3f, 1f, 1f, 1f);
        k.Move(Stars, StunSeconds - 0.05f, 0, 0.9f, 0).Rot(Stars, StunSeconds - 0.05f, 0, 600, 0);
        return k.Done();
    }

    // Sits down with its legs out in front, slumps and closes its eyes; it stays like that.
    private static AnimationClip RestClip()
    {
        var k = Sketch(Rest, 0.8f);
        foreach (var at in new[] { 0.45f, 0.8f })
        {
            k.Move(Model, at, 0, -0.4f, 0);
            k.Rot(LegL, at, 0, 8, -82).Rot(LegR, at, 0, -8, -82);
            k.Rot(Body, at, 0, 0, at < 0.6f ? 18 : 12).Rot(ArmL, at, -25, 0, 0).Rot(ArmR, at, 25, 0, 0);
        }

        k.Move(Lids, 0.5f, -0.62f, 0, 0).Move(Lids, 0.8f, -0.62f, 0, 0);
        k.Curve(static (a, _) =>
        {
            if (!a.GetBool(RestingFlag)) a.SetBool(RestingFlag, true);
        });
        return k.Done();
    }

    private static Mesh BuildPuff()
    {
        var ball = MeshFactory.Sphere(0.5f, 8, 6);
        var white = Color.FromHex("#fff6ec");
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            parts.Add(MeshKit.Place(ball, new Vector3(MathF.Cos(angle) * 0.35f, 0.1f * (i % 2), MathF.Sin(angle) * 0.35f), Vector3.Zero, new Vector3(0.6f), white));
        }

        parts.Add(MeshKit.Place(ball, new Vector3(0f, 0.25f, 0f), Vector3.Zero, new Vector3(0.7f), white));
        return MeshFactory.Combine(parts, "Minion puff");
    }

    private static AnimatorController BuildPoof()
    {
        var clip = new AnimationClip("Minion poof", PoofSeconds);
        clip.Track(PuffName).Smooth().Scale(0f, 0.3f).Scale(0.15f, 2.2f).Scale(PoofSeconds, 0f).Position(0f, 0f, 1f, 0f).Position(PoofSeconds, 0f, 1.6f, 0f);
        for (var i = 0; i < Bits; i++)
        {
            var angle = i * MathF.Tau / Bits + 0.4f;
            var out1 = new Vector3(MathF.Cos(angle) * 1.4f, 1.9f, MathF.Sin(angle) * 1.4f);
            var out2 = new Vector3(MathF.Cos(angle) * 2.4f, 0.2f, MathF.Sin(angle) * 2.4f);
            clip.Track(BitName(i)).Smooth()
                .Position(0f, 0f, 0.9f, 0f).Position(PoofSeconds * 0.4f, out1).Position(PoofSeconds, out2)
                .Scale(0f, 0.35f).Scale(PoofSeconds * 0.7f, 0.3f).Scale(PoofSeconds, 0f);
        }

        var c = new AnimatorController("Minion poof");
        c.AddState("Poof", clip);
        return c;
    }
}
