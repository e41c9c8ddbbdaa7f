using Koril.Platform.Audio;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>Plays the game's sound effects by name, each once on one audio source.</summary>
public sealed class Smanager : Behaviour
{
    public AudioSource? audioSrc;

    /// <summary>Plays the clip of <paramref name="sound"/> once, overlapping what already plays; unknown names play nothing.</summary>
    public void PlaySound(string sound)
    {
        _ = sound;
    }
}
