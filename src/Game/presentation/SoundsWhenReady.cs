using Koril.Game.Sound;
using Koril.Platform.Audio;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Hands a scene its sounds once a worker has synthesised them: the named effects to <see cref="smanager"/> and
/// <see cref="musicPath"/>'s clip to <see cref="music"/>, which then starts. The first picture does not wait for
/// a few hundred milliseconds of synthesis; until then the scene is silent.
/// </summary>
public sealed class SoundsWhenReady : Behaviour
{
    public Task? work;
    public Smanager? smanager;
    public AudioSource? music;
    public string musicPath = SoundLibrary.MenuMusicPath;

    protected override void OnFrame()
    {
        if (work == null)
        {
            WarnOnce("work", $"SoundsWhenReady on '{Object.Name}' has nothing to wait for; the scene stays silent.");
            Enabled = false;
            return;
        }

        if (!work.IsCompleted) return;
        Enabled = false;
        if (work.IsFaulted)
        {
            WarnOnce("fault", $"SoundsWhenReady on '{Object.Name}': the sounds could not be made ({work.Exception?.GetBaseException().Message}); the scene stays silent.");
            return;
        }

        if (smanager != null)
        {
            SoundLibrary.ConfigureSmanager(smanager, W.Audio.Resources);
            smanager.soundsPending = false;
        }
        if (music != null)
        {
            // From now on the source plays whenever it is switched on, as one built with its clip would.
            music.Clip = W.Audio.Resources.Load(musicPath);
            music.PlayOnBegin = true;
            if (music.Enabled) music.Play();
        }
    }
}
