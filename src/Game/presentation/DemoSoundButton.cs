using Koril.Platform.Audio;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Plays a chime when its button is pressed.</summary>
public sealed class DemoSoundButton : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;

    public void Press()
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }
}
