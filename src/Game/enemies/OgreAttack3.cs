using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>A swatting zone: while a shuriken is inside, each report gives the ogre one chance in three to swat at it.</summary>
public sealed class OgreAttack3 : Behaviour
{
    public string deflect = "";
    public Animator? anim;
    public Smanager? Smanager;

    private int Rate;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != Tags.Proj) return;

        // One draw per report: a shuriken that lingers gets more chances to be swatted.
        Rate = Random.Range(0, 3);
        if (Rate != 1) return;
        if (anim != null) anim.SetTrigger(deflect);
        else Report("anim", "anim is not set; the swat is not animated");
        if (Smanager != null) Smanager.PlaySound(SoundNames.OgreAttack);
        else Report("Smanager", "Smanager is not set; the swat is silent");
    }

    private void Report(string what, string message) => WarnOnce(what, $"OgreAttack3 on '{Object.Name}': {message}.");
}
