using System.Numerics;
using Koril.Game.Persistence;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// The character in the run scenes: reads swipes and taps, runs it forward in one of three lanes, jumps, dashes,
/// throws shuriken, regenerates the orbs that pay for dashes and throws, and handles death, revive and the
/// new-highscore banner.
/// </summary>
public sealed class PlayerController : Behaviour
{
    // Layer of the deadly obstacles; the character (layer 0) passes through them while dead or freshly revived.
    private const int CharacterLayer = 0;
    private const int DeadlyLayer = 10;

    private const float LiftSpeed = 20f;
    // Held as a double against the float total: at 0.02 s steps the 15th total falls just short, so a lift is 16 steps.
    private const double LiftSeconds = 0.3;
    private const float DeathGravity = 20f;
    private const float InvincibleSeconds = 2f;

    // How fast a dash's extra speed falls, in units per second per second.
    internal const float DashDecay = 900f;

    public static PlayerController? Instance;

    // ---- configured ----------------------------------------------------------------------------------

    public Smanager? Smanager;
    public int levelIndex;
    public SceneObject? generator;
    public SceneObject? target;
    public SceneObject? destroyer;
    public SceneObject? target3;
    public SceneObject? Proj;
    public Transform? shootPos;
    public Animator? newHigh;
    public float speed = 40f;
    public float jumpForce = 10f;
    public float gravityMultyplier = 2f;
    public float checkRadius = 1f;
    public int whatIsGround;
    public float screenSen = 30f;
    public float speedDash = 90f;
    public int manaRegen = 10;
    public int manaMax = 3;
    public int shurikenRegen = 10;
    public int shurikenMax = 3;
    public bool tutorialMode;
    public bool canJump = true;
    public bool canDash = true;
    public bool canSwipeL = true;
    public bool canSwipeR = true;
    public bool canShoot = true;

    /// <summary>Optional: tells the player a dash or throw has nothing to pay with yet.</summary>
    public NotReadyCue? notReady;

    // ---- found on begin ------------------------------------------------------------------------------

    public Animator? anim;
    public Body? rb;
    public SphereCollider? groundCheck;

    // ---- run state -----------------------------------------------------------------------------------

    public int standingPos = 2;
    public float value;
    public Vector2 fp;
    public Vector2 lp;
    public Vector2 currentSwipe;
    public bool isDashing;
    public float Dashspeed;
    public int manaOrb;
    public float manaGain;
    public int shurikenOrb;
    public float shurikenGain;
    public bool isJumping;
    public float jumpDuration;
    public bool isDead;

    /// <summary>Deaths in this run (a revive lets a run die more than once).</summary>
    public int deaths;

    /// <summary>The name of what ended the run last (empty while alive): for the balance report.</summary>
    public string killedBy = "";
    public bool revive;
    public int reviveTime = 1;
    public bool Invincible;
    public float reviveInvi;
    public bool SoundPlay;
    public bool left;
    public bool right;

    // The scene's run speed and gravity as the run began: revive and the end of a lift bring these back.
    private float runSpeed;
    private float runGravity;

    protected override void OnBegin()
    {
        // A scene starts with the deadly layer solid for the character.
        W.Physics.SetLayerCollision(CharacterLayer, DeadlyLayer, true);
        Instance = this;
        runSpeed = speed;
        runGravity = gravityMultyplier;
        anim = Find("Koril")?.GetComponent<Animator>();
        rb = Object.GetComponent<Body>();
        groundCheck = Object.GetComponent<SphereCollider>();
        if (anim == null) Report("anim", "no object named \"Koril\" with an Animator; the character's animations are skipped");
        if (rb == null) Report("rb", "no Body on the character; jumps and extra gravity are skipped");
        if (groundCheck == null) Report("groundCheck", "no SphereCollider on the character; it never counts as grounded");

        // The displays show as many slots as there are orbs.
        if (ManaSystem.Instance is { } mana) mana.manaAmount = manaMax;
        else Report("ManaSystem", "no ManaSystem in the scene; mana orbs are not shown");
        if (ShurikenSystem.Instance is { } shuriken) shuriken.shurikenAmount = shurikenMax;
        else Report("ShurikenSystem", "no ShurikenSystem in the scene; shuriken are not shown");
    }

