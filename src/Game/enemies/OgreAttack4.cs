using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// A surprise charge: one entry in four makes the ogre charge along the heading it already has; after
/// <see cref="charge"/> seconds the heading locks.
/// </summary>
public sealed class OgreAttack4 : Behaviour
{
    public Smanager? Smanager;
    public lookAt? look;
    public SceneObject? red;
    public string atk = "";
    public Animator? anim;
    public float charge;

    private float time;
    private bool Charging;
    private int Rate;
    private int reported;

    protected override void OnBegin()
    {
        // The body's own facing; one set on the zone is kept only when the body has none.
        var found = red?.GetComponent<lookAt>();
        if (found != null) look = found;
        if (look == null) Report(1, red == null ? "red is not set; the ogre's heading is never locked" : $"'{red.Name}' has no lookAt; the ogre's heading is never locked");
    }

    protected override void OnStep()
    {
        if (!Charging) return;
        time += Time.FixedDelta;
        if (time > charge && look != null) look.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;

        // Every entry draws, also after a charge: the ogre may charge again, the timer runs on.
        Rate = Random.Range(0, 4);
        if (Rate != 1) return;
        if (anim != null) anim.SetTrigger(atk);
        else Report(4, "anim is not set; the charge is not animated");
        Charging = true;
        if (Smanager != null) Smanager.PlaySound("OgreCharge");
        else Report(8, "Smanager is not set; the charge is silent");
    }

    private void Report(int bit, string message)
    {
        if ((reported & bit) != 0) return;
        reported |= bit;
        Log.Warning($"OgreAttack4 on '{Object.Name}': {message}.");
    }
}
