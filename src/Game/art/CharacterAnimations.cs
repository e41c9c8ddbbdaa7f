using System.Numerics;
using Koril.Platform.Animation;

namespace Koril.Game.Art;

/// <summary>
/// The ninja's state machine, built once and shared by every model. "Run" loops; the actions and the revive play
/// once and run on; the three deaths end lying down and hold there until a revive. Every clip keys every part, so no
/// state leaves a limb where the last one put it.
/// The lane triggers are named after the swipe: "isFlipLeft" comes with the move to the next lower lane, toward -z,
/// which is the screen's right; "FlipLeft" therefore rolls toward -z, and "FlipRight" toward +z.
/// </summary>
public static class CharacterAnimations
{
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Dash = "Dash";
    public const string FlipLeft = "FlipLeft";
    public const string FlipRight = "FlipRight";
    public const string Dead = "Dead";
    public const string Dead2 = "Dead2";
    public const string Dead3 = "Dead3";
    public const string Revive = "Revive";
    public const string Idle = "Idle";

    /// <summary>Cleared by the keyboard walker while it stands still; on from the start, so run scenes never idle.</summary>
    public const string RunningFlag = CharacterParameters.isRunning;

    /// <summary>Every trigger the run controller sets on the model.</summary>
    public static readonly string[] Triggers = [CharacterParameters.isJumping, CharacterParameters.isDash, CharacterParameters.isFlipLeft, CharacterParameters.isFlipRight, CharacterParameters.Dead, CharacterParameters.Dead2, CharacterParameters.Dead3, CharacterParameters.Revive, CharacterParameters.Slash];

    /// <summary>True from a death until the revive starts; keeps stale action triggers from lifting a body off the floor.</summary>
    public const string DownFlag = CharacterParameters.isDown;

    // What a body on the floor ignores: anything but the revive.
    private static readonly string[] staleWhileDown = [CharacterParameters.isJumping, CharacterParameters.isDash, CharacterParameters.isFlipLeft, CharacterParameters.isFlipRight, CharacterParameters.Dead, CharacterParameters.Dead2, CharacterParameters.Dead3];

    private const string Root = "";
    private const string Body = CharacterModel.BodyName;
    private const string Head = Body + "/" + CharacterModel.HeadName;
    private const string HandL = Body + "/" + CharacterModel.HandLName;
    private const string HandR = Body + "/" + CharacterModel.HandRName;
    private const string Scarf = Body + "/" + CharacterModel.ScarfName;
    private const string Tail = Scarf + "/" + CharacterModel.ScarfTailName;
    private const string LegL = CharacterModel.LegLName;
    private const string LegR = CharacterModel.LegRName;

    // The running lean; the actions start from it and come back to it.
    private const float Lean = -14f;

    // Lying on the floor: the model's centre a body's thickness above the soles.
    private const float LyingY = CharacterModel.FeetY + 0.32f;

    private static readonly Lazy<AnimatorController> controller = new(Build);

    public static AnimatorController Controller => controller.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Koril");
        foreach (var t in Triggers) c.AddTrigger(t);
        c.AddBool(DownFlag);
        c.AddBool(RunningFlag, true);

        var run = c.AddState(Run, RunClip());
        c.AddState(Jump, JumpClip());
        c.AddState(Dash, DashClip());
        c.AddState(FlipLeft, FlipClip(FlipLeft, -1f));
        c.AddState(FlipRight, FlipClip(FlipRight, 1f));
        c.AddState(Dead, DeadClip());
        c.AddState(Dead2, Dead2Clip());
        c.AddState(Dead3, Dead3Clip());
        c.AddState(Revive, ReviveClip());
        c.AddState(Idle, IdleClip());
        c.DefaultState = run;
        c.AddTransition(Run, Idle).WhenBool(RunningFlag, false).WithDuration(0.2f);
        c.AddTransition(Idle, Run).WhenBool(RunningFlag, true).WithDuration(0.12f);

