using System.Globalization;
using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// The plainer character of the second mode: the same swipes, lanes, jump, dash and mana as the run-mode character,
/// but no gates, tutorial, sounds, shuriken stock, launch, revive or banner. Its first deadly contact ends the run
/// for good: the generators and the track clearer are destroyed, not switched off.
/// </summary>
public sealed class playerSystem : Behaviour
{
    private const float Death2Gravity = 200f;

    /// <summary>Below this the character has left the track: nothing would ever stop the fall, and the score counts distance.</summary>
    public const float FallenDepth = -12f;
    public const string FellName = "Fall";

    // ---- configured ----------------------------------------------------------------------------------

    public SceneObject? generator;
    public SceneObject? target;
    public SceneObject? destroyer;
    public SceneObject? Proj;
    public Transform? shootPos;
    public float speed = 40f;
    public float jumpForce = 10f;
    public float gravityMultyplier = 2f;
    public float checkRadius = 1f;
    public int whatIsGround;
    public float screenSen = 30f;
    public float speedDash = 90f;
    public int manaRegen = 10;

    // ---- found on begin ------------------------------------------------------------------------------

    public Animator? anim;
    public Body? rb;
    public SphereCollider? groundCheck;
    public int manaMax;

    // ---- state ---------------------------------------------------------------------------------------

    public int standingPos = 2;
    public float value;
    public Vector2 fp;
    public Vector2 lp;
    public Vector2 currentSwipe;
    public bool isDashing;
    public float Dashspeed;
    public int manaOrb;
    public float manaGain;
    public bool isDead;

    /// <summary>Deaths in this run: one, since this character has no revive.</summary>
    public int deaths;

    /// <summary>The name of what ended the run last (empty while alive): for the balance report.</summary>
    public string killedBy = "";

    protected override void OnBegin()
    {
        // The display's slot count is scene data here; the character takes it as its own maximum.
        if (ManaSystem.Instance is { } mana) manaMax = mana.manaAmount;
        else Report("ManaSystem", "no ManaSystem in the scene; no mana orbs, so no dashes");
        anim = Find("Koril")?.GetComponent<Animator>();
        rb = Object.GetComponent<Body>();
        groundCheck = Object.GetComponent<SphereCollider>();
        if (anim == null) Report("anim", "no object named \"Koril\" with an Animator; the character's animations are skipped");
        if (rb == null) Report("rb", "no Body on the character; jumps and extra gravity are skipped");
        if (groundCheck == null) Report("groundCheck", "no SphereCollider on the character; it never counts as grounded");
    }

    protected override void OnFrame()
    {
        // Gestures while alive, whatever the time scale.
        if (Input.TouchCount > 0 && !isDead)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) fp = touch.Position;
            if (touch.Phase == TouchPhase.Ended) Swipe(touch.Position);
        }

        SwipeRules.Regenerate(ref manaOrb, ref manaGain, manaMax, manaRegen, Time.FrameDelta);

        // The count follows every frame; the icons change only when something else asks for a redraw.
        if (ManaSystem.Instance is { } display) display.mana = manaOrb;
    }

    protected override void OnStep()
    {
        if (!isDead && Transform.Position.Y < FallenDepth)
        {
            // Off the track the run ends where the character left it, rather than falling, and scoring, for ever.
            Die(CharacterParameters.Dead, FellName);
            if (rb != null)
            {
                rb.Velocity = Vector3.Zero;
                rb.IsKinematic = true;
            }

            return;
        }

        var dt = Time.FixedDelta;
        Transform.Position += Transform.Right * (dt * speed);

        // Fall faster than plain gravity, so jumps feel snappy.
        if (!isGrounded() && rb != null) rb.AddForce(new Vector3(0f, -jumpForce * gravityMultyplier, 0f));

        // The placement trails the lane by one step, so a lane change is visible as a slide.
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, value);
        value = LaneRules.StepToward(standingPos, value);

        // A dash adds speed that falls off linearly.
        if (isDashing && Dashspeed > 0f)
        {
            Transform.Position += Transform.Right * (dt * Dashspeed);
            Dashspeed -= dt * PlayerController.DashDecay;
        }
        else
        {
            isDashing = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isDead) return;
        var tag = collision.GameObject.Tag;
        if (tag == Tags.Death)
        {
            Die(CharacterParameters.Dead, collision.GameObject);
        }
        else if (tag == Tags.Death2)
        {
            Die(CharacterParameters.Dead2, collision.GameObject);
            gravityMultyplier += Death2Gravity;
        }
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>True when the ground layers overlap a capsule from the ground sphere's centre down to its bottom.</summary>
    internal bool isGrounded() => LaneRules.Grounded(W.Physics, groundCheck, checkRadius, whatIsGround);

    /// <summary>Starts a dash if none is under way and a mana orb pays for it.</summary>
    internal void abilityDash()
    {
        if (isDashing || manaOrb < 1) return;
        manaOrb--;
        anim?.SetTrigger(CharacterParameters.isDash);
        isDashing = true;
        Dashspeed = speedDash;
    }

    // One finished touch, read as the run-mode character reads it, with every gate open.
    private void Swipe(Vector2 position)
    {
        lp = position;
        currentSwipe = lp - fp;
        if (Log.DebugEnabled)
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"playerSystem: swipe ({currentSwipe.X}, {currentSwipe.Y})"));

        switch (SwipeRules.Classify(currentSwipe, screenSen, isGrounded(), isDashing, standingPos))
        {
            case SwipeRules.Move.Jump:
                anim?.SetTrigger(CharacterParameters.isJumping);
                rb?.AddImpulse(new Vector3(0f, jumpForce, 0f));
                break;
            case SwipeRules.Move.Dash:
                // Spent even when there is no mana to dash with.
                abilityDash();
                break;
            case SwipeRules.Move.Lower:
                standingPos--;
                anim?.SetTrigger(CharacterParameters.isFlipLeft);
                break;
            case SwipeRules.Move.Higher:
                standingPos++;
                anim?.SetTrigger(CharacterParameters.isFlipRight);
                break;
            case SwipeRules.Move.Throw:
                // No stock in this mode: every tap throws.
                Throw();
                break;
        }
    }

    private void Throw()
    {
        if (Proj == null || shootPos == null)
        {
            Report("Proj", "no shuriken template or shoot point; the throw shows nothing");
            return;
        }

        Clone(Proj, shootPos.Position, Quaternion.Identity);
    }

    // The dash speed is left as it was: with isDashing false the step no longer moves by it.
    private void Die(string trigger, SceneObject killer) => Die(trigger, killer.Name);

    private void Die(string trigger, string killer)
    {
        killedBy = killer;
        anim?.SetTrigger(trigger);
        target?.SetActive(true);
        if (destroyer != null) Destroy(destroyer);
        speed = 0f;
        isDead = true;
        deaths++;
        if (generator != null) Destroy(generator);
        isDashing = false;
        if (target == null || destroyer == null || generator == null)
            Report("deathScreen", "the end-of-run screen, track clearer or generator is not set; the ones missing are skipped");
    }

    // A missing reference is told once, not every frame.
    private void Report(string what, string message) => WarnOnce(what, $"playerSystem on '{Object.Name}': {message}.");
}
