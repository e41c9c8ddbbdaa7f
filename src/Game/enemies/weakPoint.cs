using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Enemies;

/// <summary>A spot on the ogre that a shuriken stuns; only its first hit scores and shows the points.</summary>
public sealed class weakPoint : Behaviour
{
    private const int FirstHitScore = 30;

    public Smanager? Smanager;
    public Animator? anim;
    public bool firstHit = true;
    public SceneObject? floatingText;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Proj) return;

        // Two stun cries, so repeated hits do not all sound alike.
        var cry = Random.Range(1, 3) == 1 ? SoundNames.OgreStun : SoundNames.OgreStun2;
        if (Smanager != null) Smanager.PlaySound(cry);
        else Report("Smanager", "Smanager is not set; the stun is silent");
        if (anim != null) anim.SetTrigger(OgreParameters.Stunning);
        else Report("anim", "anim is not set; the stun is not animated");

        if (!firstHit) return;
        // Cleared even when a piece is missing, so a broken scene still scores a spot once at most.
        firstHit = false;
        if (floatingText != null) Clone(floatingText, Transform.Position, Quaternion.Identity, Transform);
        else Report("floatingText", "floatingText is not set; the points are not shown");
        var score = Score.Instance;
        if (score != null) score.hitScore += FirstHitScore;
        else Report("Score", "no Score in the scene; the hit scores nothing");
    }

    private void Report(string what, string message) => WarnOnce(what, $"weakPoint on '{Object.Name}': {message}.");
}
