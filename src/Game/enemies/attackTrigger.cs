using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>An attack zone that makes the ogre's body solid, so the blow can land.</summary>
public sealed class attackTrigger : Behaviour
{
    public BoxCollider? thecol;
    public SceneObject? red;
    public string atk = "";
    public Animator? anim;

    protected override void OnBegin()
    {
        // The body's own collider; one set on the zone is kept only when the body has none.
        var found = red?.GetComponent<BoxCollider>();
        if (found != null) thecol = found;
        if (thecol == null) Report("thecol", red == null ? "red is not set; the attack leaves the body as it is" : $"'{red.Name}' has no BoxCollider; the attack leaves the body as it is");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;
        if (anim != null) anim.SetTrigger(atk);
        else Report("anim", "anim is not set; the attack is not animated");
        if (thecol != null) thecol.Enabled = true;
    }

    private void Report(string what, string message) => WarnOnce(what, $"attackTrigger on '{Object.Name}': {message}.");
}