    protected override void OnFrame()
    {
        // Gestures only while alive, and while time runs unless a tutorial freezes it on purpose.
        if (Input.TouchCount > 0 && !isDead && (Time.Scale > 0f || tutorialMode))
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) fp = touch.Position;
            if (touch.Phase == TouchPhase.Ended) Swipe(touch.Position);
        }

        RegenerateMana();
        RegenerateShuriken();

        // A granted revive brings the run back once.
        if (revive && reviveTime >= 1)
        {
            anim?.SetTrigger(CharacterParameters.Revive);
            target?.SetActive(false);
            destroyer?.SetActive(true);
            speed = runSpeed;
            isDead = false;
            generator?.SetActive(true);
            W.Physics.SetLayerCollision(CharacterLayer, DeadlyLayer, false);
            gravityMultyplier = runGravity;
            Invincible = true;
            reviveTime--;
        }

        // The revive's grace period.
        if (Invincible)
        {
            target3?.SetActive(true);
            if (revive)
            {
                if (groundCheck != null) groundCheck.Enabled = true;
                if (rb != null) rb.IsKinematic = false;
                reviveInvi += Time.FrameDelta;
                if (reviveInvi > InvincibleSeconds)
                {
                    Invincible = false;
                    W.Physics.SetLayerCollision(CharacterLayer, DeadlyLayer, true);
                    target3?.SetActive(false);
                }
            }
        }

        // Dead characters stay put, and the banner says whether the score reached the highscore.
        if (isDead)
        {
            W.Physics.SetLayerCollision(CharacterLayer, DeadlyLayer, false);
            speed = 0f;
            ShowNewHigh();
        }
    }

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;

        // A "Stun" launch lifts the character a whole unit a step, without extra gravity.
        if (isJumping)
        {
            gravityMultyplier = 0f;
            Transform.Position += Vector3.UnitY;
            jumpDuration += dt;
            if (jumpDuration > LiftSeconds)
            {
                isJumping = false;
                jumpDuration = 0f;
                speed = runSpeed;
                gravityMultyplier = runGravity;
            }
        }

        Transform.Position += Transform.Right * (dt * speed);

        // Fall faster than plain gravity, so jumps feel snappy.
        if (!isGrounded() && rb != null) rb.AddForce(new Vector3(0f, -jumpForce * gravityMultyplier, 0f));

        // The placement trails the lane by one step, so a lane change is visible as a slide.
        var position = Transform.Position;
        var placed = new Vector3(position.X, position.Y, value);
        if ((placed - position).LengthSquared() >= 1e-10f) Transform.Position = placed;
        StepTowardLane();

        // A dash adds speed that falls off linearly.
        if (isDashing && Dashspeed > 0f)
        {
            Transform.Position += Transform.Right * (dt * Dashspeed);
            Dashspeed -= dt * DashDecay;
        }
        else if (Dashspeed <= 0f)
        {
            isDashing = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The three rows are tried in turn; once one kills, the later ones find the character dead.
        var tag = collision.GameObject.Tag;
        if (tag == Tags.Death && !isDead && !Invincible)
        {
            Die(CharacterParameters.Dead, collision.GameObject);
            PlaySound(SoundNames.PlayerDamaged);
        }

        if (tag == Tags.breakableDeath && !isDead && !isDashing && !Invincible)
        {
            Die(CharacterParameters.Dead, collision.GameObject);
            PlaySound(SoundNames.PlayerDamaged);
        }

        if (tag == Tags.Death2 && !isDead && !Invincible)
        {
            Die(CharacterParameters.Dead2, collision.GameObject);
            gravityMultyplier += DeathGravity;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == Tags.Death3 && !isDead && !Invincible)
        {
            Die(CharacterParameters.Dead3, other.Object);
            gravityMultyplier += DeathGravity;
            PlaySound(SoundNames.PlayerDamaged);
        }

        // A launch pad works even on a freshly revived character.
        if (tag == Tags.Stun && !isDead)
        {
            isJumping = true;
            speed = LiftSpeed;
            anim?.SetTrigger(CharacterParameters.isJumping);
            PlaySound(SoundNames.KorilJump);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>True when the ground layers overlap a capsule from the ground sphere's centre down to its bottom.</summary>
    internal bool isGrounded() => LaneRules.Grounded(W.Physics, groundCheck, checkRadius, whatIsGround);

    /// <summary>Starts a dash if none is under way and a mana orb pays for it; without one, says it is not ready.</summary>
    internal void abilityDash()
    {
        if (isDashing) return;
        if (manaOrb < 1)
        {
            notReady?.Dash();
            return;
        }

        manaOrb--;
        anim?.SetTrigger(CharacterParameters.isDash);
        isDashing = true;
        Dashspeed = speedDash;
        PlaySound(SoundNames.Dash);
    }

    // One finished touch.
    private void Swipe(Vector2 position)
    {
        if (ColorChanger.instance is { } colours) colours.Cycle();
        else Report("ColorChanger", "no ColorChanger in the scene; touches do not cycle the colour");

        lp = position;
        currentSwipe = lp - fp;
        switch (SwipeRules.Classify(currentSwipe, screenSen, isGrounded(), isDashing, standingPos,
                    canJump, canDash, canSwipeL, canSwipeR, canShoot))
        {
            case SwipeRules.Move.Jump:
                anim?.SetTrigger(CharacterParameters.isJumping);
                rb?.AddImpulse(new Vector3(0f, jumpForce, 0f));
                PlaySound(SoundNames.KorilJump);
                break;
            case SwipeRules.Move.Dash:
                // Spent even when there is no mana to dash with.
                abilityDash();
                break;
            case SwipeRules.Move.Lower:
                standingPos--;
                anim?.SetTrigger(CharacterParameters.isFlipLeft);
                PlaySound(SoundNames.KorilSideDash);
                break;
            case SwipeRules.Move.Higher:
                standingPos++;
                anim?.SetTrigger(CharacterParameters.isFlipRight);
                PlaySound(SoundNames.KorilSideDash);
                break;
            case SwipeRules.Move.Throw:
                // An empty row is said out loud rather than swallowing the tap.
                if (shurikenOrb < 1)
                {
                    notReady?.Throw();
                    return;
                }

                shurikenOrb--;
                Throw();
                PlaySound(SoundNames.Shoot);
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

    // Mana fills a fraction per second; the excess over a whole orb is dropped.
    private void RegenerateMana()
    {
        SwipeRules.Regenerate(ref manaOrb, ref manaGain, manaMax, manaRegen, Time.FrameDelta);

        if (ManaSystem.Instance is not { } display)
        {
            Report("ManaSystem", "no ManaSystem in the scene; mana orbs are not shown");
            return;
        }

        if (display.mana == manaOrb) return;
        display.mana = manaOrb;
        display.CheckMana();
    }

    // The same for shuriken.
    private void RegenerateShuriken()
    {
        SwipeRules.Regenerate(ref shurikenOrb, ref shurikenGain, shurikenMax, shurikenRegen, Time.FrameDelta);

        if (ShurikenSystem.Instance is not { } display)
        {
            Report("ShurikenSystem", "no ShurikenSystem in the scene; shuriken are not shown");
            return;
        }

        if (display.shuriken == shurikenOrb) return;
        display.shuriken = shurikenOrb;
        display.CheckShuriken();
    }

    private void ShowNewHigh()
    {
        if (Score.Instance is not { } score)
        {
            Report("Score", "no Score in the scene; the new-highscore banner is skipped");
            return;
        }

        var high = 0;
        if (GameInfoKoril.Instance is not { } record)
        {
            Report("GameInfoKoril", "no progress record; the highscore counts as 0");
        }
        else if (levelIndex < 0 || levelIndex >= record.theHigh.Length)
        {
            Report("levelIndex", $"levelIndex {levelIndex} is outside the highscores; the highscore counts as 0");
        }
        else
        {
            high = record.theHigh[levelIndex];
        }

        if (newHigh == null) Report("newHigh", "no new-highscore banner; it is not shown");
        if (score.score < high)
        {
            newHigh?.SetBool(HudParameters.Enable, false);
            return;
        }

        // An equal score counts: the player matched their best.
        newHigh?.SetBool(HudParameters.Enable, true);
        if (SoundPlay) return;
        PlaySound(SoundNames.NewHigh);
        SoundPlay = true;
    }

    private void Die(string trigger, SceneObject killer)
    {
        killedBy = killer.Name;
        SoundPlay = false;
        anim?.SetTrigger(trigger);
        target?.SetActive(true);
        destroyer?.SetActive(false);
        speed = 0f;
        isDead = true;
        deaths++;
        generator?.SetActive(false);
        isDashing = false;
        Dashspeed = 0f;
        if (target == null || destroyer == null || generator == null)
            Report("deathScreen", "the end-of-run screen, track clearer or generator is not set; the ones missing are skipped");
    }

    private void StepTowardLane() => value = LaneRules.StepToward(standingPos, value);

    private void PlaySound(string name)
    {
        if (Smanager != null) Smanager.PlaySound(name);
        else Report("Smanager", $"no Smanager set; \"{name}\" and later effects are silent");
    }

    // A missing reference is told once, not every frame.
    private void Report(string what, string message) => WarnOnce(what, $"PlayerController on '{Object.Name}': {message}.");
}
