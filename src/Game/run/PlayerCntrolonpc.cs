using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// The keyboard character for desktop play: walks along its own x axis with "Vertical", jumps with Space and
/// changes lane with "Horizontal", in the same three lanes as the run-mode character. No dash, throw, death or touch.
/// </summary>
public sealed class PlayerCntrolonpc : Behaviour
{
    // ---- configured ----------------------------------------------------------------------------------

    public float speed = 10f;
    public float jumpForce = 10f;
    public float gravityMultyplier = 2f;
    public float checkRadius = 1f;
    public int whatIsGround;

    // ---- found on begin ------------------------------------------------------------------------------

    public Animator? anim;
    public Body? rb;
    public SphereCollider? groundCheck;

    // ---- state ---------------------------------------------------------------------------------------

    public int standingPos = 2;
    public float value;

    // Every step of a frame sees that frame's presses, and a frame may run no step at all. A press is taken by the
    // first step of its frame, or kept for the next step, so each press acts exactly once.
    private long takenFrame = -1;
    private bool jumpKept;
    private List<int> lanesKept = new();

    protected override void OnBegin()
    {
        anim = Find("Koril")?.GetComponent<Animator>();
        rb = Object.GetComponent<Body>();
        groundCheck = Object.GetComponent<SphereCollider>();
        if (anim == null) Report("anim", "no object named \"Koril\" with an Animator; the character's animations are skipped");
        if (rb == null) Report("rb", "no Body on the character; jumps and extra gravity are skipped");
        if (groundCheck == null) Report("groundCheck", "no SphereCollider on the character; it never counts as grounded");
    }

    protected override void OnFrame()
    {
        // This frame ran no step: keep its presses for the next one. A frozen game keeps nothing.
        if (takenFrame == Time.FrameCount) return;
        if (Time.Scale <= 0f)
        {
            jumpKept = false;
            lanesKept.Clear();
            return;
        }

        if (Input.GetKeyDown(Key.Space)) jumpKept = true;
        if (HorizontalPress() is var side and not 0) lanesKept.Add(side);
    }

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;

        // The placement trails the lane by one step, so a lane change is visible as a slide.
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, value);

        // Walking backwards is still running, as far as the model is concerned.
        if (Input.GetButton("Vertical"))
        {
            Transform.Position += Transform.Right * (Input.GetAxis("Vertical") * dt * speed);
            anim?.SetBool(CharacterParameters.isRunning, true);
        }
        else
        {
            anim?.SetBool(CharacterParameters.isRunning, false);
        }

        var jumpPressed = false;
        if (takenFrame != Time.FrameCount)
        {
            takenFrame = Time.FrameCount;
            jumpPressed = jumpKept || Input.GetKeyDown(Key.Space);
            jumpKept = false;
            if (HorizontalPress() is var side and not 0) lanesKept.Add(side);
        }

        if (jumpPressed && isGrounded())
        {
            anim?.SetTrigger(CharacterParameters.isJumping);
            rb?.AddImpulse(new Vector3(0f, jumpForce, 0f));
        }

        // Fall faster than plain gravity, so jumps feel snappy.
        if (!isGrounded()) rb?.AddForce(new Vector3(0f, -jumpForce * gravityMultyplier, 0f));

        foreach (var side in lanesKept) ChangeLane(side);
        lanesKept.Clear();
        StepTowardLane();
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>True when the ground layers overlap a capsule from the ground sphere's centre down to its bottom.</summary>
    internal bool isGrounded() => LaneRules.Grounded(W.Physics, groundCheck, checkRadius, whatIsGround);

    // +1 for a right press, -1 for a left one, 0 when "Horizontal" did not go down this frame. The raw axis is the
    // key as pressed; the smoothed one may still be 0 in the press frame.
    private int HorizontalPress()
    {
        if (!Input.GetButtonDown("Horizontal")) return 0;
        return MathF.Sign(Input.GetAxisRaw("Horizontal"));
    }

    // The right key leads to the next lower lane number, as a rightward swipe does.
    private void ChangeLane(int side)
    {
        if (side > 0 && standingPos != 1)
        {
            standingPos--;
            anim?.SetTrigger(CharacterParameters.isFlipLeft);
        }
        else if (side < 0 && standingPos != 3)
        {
            standingPos++;
            anim?.SetTrigger(CharacterParameters.isFlipRight);
        }
    }

    private void StepTowardLane() => value = LaneRules.StepToward(standingPos, value);

    private void Report(string what, string message) => WarnOnce(what, $"PlayerCntrolonpc on '{Object.Name}': {message}.");
}
