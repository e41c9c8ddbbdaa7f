using System.Numerics;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// A red minion's brain. It stands until the character comes near, then walks toward it along its own -x, hops
/// when its jump volume says so, attacks when the character is in reach and nothing deadly is in the way, and
/// stands stunned for a while after a touch on its weak point; a rest area stops it for good. The detector
/// volumes only set its flags: every decision is made here, once per physics step.
/// </summary>
public sealed class RedMinionAI : Behaviour
{
    // A freshly placed minion stands at least this long, so it never lunges the moment it appears.
    private const float WakeSeconds = 2f;

    // ---- configured ----------------------------------------------------------------------------------

    public Smanager? Smanager;
    public AudioSource? Arc;
    public Body? rb;
    public Animator? anim;
    public float attackDuration;
    public float walkspeed;
    public float jumpForce;
    public float gravityMultyplier;
    public int attackRate;
    public float disStart;
    public float stunDuration;
    public bool canWalk;

    // ---- found on begin ------------------------------------------------------------------------------

    public Transform? player;

    // ---- flags the detectors and the brain share -----------------------------------------------------

    public bool attacking;
    public bool attackDetect;
    public int hasSpace = 1;
    public bool hasSpaceFront;
    public bool needJump;
    public float disDetect;
    public bool isStun;
    public bool rest;

    // ---- own state -----------------------------------------------------------------------------------

    // One timer for two phases: the waking wait, then each attack.
    internal float attackTime;
    internal float speed;
    internal int rate;
    internal bool awake = true;
    internal float stunTime;
    // 2 while the current stun has shown itself, 1 once a stun is over.
    internal int stun;

    protected override void OnBegin()
    {
        player = FindWithTag(Tags.Koril)?.Transform;
        if (player == null) Report("player", "no object tagged \"Koril\"; it never stops waiting for the character");
    }

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;

        // 1. Stun: stand still until it wears off. A resting minion never recovers.
        if (isStun && !rest)
        {
            stunTime += dt;
            speed = 0f;
            if (stun != 2)
            {
                SetTrigger(MinionParameters.Stun);
                stun = 2;
            }

            if (stunTime > stunDuration)
            {
                isStun = false;
                stunTime = 0f;
                stun = 1;
                speed = walkspeed;
            }
        }

        // 2. Waking: stand and wait until some time has passed and the character is close.
        if (awake && !rest)
        {
            speed = 0f;
            attackTime += dt;
            if (player != null)
            {
                disDetect = Vector3.Distance(Transform.Position, player.Position);
                if (attackTime > WakeSeconds && disDetect < disStart)
                {
                    SetBool(MinionParameters.Walk, true);
                    attackTime = 0f;
                    awake = false;
                    speed = walkspeed;
                }
            }
            else
            {
                Report("player", "no object tagged \"Koril\"; it never stops waiting for the character");
            }
        }

        // 3. Walking. The footsteps sound only while it really moves, not while it waits or is stunned.
        if (canWalk && !rest)
        {
            var step = speed * dt;
            if (step != 0f) Transform.Position += Transform.Right * -step;
            SetArc(step != 0f);
        }
        else
        {
            SetArc(false);
        }

        // 4. Jump, as handed over by the jump volume.
        if (needJump && !rest)
        {
            if (rb != null) rb.AddImpulse(new Vector3(0f, jumpForce, 0f));
            else Report("rb", "no rb; its jumps and extra gravity are skipped");
            PlaySound(SoundNames.MinionJump);
            needJump = false;
        }

        // 5. Extra gravity, resting or not, so hops come down quickly.
        if (rb != null) rb.AddForce(new Vector3(0f, -jumpForce * gravityMultyplier, 0f));
        else Report("rb", "no rb; its jumps and extra gravity are skipped");

        // 6. Attack decision: a draw each step while the character is in reach and the space is clear.
        if (attackDetect && hasSpaceFront && hasSpace == 1)
        {
            rate = Random.Range(1, attackRate);
            if (rate == 1)
            {
                attacking = true;
                SetTrigger(MinionParameters.Attack);
                attackDetect = false;
                hasSpace = 0;
                PlaySound(SoundNames.MinionAttack);
            }
        }

        // 7. Attack in progress: it stands until the attack is over, then may walk again.
        if (attacking)
        {
            attackTime += dt;
            canWalk = false;
            if (attackTime >= attackDuration)
            {
                attacking = false;
                attackTime = 0f;
                canWalk = true;
                hasSpace = 1;
            }
        }
    }

    // ---- operations ----------------------------------------------------------------------------------

    private void SetArc(bool on)
    {
        if (Arc != null) Arc.Enabled = on;
        else Report("Arc", "no Arc; its footsteps are silent");
    }

    private void SetTrigger(string name)
    {
        if (anim != null) anim.SetTrigger(name);
        else Report("anim", "no anim; its animations are skipped");
    }

    private void SetBool(string name, bool value)
    {
        if (anim != null) anim.SetBool(name, value);
        else Report("anim", "no anim; its animations are skipped");
    }

    private void PlaySound(string name)
    {
        if (Smanager != null) Smanager.PlaySound(name);
        else Report("Smanager", $"no Smanager; \"{name}\" and its other effects are silent");
    }

    private void Report(string what, string message) => WarnOnce(what, $"RedMinionAI on '{Object.Name}': {message}.");
}
