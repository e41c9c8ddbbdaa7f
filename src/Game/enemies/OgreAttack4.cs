using Koril.Platform.Physics;

namespace Koril.Game.Enemies;

/// <summary>
/// A surprise charge: one entry in four makes the ogre charge along the heading it already has; after
/// <see cref="LockingCharge.charge"/> seconds the heading locks.
/// </summary>
public sealed class OgreAttack4 : LockingCharge
{
    private int Rate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;

        // Every entry draws, also after a charge: the ogre may charge again, the timer runs on.
        Rate = Random.Range(0, 4);
        if (Rate == 1) Fire();
    }
}
