using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>
/// A wind-up zone: the first time the character lingers inside, the ogre turns to face it and charges; after
/// <see cref="charge"/> seconds the heading locks so the character can step out of the charge's line.
/// </summary>
public sealed class OgreAttack2 : Behaviour
{
    public Smanager? Smanager;
    public lookAt? look;
    public SceneObject? red;
    public string atk = "";
    public Animator? anim;
    public float charge;

    private float time;
    private bool Charging;
    private int reported;

    protected override void OnBegin()
    {
        // The body's own facing; one set on the zone is kept only when the body has none.
        var found = red?.GetComponent<lookAt>();
        if (found != null) look = found;
        if (look == null) Report(1, red == null ? "red is not set; the ogre does not turn" : $"'{red.Name}' has no lookAt; the ogre does not turn");
    }

    protected override void OnStep()
    {
        if (!Charging) return;
        time += Time.FixedDelta;
        if (time > charge && look != null) look.Enabled = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Once in the zone's life, however long the character stays.
        if (Charging || other.Object.Tag != "Player") return;
        Charging = true;
        if (anim != null) anim.SetTrigger(atk);
        else Report(4, "anim is not set; the charge is not animated");
        if (look != null) look.Enabled = true;
        if (Smanager != null) Smanager.PlaySound("OgreCharge");
        else Report(8, "Smanager is not set; the charge is silent");
    }

    private void Report(int bit, string message)
    {
        if ((reported & bit) != 0) return;
        reported |= bit;
        Log.Warning($"OgreAttack2 on '{Object.Name}': {message}.");
    }
}
