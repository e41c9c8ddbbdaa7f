using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Drives one bool of an animator every frame: flipped each frame when <see cref="positive"/> (a transition that waits
/// on it then catches as soon as its clip allows, whatever the frame rate), held false otherwise.
/// </summary>
public sealed class BoolSetter : Behaviour
{
    public Animator? anim;

    /// <summary>Keep the configured <see cref="anim"/> rather than take the object's own.</summary>
    public bool manualSet;

    public string animbool = "";
    public bool positive;

    protected override void OnBegin()
    {
        if (!manualSet) anim = Object.GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (anim == null)
        {
            WarnOnce("anim", $"BoolSetter on '{Object.Name}' has no animator; \"{animbool}\" is left alone.");
            return;
        }

        anim.SetBool(animbool, positive && !anim.GetBool(animbool));
    }
}
