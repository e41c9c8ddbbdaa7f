using System.Numerics;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>
/// A small keyboard-driven body: walks along its own x axis with "Vertical" and jumps with Space. No lanes, no
/// animation.
/// </summary>
public sealed class targetControll : Behaviour
{
    // ---- configured ----------------------------------------------------------------------------------

    public float speed = 10f;
    public float jumpForce = 10f;
    public float gravityMultyplier = 2f;
    public float checkRadius = 1f;
    public int whatIsGround;

    // ---- found on begin ------------------------------------------------------------------------------

    public Body? rb;
    public SphereCollider? groundCheck;

    private readonly StepPress jump = new();

    protected override void OnBegin()
    {
        rb = Object.GetComponent<Body>();
        groundCheck = Object.GetComponent<SphereCollider>();
        if (rb == null) WarnOnce("rb", $"targetControll on '{Object.Name}': no Body; jumps and extra gravity are skipped.");
        if (groundCheck == null)
            WarnOnce("groundCheck", $"targetControll on '{Object.Name}': no SphereCollider; it never counts as grounded.");
    }

    protected override void OnFrame() => jump.Frame(Time, Input.GetKeyDown(Key.Space));

    protected override void OnStep()
    {
        if (Input.GetButton("Vertical"))
            Transform.Position += Transform.Right * (Input.GetAxis("Vertical") * Time.FixedDelta * speed);

        if (jump.Take(Time, Input.GetKeyDown(Key.Space)) && isGrounded()) rb?.AddImpulse(new Vector3(0f, jumpForce, 0f));

        // Fall faster than plain gravity, so jumps feel snappy.
        if (!isGrounded()) rb?.AddForce(new Vector3(0f, -jumpForce * gravityMultyplier, 0f));
    }

    /// <summary>True when the ground layers overlap a capsule from the ground sphere's centre down to its bottom.</summary>
    internal bool isGrounded() => LaneRules.Grounded(W.Physics, groundCheck, checkRadius, whatIsGround);
}
