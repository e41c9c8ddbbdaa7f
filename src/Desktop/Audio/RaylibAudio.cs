using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Koril.Desktop.Audio;

/// <summary>
/// The engine's sound on raylib. Each clip becomes one <see cref="Sound"/> the first time it plays (16-bit mono);
/// overlapping one-shots play through a small pool of aliases of that sound, reused once finished. Loops are fed
/// through an <see cref="AudioStream"/> per source, which the host keeps filled by calling <see cref="Pump"/> once
/// per frame (after <see cref="World.EndFrame"/>). Without a sound device, or muted, it plays nothing and says so
/// in one log line. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Most copies of one clip sounding at once; a further one-shot restarts the oldest copy.</summary>
    public const int MaxVoicesPerClip = 6;

    // Frames per half of a stream's buffer: ~190 ms, so a frame hitch of a few tenths of a second does not starve the music.
    private const int StreamFrames = 8192;

    private readonly Log log;
    private readonly Dictionary<int, Voices> sounds = new();
    private readonly Dictionary<int, LoopStream> loops = new();
    private readonly short[] feed = new short[StreamFrames];
    private bool disposed;

    /// <param name="log">Where the one line about a missing device goes.</param>
    /// <param name="mute">True (--mute) opens no device at all.</param>
    public RaylibAudio(Log log, bool mute)
    {
        this.log = log;
        if (mute)
        {
            log.Info("Sound is off (--mute).");
            return;
        }

        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Warning("No sound device: the game plays silently.");
            return;
        }

        SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    /// <summary>True when a device is open and sounds are heard.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Clips converted so far (for tests and diagnostics).</summary>
    public int LoadedClipCount => sounds.Count;

    /// <summary>Loops currently fed.</summary>
    public int LoopCount => loops.Count;

    /// <summary>Makes this the world's audio device.</summary>
    public void Install(World world) => world.Audio.Backend = this;

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady) return;
        var voices = VoicesOf(clip);
        if (voices == null) return;
        var sound = voices.Free();
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    public void StartLoop(int sourceId, AudioClip clip, float volume)
    {
        if (!IsReady) return;
        StopLoop(sourceId);
        if (clip.SampleCount == 0) return;
        var stream = LoadAudioStream((uint)clip.SampleRate, 16, 1);
        if (!IsAudioStreamValid(stream))
        {
            log.Warning($"Could not open a stream for \"{clip.Name}\"; it stays silent.");
            return;
        }

        var loop = new LoopStream(stream, clip);
        loops[sourceId] = loop;
        SetAudioStreamVolume(stream, volume);
        Fill(loop);
        PlayAudioStream(stream);
    }

    public void UpdateLoop(int sourceId, float volume)
    {
        if (loops.TryGetValue(sourceId, out var loop)) SetAudioStreamVolume(loop.Stream, volume);
    }

    public void SetLoopPaused(int sourceId, bool paused)
    {
        if (!loops.TryGetValue(sourceId, out var loop)) return;
        if (paused) PauseAudioStream(loop.Stream);
        else ResumeAudioStream(loop.Stream);
    }

    public void StopLoop(int sourceId)
    {
        if (!loops.Remove(sourceId, out var loop)) return;
        StopAudioStream(loop.Stream);
        UnloadAudioStream(loop.Stream);
    }

    /// <summary>Refills the loops' stream buffers that the device has played. Call once per frame.</summary>
    public void Pump()
    {
        foreach (var loop in loops.Values) Fill(loop);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var id in loops.Keys.ToArray()) StopLoop(id);
        foreach (var voices in sounds.Values) voices.Unload();
        sounds.Clear();
        if (IsReady) CloseAudioDevice();
        IsReady = false;
    }

    private void Fill(LoopStream loop)
    {
        // Both halves are free right after start; later usually one per frame.
        for (var refills = 0; refills < 2 && IsAudioStreamProcessed(loop.Stream); refills++)
        {
            var samples = loop.Clip.Samples;
            for (var i = 0; i < feed.Length; i++)
            {
                feed[i] = ToPcm(samples[loop.Position]);
                if (++loop.Position == samples.Length) loop.Position = 0;
            }

            fixed (short* data = feed) UpdateAudioStream(loop.Stream, data, feed.Length);
        }
    }

    private Voices? VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var voices))
        {
            if (voices.Version == clip.Version) return voices.Valid ? voices : null;
            voices.Unload();
        }

        voices = new Voices(Convert(clip), clip.Version);
        sounds[clip.Id] = voices;
        if (!voices.Valid) log.Warning($"Could not load the sound \"{clip.Name}\"; it stays silent.");
        return voices.Valid ? voices : null;
    }

    private static Sound Convert(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0) return default;
        var data = (short*)MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) data[i] = ToPcm(samples[i]);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };

        // The sound keeps its own copy of the samples, so the wave goes at once.
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return sound;
    }

    private static short ToPcm(float sample) => (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    private sealed class LoopStream(AudioStream stream, AudioClip clip)
    {
        public AudioStream Stream { get; } = stream;

        public AudioClip Clip { get; } = clip;

        public int Position { get; set; }
    }

    // One clip's sound and its aliases: the first free voice plays; when all are busy the oldest restarts.
    private sealed class Voices(Sound sound, int version)
    {
        private readonly List<Sound> aliases = new();
        private int next;

        public int Version { get; } = version;

        // An alias of an invalid sound crashes raylib, so nothing is built on one.
        public bool Valid { get; } = sound.FrameCount > 0 && IsSoundValid(sound);

        public Sound Free()
        {
            if (!IsSoundPlaying(sound)) return sound;
            foreach (var alias in aliases)
            {
                if (!IsSoundPlaying(alias)) return alias;
            }

            if (aliases.Count < MaxVoicesPerClip - 1)
            {
                var alias = LoadSoundAlias(sound);
                aliases.Add(alias);
                return alias;
            }

            var oldest = next == 0 ? sound : aliases[next - 1];
            next = (next + 1) % MaxVoicesPerClip;
            StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            foreach (var alias in aliases) UnloadSoundAlias(alias);
            aliases.Clear();
            if (Valid) UnloadSound(sound);
        }
    }
}
