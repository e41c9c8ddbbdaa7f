using Koril.Platform.Physics;

namespace Koril.Game.Enemies;

/// <summary>
/// A wind-up zone: the first time the character lingers inside, the ogre turns to face it and charges; after
/// <see cref="LockingCharge.charge"/> seconds the heading locks so the character can step out of the charge's line.
/// </summary>
public sealed class OgreAttack2 : LockingCharge
{
    protected override void OnTriggerStay(Collider other)
    {
        // Once in the zone's life, however long the character stays.
        if (Charging || other.Object.Tag != Tags.Player) return;
        Fire();
        if (look != null) look.Enabled = true;
    }
}
