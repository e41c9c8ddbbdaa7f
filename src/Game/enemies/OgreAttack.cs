using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// A charge zone: when the character comes in, the ogre attacks and its body becomes solid; after <see cref="charge"/>
/// seconds its heading locks, and after <see cref="charge2"/> it turns to face the character again.
/// </summary>
public sealed class OgreAttack : Behaviour
{
    public BoxCollider? thecol;
    public SceneObject? red;
    public string atk = "";
    public Animator? anim;
    public float charge;
    public float charge2;
    public lookAt? look;

    private float time;
    private bool Charging;

    protected override void OnBegin()
    {
        // The body's own collider; one set on the zone is kept only when the body has none.
        var found = red?.GetComponent<BoxCollider>();
        if (found != null) thecol = found;
        if (thecol == null) Report("thecol", red == null ? "red is not set; the attack leaves the body as it is" : $"'{red.Name}' has no BoxCollider; the attack leaves the body as it is");
    }

    protected override void OnStep()
    {
        if (!Charging) return;
        time += Time.FixedDelta;
        if (look == null)
        {
            Report("look", "look is not set; the ogre's heading is never locked");
            return;
        }

        // Exactly on a mark nothing changes: the lock begins after the first and ends after the second.
        if (time > charge && time < charge2) look.Enabled = false;
        if (time > charge2) look.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;

        // A later entry attacks again, but the heading timeline runs once in the zone's life.
        if (anim != null) anim.SetTrigger(atk);
        else Report("anim", "anim is not set; the attack is not animated");
        if (thecol != null) thecol.Enabled = true;
        Charging = true;
    }

    private void Report(string what, string message) => WarnOnce(what, $"OgreAttack on '{Object.Name}': {message}.");
}
