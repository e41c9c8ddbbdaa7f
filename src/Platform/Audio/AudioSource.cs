using Koril.Platform.Scenes;

namespace Koril.Platform.Audio;

/// <summary>
/// Plays clips from an object: one-shots (which overlap) and one looping clip (music, an engine hum).
/// A disabled source plays nothing and stops its loop; <see cref="Mute"/> silences without stopping, so a muted
/// loop keeps running and comes back when unmuted, while muted one-shots are dropped. Requests reach the
/// device at the end of the frame. Deactivating or destroying the object stops its loop.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>0..1, times the world's master volume and its music or effect volume.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate of one-shots: 2 is an octave up and half as long.</summary>
    public float Pitch = 1f;

    /// <summary>Whether <see cref="Play"/> loops <see cref="Clip"/> until stopped.</summary>
    public bool Loop;

    /// <summary>Silences the source without stopping it: a muted loop keeps its place, muted one-shots are dropped.</summary>
    public bool Mute;

    /// <summary>Music follows <see cref="AudioSystem.MusicVolume"/>; everything else follows <see cref="AudioSystem.EffectVolume"/>.</summary>
    public bool IsMusic;

    /// <summary>Plays <see cref="Clip"/> each time the object becomes active in the scene or the source is enabled again.</summary>
    public bool PlayOnBegin;

    private bool enabled = true;
    private LoopState loopState;
    private double oneShotUntil;

    /// <summary>False stops the source and makes it ignore play calls until enabled again. Switching it back on
    /// plays <see cref="Clip"/> again when <see cref="PlayOnBegin"/> is set, as becoming active does, so a loop
    /// toggled with what it accompanies (a minion's footsteps) comes back with it.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            if (!value) Stop();
            enabled = value;
            if (value && PlayOnBegin) Play();
        }
    }

    /// <summary>A loop: until stopped (also while paused it counts as not playing). A one-shot: until its length
    /// (at its pitch) has passed in real time.</summary>
    public bool IsPlaying => loopState == LoopState.Playing || (World is { } w && w.Time.UnscaledElapsedPrecise < oneShotUntil);

    /// <summary>True while the loop is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => loopState == LoopState.Paused;

    internal int SourceId { get; private set; }

    internal float SentVolume { get; set; } = -1f;

    /// <summary>Plays <see cref="Clip"/>: loops it when <see cref="Loop"/> is set (restarting a running loop,
    /// continuing a paused one), otherwise once.</summary>
    public void Play()
    {
        var audio = AudioIfPlayable();
        if (audio == null) return;
        var clip = Clip;
        if (clip == null)
        {
            World!.WarnOnce(typeof(AudioSource), "no clip", $"AudioSource on '{Object.Name}' was told to play but has no clip.");
            return;
        }

        if (!Loop)
        {
            PlayOnce(audio, clip, 1f);
            return;
        }

        if (loopState == LoopState.Paused)
        {
            UnPause();
            return;
        }

        if (SourceId == 0) SourceId = audio.NewSourceId();
        loopState = LoopState.Playing;
        audio.RequestLoopStart(this, audible: !Mute);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> times <paramref name="volumeScale"/>,
    /// over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var audio = AudioIfPlayable();
        if (audio != null) PlayOnce(audio, clip, volumeScale);
    }

    /// <summary>Stops the loop; one-shots already started play out on the device but no longer count as playing.</summary>
    public void Stop()
    {
        oneShotUntil = 0;
        if (loopState == LoopState.None) return;
        loopState = LoopState.None;
        World?.Audio.RequestLoopStop(this);
    }

    /// <summary>Holds the loop where it is; <see cref="UnPause"/> or <see cref="Play"/> continues it.</summary>
    public void Pause()
    {
        if (loopState != LoopState.Playing) return;
        loopState = LoopState.Paused;
        World?.Audio.RequestLoopPause(this, true);
    }

    /// <summary>Continues a paused loop where it stopped; does nothing unless paused and enabled.</summary>
    public void UnPause()
    {
        if (loopState != LoopState.Paused || !enabled) return;
        loopState = LoopState.Playing;
        World?.Audio.RequestLoopPause(this, false);
    }

    internal override void Activated()
    {
        if (PlayOnBegin) Play();
    }

    internal override void Deactivated() => Stop();

    internal override void ResetAfterCopy()
    {
        loopState = LoopState.None;
        oneShotUntil = 0;
        SourceId = 0;
        SentVolume = -1f;
    }

    private AudioSystem? AudioIfPlayable() =>
        enabled && World is { } w && Object.ActiveInHierarchy ? w.Audio : null;

    private void PlayOnce(AudioSystem audio, AudioClip clip, float volumeScale)
    {
        if (Mute) return;
        var pitch = Math.Max(Pitch, 0.01f);
        audio.RequestOneShot(this, clip, Volume * volumeScale, pitch);
        var until = World!.Time.UnscaledElapsedPrecise + clip.Length / pitch;
        if (until > oneShotUntil) oneShotUntil = until;
    }

    private enum LoopState
    {
        None,
        Playing,
        Paused,
    }
}
