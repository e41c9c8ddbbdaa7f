using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// The minion's feet ahead: a "Jumper" spot always makes it hop, a "Jumper1.5" spot only when a draw says so.
/// The hop leaves a moment after the spot is met, and spots met soon after a hop are ignored.
/// </summary>
public sealed class RedMinionJumpDetect : Behaviour
{
    // The hop leaves this long after its spot is met...
    private const float HandOverSeconds = 0.3f;

    // ...and no new spot counts until this long after the last hop or spot.
    private const float RefuseSeconds = 1f;

    // A sure spot is a high hop, an optional one a lower hop.
    private const float JumperForce = 150f;
    private const float OptionalJumperForce = 100f;

    public RedMinionAI? Instance;
    public bool jump;
    public float canJump = 1f;
    public int targetRATE;

    internal int rate;

    protected override void OnStep()
    {
        if (jump && canJump > HandOverSeconds)
        {
            if (Instance != null) Instance.needJump = true;
            else Report("no Instance; its hops are not handed to any minion");
            jump = false;
            canJump = 0f;
        }
        else
        {
            canJump += Time.FixedDelta;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == Tags.Jumper && canJump > RefuseSeconds) Arm(JumperForce);

        if (tag == Tags.Jumper1_5 && canJump > RefuseSeconds)
        {
            // A failed draw leaves the counter alone, so the next optional spot gets its own draw.
            rate = Random.Range(1, targetRATE);
            if (rate == 1) Arm(OptionalJumperForce);
        }
    }

    // ---- operations ----------------------------------------------------------------------------------

    private void Arm(float force)
    {
        if (Instance != null) Instance.jumpForce = force;
        else Report("no Instance; its hops are not handed to any minion");
        jump = true;
        canJump = 0f;
    }

    private void Report(string message) => WarnOnce("Instance", $"RedMinionJumpDetect on '{Object.Name}': {message}.");
}
