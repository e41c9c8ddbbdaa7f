using System.Numerics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Travels forward along its own x axis at a speed that grows to a cap, dropping clones of <see cref="obj"/>
/// where it is: on a clock, every <see cref="range"/> units travelled, or both (one step may then drop two).
/// </summary>
public sealed class MovingGenerate : Behaviour
{
    public SceneObject? obj;
    public float rx, ry, rz;
    public float moveSpeed;
    public float moveSpeedMax;
    public float reductionRate;
    public bool onCooldown;
    public float delay = 5f;
    public float time = 5f;
    public float cooldown;
    public bool onDistance;
    public float range;

    /// <summary>With a player set, it waits (neither moves nor drops) while more than <see cref="maxLead"/> ahead of
    /// it: a run slower than the dropper on average would otherwise leave ever more drops waiting ahead.</summary>
    public Transform? player;
    public float maxLead;

    // ---- set by the behaviour --------------------------------------------------------------------------

    public float distanceTravelled;

    // Starts at the origin: the first step counts the whole way from there, which can drop a clone at once.
    public Vector3 lastPosition;

    protected override void OnStep()
    {
        var dt = Time.FixedDelta;
        if (player != null && maxLead > 0f && Transform.Position.X - player.Position.X > maxLead) return;

        // 1. speed up, 2. move, 3. drop on the clock, 4. drop by distance.
        if (moveSpeed < moveSpeedMax) moveSpeed += reductionRate * dt;
        Transform.Position += Transform.Right * (moveSpeed * dt);

        if (onCooldown)
        {
            delay += dt;
            if (delay >= time)
            {
                time = delay + cooldown;
                Drop();
            }
        }

        if (onDistance)
        {
            var here = Transform.Position;
            distanceTravelled += Vector3.Distance(lastPosition, here);
            lastPosition = here;
            if (distanceTravelled >= range)
            {
                Drop();
                distanceTravelled = 0f;
            }
        }
    }

    private void Drop()
    {
        if (obj == null)
        {
            WarnOnce("obj", $"MovingGenerate on '{Object.Name}': obj is not set; nothing is dropped.");
            return;
        }

        Clone(obj, Transform.Position, MathEx.FromEulerDegrees(rx, ry, rz));
    }
}
