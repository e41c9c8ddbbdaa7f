using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>An attack zone that also turns the ogre to face the character again.</summary>
public sealed class Attack2 : Behaviour
{
    public lookAt? look;
    public SceneObject? red;
    public string atk = "";
    public Animator? anim;

    protected override void OnBegin()
    {
        // The body's own facing; one set on the zone is kept only when the body has none.
        var found = red?.GetComponent<lookAt>();
        if (found != null) look = found;
        if (look == null) Report("look", red == null ? "red is not set; the ogre does not turn" : $"'{red.Name}' has no lookAt; the ogre does not turn");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;
        if (anim != null) anim.SetTrigger(atk);
        else Report("anim", "anim is not set; the attack is not animated");
        if (look != null) look.Enabled = true;
    }

    private void Report(string what, string message) => WarnOnce(what, $"Attack2 on '{Object.Name}': {message}.");
}
