using Koril.Platform.Audio;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>A static holder of the ogre's two stun sounds, loaded by path from the sound resources.</summary>
public sealed class soundManager : Behaviour
{
    public const string OgreStunPath = "Sound Effect/Mosters/OgreStun";
    public const string OgreStun2Path = "Sound Effect/Mosters/OgreStun2";

    public static AudioClip? OgreStun;
    public static AudioClip? OgreStun2;
    public static AudioSource? audioSrc;

    protected override void OnBegin()
    {
        // A missing resource is logged once by the resource table itself.
        OgreStun = W.Audio.Resources.Load(OgreStunPath);
        OgreStun2 = W.Audio.Resources.Load(OgreStun2Path);
        audioSrc = Object.GetComponent<AudioSource>();
        if (audioSrc == null) Log.Warning($"soundManager on '{Object.Name}' has no audio source; the stun sounds stay silent.");
    }

    protected override void OnDestroy()
    {
        // A soundManager that began later owns the statics now; otherwise they go with this one's scene.
        if (audioSrc != null && audioSrc.Object != Object) return;
        OgreStun = null;
        OgreStun2 = null;
        audioSrc = null;
    }

    /// <summary>Plays "OgreStun" or "OgreStun2" once; any other name, or a clip that did not load, plays nothing.</summary>
    public static void PlaySound(string sound)
    {
        var clip = sound switch
        {
            SoundNames.OgreStun => OgreStun,
            SoundNames.OgreStun2 => OgreStun2,
            _ => null,
        };
        if (clip != null) audioSrc?.PlayOneShot(clip, 1f);
    }
}
