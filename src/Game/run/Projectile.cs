using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Run;

/// <summary>A thrown shuriken: flies along one of its own axes and is removed half a second after it first enters a trigger.</summary>
public sealed class Projectile : Behaviour
{
    // How long a shuriken goes on flying through whatever it entered.
    private const float AfterHitSeconds = 0.5f;

    public float shootSpeed = 60f;
    public bool right;
    public bool left;
    public bool front;
    public bool back;

    /// <summary>Seconds after which a shuriken that never hit anything is removed (0: never), so a long run does not pile them up.</summary>
    public float maxLifetime;

    public Body? rb;

    // When it was thrown, and whether it has hit something: a hit has its own half second, which the cap must not cut.
    private double thrownAt;
    private bool hit;

    protected override void OnBegin()
    {
        thrownAt = Time.ElapsedPrecise;
        rb = Object.GetComponent<Body>();
        if (rb == null)
        {
            Log.Warning($"Projectile on '{Object.Name}': no Body; the shuriken does not fly.");
            return;
        }

        // Each flag that is set overwrites the one before: the last of right, left, front, back wins.
        if (right) rb.Velocity = Transform.Right * shootSpeed;
        if (left) rb.Velocity = Transform.Right * shootSpeed * -1f;
        if (front) rb.Velocity = Transform.Forward * shootSpeed;
        if (back) rb.Velocity = Transform.Forward * shootSpeed * -1f;
    }

    protected override void OnFrame()
    {
        if (!hit && maxLifetime > 0f && Time.ElapsedPrecise - thrownAt >= maxLifetime) Destroy(Object);
    }

    // Whatever it entered, it keeps flying a moment; a later trigger does not put the removal off.
    protected override void OnTriggerEnter(Collider other)
    {
        hit = true;
        Destroy(Object, AfterHitSeconds);
    }
}
