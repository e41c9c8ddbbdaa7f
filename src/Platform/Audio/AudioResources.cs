using Koril.Platform.Diagnostics;

namespace Koril.Platform.Audio;

/// <summary>
/// The table of sound resources: paths like "Sounds/Dash" mapped to factories the game registers at start-up.
/// A clip is generated the first time it is loaded and cached after that, so sounds nobody plays cost nothing.
/// An unknown path (or a factory that throws) gives null and one log line per path.
/// </summary>
public sealed class AudioResources
{
    private readonly Log log;
    private readonly Dictionary<string, Func<AudioClip>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> loaded = new(StringComparer.Ordinal);

    internal AudioResources(Log log) => this.log = log;

    /// <summary>Registers (or replaces) the factory of <paramref name="path"/>; a clip loaded before is forgotten.</summary>
    public void Register(string path, Func<AudioClip> factory)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(factory);
        factories[path] = factory;
        loaded.Remove(path);
    }

    /// <summary>Whether a factory is registered for <paramref name="path"/>, without generating the clip.</summary>
    public bool Contains(string path) => factories.ContainsKey(path);

    /// <summary>The clip of <paramref name="path"/>, generated on first use; null (logged once) when there is none.</summary>
    public AudioClip? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (loaded.TryGetValue(path, out var clip)) return clip;
        if (!factories.TryGetValue(path, out var factory))
        {
            log.Warning($"No sound resource at \"{path}\".");
        }
        else
        {
            try
            {
                clip = factory();
                if (clip == null) log.Error($"The sound resource \"{path}\" produced no clip.");
            }
            catch (Exception e)
            {
                log.Error($"The sound resource \"{path}\" failed to build: {e.GetType().Name}: {e.Message}");
            }
        }

        // Failures are cached too: a missing sound asked for every jump is reported once, not every jump.
        loaded[path] = clip;
        return clip;
    }
}
