namespace Koril.Platform.Audio;

/// <summary>
/// The world's sound: master volume and mute, the record of what played, the resource table of clips, and the
/// queue of this frame's play and stop requests, handed to the <see cref="Backend"/> at the end of the frame.
/// Headless (no backend) everything is recorded and nothing is heard. The request buffers are reused, so a
/// steady frame allocates nothing.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many of the latest sounds <see cref="Played"/> keeps.</summary>
    public const int PlayedCapacity = 256;

    private readonly World world;
    private readonly List<Request> requests = new(32);
    private readonly List<PlayedSound> played = new(PlayedCapacity);
    private readonly Dictionary<string, int> playCounts = new();
    private readonly List<AudioSource> loops = new();
    private IAudioBackend? backend;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectVolume = 1f;
    private int nextSourceId;

    internal AudioSystem(World world)
    {
        this.world = world;
        Resources = new AudioResources(world.Log);
    }

    /// <summary>Clips by resource path ("Sounds/Dash"); the game's sound manager loads through this.</summary>
    public AudioResources Resources { get; }

    /// <summary>The device; null headless. Installing one mid-run starts the loops that are already playing on it.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            if (backend == value) return;
            backend = value;
            for (var i = 0; i < loops.Count; i++)
            {
                loops[i].SentVolume = -1f;
                requests.Add(new Request(RequestKind.StartLoop, loops[i], loops[i].Clip, 0f, 1f));
                if (loops[i].IsPaused) requests.Add(new Request(RequestKind.PauseLoop, loops[i], null, 0f, 1f));
            }
        }
    }

    /// <summary>Scales every sound, 0..1 (the game's settings).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Volume01(value);
    }

    /// <summary>Scales the sources marked <see cref="AudioSource.IsMusic"/>, 0..1, on top of the master volume; running loops follow at once.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Volume01(value);
    }

    /// <summary>Scales everything that is not music (one-shots, hums, footsteps), 0..1, on top of the master volume.</summary>
    public float EffectVolume
    {
        get => effectVolume;
        set => effectVolume = Volume01(value);
    }

    /// <summary>Silences everything without stopping it (--mute, the settings' sound switch). Sounds are still recorded.</summary>
    public bool Muted { get; set; }

    /// <summary>The latest sounds started audibly, oldest first, at most <see cref="PlayedCapacity"/>.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>How many times a clip of this name was started since the world began (or <see cref="ClearPlayed"/>).</summary>
    public int CountPlayed(string clipName) => playCounts.TryGetValue(clipName, out var n) ? n : 0;

    /// <summary>Forgets the record, so a test can look only at what follows.</summary>
    public void ClearPlayed()
    {
        played.Clear();
        playCounts.Clear();
    }

    /// <summary>Plays a clip once, from no particular object (interface sounds).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RequestOneShot(null, clip, volume, pitch);
    }

    /// <summary>What a source's sound is scaled by before its own volume: master times music or effect volume, 0 when muted.</summary>
    public float ChannelVolume(AudioSource? source) =>
        Muted ? 0f : masterVolume * (source is { IsMusic: true } ? musicVolume : effectVolume);

    internal int NewSourceId() => ++nextSourceId;

    internal void RequestOneShot(AudioSource? source, AudioClip clip, float volume, float pitch)
    {
        Record(clip, source, looping: false);
        requests.Add(new Request(RequestKind.OneShot, source, clip, volume, pitch));
    }

    internal void RequestLoopStart(AudioSource source, bool audible)
    {
        if (audible) Record(source.Clip!, source, looping: true);
        if (!loops.Contains(source)) loops.Add(source);
        requests.Add(new Request(RequestKind.StartLoop, source, source.Clip, 0f, 1f));
    }

    internal void RequestLoopPause(AudioSource source, bool paused) =>
        requests.Add(new Request(paused ? RequestKind.PauseLoop : RequestKind.ResumeLoop, source, null, 0f, 1f));

    internal void RequestLoopStop(AudioSource source)
    {
        loops.Remove(source);
        requests.Add(new Request(RequestKind.StopLoop, source, null, 0f, 1f));
    }

    /// <summary>Hands this frame's requests to the backend, then brings loop volumes up to date.</summary>
    internal void EndFrame()
    {
        var device = backend;
        if (device != null)
        {
            for (var i = 0; i < requests.Count; i++) Forward(device, requests[i]);
            for (var i = 0; i < loops.Count; i++)
            {
                var source = loops[i];
                var volume = LoopVolume(source);
                if (volume == source.SentVolume) continue;
                source.SentVolume = volume;
                device.UpdateLoop(source.SourceId, volume);
            }
        }

        requests.Clear();
    }

    private void Forward(IAudioBackend device, in Request r)
    {
        switch (r.Kind)
        {
            case RequestKind.OneShot:
                var volume = ChannelVolume(r.Source) * Math.Clamp(r.Volume, 0f, 1f);
                if (volume > 0f) device.PlayOneShot(r.Clip!, volume, r.Pitch);
                break;
            case RequestKind.StartLoop:
                // A clip changed or a source restarted in the same frame: start what the source holds now.
                if (r.Clip == null) break;
                r.Source!.SentVolume = LoopVolume(r.Source);
                device.StartLoop(r.Source.SourceId, r.Clip, r.Source.SentVolume);
                break;
            case RequestKind.PauseLoop:
                device.SetLoopPaused(r.Source!.SourceId, true);
                break;
            case RequestKind.ResumeLoop:
                device.SetLoopPaused(r.Source!.SourceId, false);
                break;
            case RequestKind.StopLoop:
                device.StopLoop(r.Source!.SourceId);
                break;
        }
    }

    private float LoopVolume(AudioSource source) =>
        source.Mute ? 0f : ChannelVolume(source) * Math.Clamp(source.Volume, 0f, 1f);

    private static float Volume01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    private void Record(AudioClip clip, AudioSource? source, bool looping)
    {
        if (played.Count == PlayedCapacity) played.RemoveAt(0);
        var sourceName = source != null && source.IsAttached ? source.Object.Name : string.Empty;
        played.Add(new PlayedSound(clip.Name, sourceName, world.Time.FrameCount, looping));
        playCounts[clip.Name] = CountPlayed(clip.Name) + 1;
    }

    private enum RequestKind
    {
        OneShot,
        StartLoop,
        PauseLoop,
        ResumeLoop,
        StopLoop,
    }

    private readonly record struct Request(RequestKind Kind, AudioSource? Source, AudioClip? Clip, float Volume, float Pitch);
}
