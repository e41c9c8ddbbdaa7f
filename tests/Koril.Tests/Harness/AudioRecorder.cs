using Koril.Platform.Audio;

namespace Koril.Tests.Harness;

/// <summary>A backend that writes down each call, so tests see what a device would have been told.</summary>
public sealed class AudioRecorder : IAudioBackend
{
    public List<string> Calls { get; } = new();

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Calls.Add($"one-shot {clip.Name} volume {volume:0.##} pitch {pitch:0.##}");

    public void StartLoop(int sourceId, AudioClip clip, float volume) => Calls.Add($"start {sourceId} {clip.Name} volume {volume:0.##}");

    public void UpdateLoop(int sourceId, float volume) => Calls.Add($"update {sourceId} volume {volume:0.##}");

    public void SetLoopPaused(int sourceId, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {sourceId}");

    public void StopLoop(int sourceId) => Calls.Add($"stop {sourceId}");
}