        // Deaths first: a death and an action in the same frame end in the death.
        c.AddAnyStateTransition(Dead).WhenTrigger(CharacterParameters.Dead).WhenBool(DownFlag, false).WithDuration(0.06f);
        c.AddAnyStateTransition(Dead2).WhenTrigger(CharacterParameters.Dead2).WhenBool(DownFlag, false).WithDuration(0.06f);
        c.AddAnyStateTransition(Dead3).WhenTrigger(CharacterParameters.Dead3).WhenBool(DownFlag, false).WithDuration(0.06f);
        c.AddAnyStateTransition(Revive).WhenTrigger(CharacterParameters.Revive).WithDuration(0.3f);

        // A new swipe during an action starts it again at once rather than queueing behind it.
        c.AddAnyStateTransition(Jump).WhenTrigger(CharacterParameters.isJumping).WhenBool(DownFlag, false).WithDuration(0.05f).AllowingSelf();
        c.AddAnyStateTransition(Dash).WhenTrigger(CharacterParameters.isDash).WhenBool(DownFlag, false).WithDuration(0.04f).AllowingSelf();

        // A crate met mid-dash gets a fresh sweep of the blade.
        c.AddAnyStateTransition(Dash).WhenTrigger(CharacterParameters.Slash).WhenBool(DownFlag, false).WithDuration(0.03f).AllowingSelf();
        c.AddAnyStateTransition(FlipLeft).WhenTrigger(CharacterParameters.isFlipLeft).WhenBool(DownFlag, false).WithDuration(0.04f).AllowingSelf();
        c.AddAnyStateTransition(FlipRight).WhenTrigger(CharacterParameters.isFlipRight).WhenBool(DownFlag, false).WithDuration(0.04f).AllowingSelf();

        foreach (var once in new[] { Jump, Dash, FlipLeft, FlipRight, Revive })
        {
            c.AddTransition(once, Run).WithDuration(0.1f);
        }

