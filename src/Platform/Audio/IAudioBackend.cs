namespace Koril.Platform.Audio;

/// <summary>
/// What actually makes sound: installed by the desktop program on <see cref="AudioSystem.Backend"/>.
/// Called only from <see cref="AudioSystem"/> at the end of a frame, on the main thread, with volumes that already
/// include the master volume and the music or effect volume. Loops are named by a source id that stays the same while the source lives.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Plays <paramref name="clip"/> once; overlapping calls overlap.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>Starts (or restarts) the loop of source <paramref name="sourceId"/> from the clip's start.</summary>
    void StartLoop(int sourceId, AudioClip clip, float volume);

    /// <summary>Changes the volume of a running loop (0 while muted: the loop keeps its place).</summary>
    void UpdateLoop(int sourceId, float volume);

    /// <summary>Holds or continues a loop where it is.</summary>
    void SetLoopPaused(int sourceId, bool paused);

    /// <summary>Stops the loop of the source and forgets it.</summary>
    void StopLoop(int sourceId);
}
