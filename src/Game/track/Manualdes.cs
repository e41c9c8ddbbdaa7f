using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Removes a placed piece when something with one of five tags touches it, each tag behind its own flag.
/// A "Slash" that enters leaves <see cref="slashedObj"/> where the piece stood.
/// </summary>
public sealed class Manualdes : Behaviour
{
    public bool destroyOnDestroyer;
    public bool destroyOnAttackRange;
    public bool destroyOnGround;
    public bool destroyOnSlash;
    public bool destroyOnDeath3;
    public SceneObject? slashedObj;

    // Removal waits for the end of the frame; until then more contacts can arrive (two slashes in one step,
    // further steps of the same frame), and a piece that is already gone must not leave a second remnant.
    private bool removed;

    protected override void OnTriggerEnter(Collider other) => Touched(other.Object.Tag, slashes: true);

    protected override void OnTriggerStay(Collider other) => Touched(other.Object.Tag, slashes: false);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject.Tag, slashes: false);

    private void Touched(string tag, bool slashes)
    {
        if (removed) return;
        if (destroyOnDestroyer && tag == Tags.Destroyer) Remove();
        if (destroyOnAttackRange && tag == Tags.AttackRange) Remove();
        if (destroyOnGround && tag == Tags.Ground) Remove();
        if (slashes && destroyOnSlash && tag == Tags.Slash)
        {
            Remove();
            LeaveRemnant();
        }

        if (destroyOnDeath3 && tag == Tags.Death3) Remove();
    }

    private void Remove()
    {
        removed = true;
        Destroy(Object);
    }

    private void LeaveRemnant()
    {
        if (slashedObj == null)
        {
            WarnOnce("slashedObj", "Manualdes on '" + Object.Name + "': destroyOnSlash is set but slashedObj is not; the piece goes without a remnant.");
            return;
        }

        Clone(slashedObj, Transform.Position, slashedObj.Transform.Rotation);
    }
}