        return c;
    }

    // ---- clips --------------------------------------------------------------------------------------------

    private static AnimationClip RunClip()
    {
        const float t = 0.42f;
        const float h = t / 2f;
        var k = new Sketch(Run, t, loop: true).Up();
        foreach (var at in new[] { 0f, h, t })
        {
            var s = at == h ? -1f : 1f;
            k.Rot(LegL, at, 0, 0, 46 * s).Rot(LegR, at, 0, 0, -46 * s);
            k.Rot(HandL, at, -12, 0, -52 * s).Rot(HandR, at, 12, 0, 52 * s);

            // From behind the swing is edge-on: a roll onto the planted leg and a twist carry the rhythm there.
            k.Rot(Body, at, 5 * s, 8 * s, Lean);
        }

        // Low as a foot lands, high as the legs pass: two bobs a stride.
        foreach (var at in new[] { 0f, h, t }) k.Move(Body, at, 0, -0.05f, 0).Move(LegL, at, 0, -0.05f, 0).Move(LegR, at, 0, -0.05f, 0);
        foreach (var at in new[] { h / 2f, h + h / 2f }) k.Move(Body, at, 0, 0.04f, 0).Move(LegL, at, 0, 0.04f, 0).Move(LegR, at, 0, 0.04f, 0);
        foreach (var at in new[] { 0f, h, t }) k.Rot(Head, at, 0, 0, 10);
        k.Rot(Tail, 0f, 0, 8, 14).Rot(Tail, h / 2f, 0, -6, 4).Rot(Tail, h, 0, 6, 16).Rot(Tail, h + h / 2f, 0, -8, 2).Rot(Tail, t, 0, 8, 14);
        return k.Done();
    }

    // Standing at ease: breathing, the scarf tail stirring, a glance aside.
    private static AnimationClip IdleClip()
    {
        const float t = 2f;
        var k = new Sketch(Idle, t, loop: true).Up();
        foreach (var at in new[] { 0f, t }) k.Rot(HandL, at, -8, 0, -6).Rot(HandR, at, 8, 0, -6).Rot(Tail, at, 0, 6, 10);
        k.Move(Body, t / 2f, 0, 0.04f, 0).Rot(HandL, t / 2f, -10, 0, -4).Rot(HandR, t / 2f, 10, 0, -4);
        k.Rot(Head, t * 0.3f, 0, 12, 2).Rot(Head, t * 0.7f, 0, -8, 0).Rot(Tail, t / 2f, 0, -8, 18);
        return k.Done();
    }

    private static AnimationClip JumpClip()
    {
        var k = new Sketch(Jump, 0.8f);
        k.RunPose(0f);

        // Stretch off the ground, arms up.
        k.Scale(Root, 0.08f, 0.9f, 1.15f, 0.9f);
        k.Rot(HandL, 0.08f, -20, 0, 150).Rot(HandR, 0.08f, 20, 0, 150);
        k.Rot(LegL, 0.08f, 0, 0, 5).Rot(LegR, 0.08f, 0, 0, -20);
        k.Rot(Body, 0.08f, 0, 0, -4);

        // Tuck at the top.
        k.Rot(LegL, 0.3f, 0, 0, 82).Move(LegL, 0.3f, 0, 0.22f, 0);
        k.Rot(LegR, 0.3f, 0, 0, 70).Move(LegR, 0.3f, 0, 0.26f, 0);
        k.Move(Body, 0.3f, 0, 0.1f, 0).Rot(Body, 0.3f, 0, 0, -28);
        k.Rot(HandL, 0.3f, 15, 0, 65).Rot(HandR, 0.3f, -15, 0, 65);
        k.Rot(Head, 0.3f, 0, 0, 18);
        k.Rot(Tail, 0.3f, 0, 0, 40);

        // Open up for the fall, then squash on landing and spring back into the run.
        k.Scale(Root, 0.55f, 0.95f, 1.08f, 0.95f);
        k.Rot(LegL, 0.55f, 0, 0, 18).Rot(LegR, 0.55f, 0, 0, -22);
        k.Rot(HandL, 0.55f, -70, 0, 35).Rot(HandR, 0.55f, 70, 0, 35);
        k.Rot(Body, 0.55f, 0, 0, -8);
        k.Rot(Tail, 0.55f, 0, 0, -20);
        k.Squash(0.68f, 0.8f);
        k.Rot(LegL, 0.68f, 0, 0, 22).Rot(LegR, 0.68f, 0, 0, -12);
        k.Rot(HandL, 0.68f, -10, 0, -35).Rot(HandR, 0.68f, 10, 0, -35);
        k.Rot(Body, 0.68f, 0, 0, -26);
        k.RunPose(0.8f);
        return k.Done();
    }

    private static AnimationClip DashClip()
    {
        var k = new Sketch(Dash, 0.38f);
        k.RunPose(0f);

        // Wind up: the blade arm high behind the head, the body turned away.
        k.Rot(HandR, 0.06f, -35, 0, 165).Rot(HandL, 0.06f, 10, 0, -60);
        k.Rot(Body, 0.06f, 0, 28, -30);

        // The lunge: stretched forward and low, the arm sweeping across and down in front.
        k.Move(Root, 0.1f, 0.4f, -0.06f, 0).Scale(Root, 0.1f, 1.14f, 0.92f, 0.95f);
        k.Rot(HandR, 0.14f, 45, 0, 55).Rot(HandL, 0.14f, 25, 0, -85);
        k.Rot(Body, 0.14f, 0, -32, -42);
        k.Rot(LegL, 0.1f, 0, 0, 55).Rot(LegR, 0.1f, 0, 0, -50);
        k.Rot(Head, 0.1f, 0, 10, 24);
        k.Rot(Tail, 0.1f, 0, 0, 45);

        // Hold the follow-through a moment, then settle.
        k.Move(Root, 0.24f, 0.35f, -0.04f, 0).Scale(Root, 0.24f, 1.04f, 0.98f, 1f);
        k.Rot(HandR, 0.24f, 35, 0, 40).Rot(HandL, 0.24f, 20, 0, -75);
        k.Rot(Body, 0.24f, 0, -26, -36);
        k.Rot(LegL, 0.24f, 0, 0, 48).Rot(LegR, 0.24f, 0, 0, -44);
        k.Rot(Tail, 0.24f, 0, 0, 30);
        k.RunPose(0.38f);
        return k.Done();
    }

    // A quick barrel roll toward the side of the move (-1: toward -z, 1: toward +z), leaning in first and
    // overshooting a little at the end.
    private static AnimationClip FlipClip(string name, float side)
    {
        var k = new Sketch(name, 0.34f);
        k.RunPose(0f);
        k.Rot(Root, 0.05f, 25 * side, 0, 0);
        k.Rot(Root, 0.12f, 150 * side, 0, 0).Move(Root, 0.12f, 0, 0.3f, 0);
        k.Rot(Root, 0.19f, 270 * side, 0, 0).Move(Root, 0.19f, 0, 0.25f, 0);
        k.Rot(Root, 0.27f, 372 * side, 0, 0).Move(Root, 0.27f, 0, -0.06f, 0).Scale(Root, 0.27f, 1.06f, 0.92f, 1.06f);
        k.Rot(Root, 0.34f, 360 * side, 0, 0);
        foreach (var at in new[] { 0.12f, 0.19f })
        {
            k.Rot(LegL, at, 0, 0, 62).Move(LegL, at, 0, 0.18f, 0).Rot(LegR, at, 0, 0, 55).Move(LegR, at, 0, 0.2f, 0);
            k.Rot(HandL, at, -10, 0, 50).Rot(HandR, at, 10, 0, 50);
            k.Rot(Body, at, 0, 0, -24);
        }

        k.Rot(Tail, 0.19f, 0, 0, 50);
        return k.Done();
    }

    // Thrown on its back (head toward -x), arms flung wide.
    private static AnimationClip DeadClip()
    {
        var k = new Sketch(Dead, 0.9f).Down();
        k.RunPose(0f);
        k.Rot(Root, 0.08f, 0, 0, 25).Move(Root, 0.08f, -0.2f, 0.05f, 0);
        k.Rot(Head, 0.08f, 0, 0, 30).Rot(HandL, 0.08f, -30, 0, 120).Rot(HandR, 0.08f, 30, 0, 120);
        k.Rot(LegL, 0.08f, 0, 0, 30);
        k.Rot(Root, 0.4f, 0, 0, 78).Move(Root, 0.4f, -0.7f, LyingY + 0.3f, 0);
        k.Rot(Root, 0.55f, 0, 0, 93).Move(Root, 0.55f, -0.9f, LyingY - 0.04f, 0).Scale(Root, 0.55f, 1.06f, 0.94f, 1f);
        k.Rot(Root, 0.68f, 0, 0, 84).Move(Root, 0.68f, -0.93f, LyingY + 0.1f, 0);
        k.Rot(Root, 0.9f, 0, 0, 90).Move(Root, 0.9f, -0.95f, LyingY, 0);
        foreach (var at in new[] { 0.55f, 0.9f })
        {
            k.Rot(HandL, at, -70, 0, 150).Rot(HandR, at, 70, 0, 150);
            k.Rot(LegL, at, -14, 0, 8).Rot(LegR, at, 14, 0, -4);
            k.Rot(Head, at, 0, 0, 12).Rot(Body, at, 0, 0, 0);
            k.Rot(Tail, at, 0, 0, -30);
        }

        return k.Done();
    }

    // Spins on the spot, buckles at the knees and crumples onto its side.
    private static AnimationClip Dead2Clip()
    {
        var k = new Sketch(Dead2, 1.1f).Down();
        k.RunPose(0f);
        k.Rot(Root, 0.1f, 0, 90, 0).Scale(Root, 0.1f, 1f, 0.95f, 1f);
        k.Rot(HandL, 0.1f, -60, 0, 40).Rot(HandR, 0.1f, 60, 0, 40);
        k.Rot(Root, 0.25f, 0, 200, 0).Rot(Body, 0.25f, 0, 0, 15);
        k.Rot(Root, 0.4f, 0, 310, 0).Move(Root, 0.4f, 0, -0.2f, 0);
        k.Rot(LegL, 0.4f, 0, 0, 60).Move(LegL, 0.4f, 0, 0.15f, 0).Rot(LegR, 0.4f, 0, 0, 40);
        k.Rot(Root, 0.55f, 20, 400, 0).Move(Root, 0.55f, 0, -0.4f, 0);
        k.Rot(Root, 0.75f, 90, 450, 0).Move(Root, 0.75f, 0, LyingY - 0.04f, 0);
        k.Rot(Root, 0.86f, 80, 450, 0).Move(Root, 0.86f, 0, LyingY + 0.08f, 0);
        k.Rot(Root, 1.1f, 90, 450, 0).Move(Root, 1.1f, 0, LyingY, 0);
        foreach (var at in new[] { 0.75f, 1.1f })
        {
            k.Rot(LegL, at, 0, 0, 72).Move(LegL, at, 0, 0.12f, 0).Rot(LegR, at, 0, 0, 50);
            k.Rot(HandL, at, 0, 0, 70).Rot(HandR, at, 0, 0, 55);
            k.Rot(Body, at, 0, 0, -20).Rot(Head, at, 0, 0, -15);
        }

        return k.Done();
    }

    // Knocked off its feet forward: a short flight, face down, arms stretched ahead.
    private static AnimationClip Dead3Clip()
    {
        var k = new Sketch(Dead3, 0.9f).Down();
        k.RunPose(0f);
        k.Rot(Root, 0.06f, 0, 0, -20).Move(Root, 0.06f, 0.2f, 0.1f, 0);
        k.Rot(Head, 0.06f, 0, 0, 25).Rot(HandL, 0.06f, 0, 0, -70).Rot(HandR, 0.06f, 0, 0, -70);
        k.Rot(Root, 0.3f, 0, 0, -60).Move(Root, 0.3f, 0.7f, 0.25f, 0);
        k.Rot(HandL, 0.3f, -20, 0, 120).Rot(HandR, 0.3f, 20, 0, 120);
        k.Rot(LegL, 0.3f, 0, 0, -30).Rot(LegR, 0.3f, 0, 0, -10);
        k.Rot(Root, 0.5f, 0, 0, -93).Move(Root, 0.5f, 1f, LyingY - 0.04f, 0).Scale(Root, 0.5f, 1.06f, 0.94f, 1f);
        k.Rot(Root, 0.62f, 0, 0, -84).Move(Root, 0.62f, 1.03f, LyingY + 0.1f, 0);
        k.Rot(LegL, 0.62f, 0, 0, -40).Rot(LegR, 0.62f, 0, 0, -25);
        k.Rot(Root, 0.9f, 0, 0, -90).Move(Root, 0.9f, 1.05f, LyingY, 0);
        k.Rot(HandL, 0.9f, -20, 0, 165).Rot(HandR, 0.9f, 20, 0, 165);
        k.Rot(LegL, 0.9f, -10, 0, -6).Rot(LegR, 0.9f, 10, 0, 0);
        k.Rot(Head, 0.9f, 0, 0, 20).Rot(Tail, 0.9f, 0, 0, 25);
        return k.Done();
    }

    // Up from the floor: sitting, standing tall with arms raised, a hop and a squash into the run.
    private static AnimationClip ReviveClip()
    {
        var k = new Sketch(Revive, 1f).Up();
        foreach (var at in new[] { 0f, 0.3f })
        {
            k.Move(Root, at, 0, -0.62f, 0);
            k.Rot(LegL, at, 0, 0, 84).Rot(LegR, at, 0, 0, 80);
            k.Rot(Body, at, 0, 0, -30).Rot(Head, at, 0, 0, -18);
            k.Rot(HandL, at, -15, 0, 25).Rot(HandR, at, 15, 0, 25);
        }

        k.Scale(Root, 0.55f, 0.95f, 1.08f, 0.95f);
        k.Rot(HandL, 0.55f, -28, 0, 165).Rot(HandR, 0.55f, 28, 0, 165).Rot(Body, 0.55f, 0, 0, 6).Rot(Head, 0.55f, 0, 0, 8);
        k.Move(Root, 0.7f, 0, 0.32f, 0).Rot(LegL, 0.7f, 0, 0, 20).Rot(LegR, 0.7f, 0, 0, -10);
        k.Rot(HandL, 0.7f, -40, 0, 140).Rot(HandR, 0.7f, 40, 0, 140);
        k.Squash(0.85f, 0.84f);
        k.Rot(Body, 0.85f, 0, 0, -24).Rot(HandL, 0.85f, -10, 0, -30).Rot(HandR, 0.85f, 10, 0, -30);
        k.RunPose(1f);
        return k.Done();
    }

    /// <summary>
    /// A <see cref="ClipSketch"/> of the ninja's parts, with the poses and flags its clips share.
    /// </summary>
    private sealed class Sketch
    {
        private static readonly (string Path, Vector3 At)[] parts =
        [
            (Root, Vector3.Zero),
            (Body, CharacterModel.BodyAt),
            (Head, CharacterModel.HeadAt),
            (HandL, CharacterModel.HandLAt),
            (HandR, CharacterModel.HandRAt),
            (LegL, CharacterModel.LegLAt),
            (LegR, CharacterModel.LegRAt),
            (Scarf, CharacterModel.ScarfAt),
            (Tail, CharacterModel.ScarfTailAt),
        ];

        private readonly ClipSketch clip;

        public Sketch(string name, float length, bool loop = false) => clip = new ClipSketch(name, length, parts, loop);

        public Sketch Move(string path, float time, float x, float y, float z)
        {
            clip.Move(path, time, x, y, z);
            return this;
        }

        public Sketch Rot(string path, float time, float x, float y, float z)
        {
            clip.Rot(path, time, x, y, z);
            return this;
        }

        public Sketch Scale(string path, float time, float x, float y, float z)
        {
            clip.Scale(path, time, x, y, z);
            return this;
        }

        /// <summary>The running stance: leaning in, legs and arms mid-swing.</summary>
        public Sketch RunPose(float time)
        {
            Rot(Body, time, 0, 0, Lean).Rot(Head, time, 0, 0, 10);
            Rot(LegL, time, 0, 0, 20).Rot(LegR, time, 0, 0, -20);
            Rot(HandL, time, -6, 0, -25).Rot(HandR, time, 6, 0, 25);
            Move(Root, time, 0, 0, 0).Rot(Root, time, 0, 0, 0).Scale(Root, time, 1f, 1f, 1f);
            return this;
        }

        /// <summary>Squashed to <paramref name="height"/> of itself with the soles kept on the floor.</summary>
        public Sketch Squash(float time, float height)
        {
            var wide = 1f + (1f - height) * 0.9f;
            Scale(Root, time, wide, height, wide);
            return Move(Root, time, 0, CharacterModel.FeetY * (1f - height), 0);
        }

        /// <summary>
        /// A death: marks the model down from its first frame and drops any action or death trigger while it lies,
        /// so none of them fires late, after the revive. Writes only on a change, to keep the parameter log clean.
        /// </summary>
        public Sketch Down()
        {
            clip.Curve(static (a, _) =>
            {
                if (!a.GetBool(DownFlag)) a.SetBool(DownFlag, true);
                foreach (var t in staleWhileDown)
                {
                    if (a.IsTriggerSet(t)) a.ResetTrigger(t);
                }
            });
            return this;
        }

        /// <summary>Standing again: the model may act from this state's first frame.</summary>
        public Sketch Up()
        {
            clip.Curve(static (a, _) =>
            {
                if (a.GetBool(DownFlag)) a.SetBool(DownFlag, false);
            });
            return this;
        }

        public AnimationClip Done() => clip.Done();
    }
}
