using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// What the ogre's two charging zones share: once a zone has fired (<see cref="Fire"/>), its clock runs, and after
/// <see cref="charge"/> seconds the body's facing is switched off every step, so the charge keeps the heading it had.
/// <see cref="OgreAttack2"/> fires on the character lingering in it, <see cref="OgreAttack4"/> on one entry in four.
/// </summary>
public abstract class LockingCharge : Behaviour
{
    public Smanager? Smanager;
    public lookAt? look;
    public SceneObject? red;
    public string atk = "";
    public Animator? anim;
    public float charge;

    private protected float time;
    private protected bool Charging;

    protected override void OnBegin()
    {
        // The body's own facing; one set on the zone is kept only when the body has none.
        var found = red?.GetComponent<lookAt>();
        if (found != null) look = found;
        if (look == null) Report("look", red == null ? "red is not set; the ogre's heading is never locked" : $"'{red.Name}' has no lookAt; the ogre's heading is never locked");
    }

    protected override void OnStep()
    {
        if (!Charging) return;
        time += Time.FixedDelta;
        if (time > charge && look != null) look.Enabled = false;
    }

    /// <summary>Fires the charge: the animator trigger, the growl, and the clock from now on (it is never restarted).</summary>
    private protected void Fire()
    {
        if (anim != null) anim.SetTrigger(atk);
        else Report("anim", "anim is not set; the charge is not animated");
        Charging = true;
        if (Smanager != null) Smanager.PlaySound(SoundNames.OgreCharge);
        else Report("Smanager", "Smanager is not set; the charge is silent");
    }

    private void Report(string what, string message) => WarnOnce(what, $"{GetType().Name} on '{Object.Name}': {message}.");
}
