using Koril.Platform.Diagnostics;
using Koril.Platform.Scenes;
using Koril.Platform.Services;
using Koril.Platform.Storage;

namespace Koril.Platform;

/// <summary>How a world is set up: the seed of its random source and the outside pieces it talks to.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source: the same seed replays the same run.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Defaults to an in-memory log.</summary>
    public Log? Log { get; init; }

    /// <summary>Defaults to an in-memory store that writes nothing.</summary>
    public Preferences? Prefs { get; init; }

    /// <summary>The scene builders; defaults to an empty registry.</summary>
    public SceneRegistry? Scenes { get; init; }

    /// <summary>Defaults to the offline stand-ins.</summary>
    public GameServicesSet? Services { get; init; }

    /// <summary>The temporary cache folder (the shared screenshot goes there); defaults to one of this process under the system's temporary folder.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>
    /// The clock a background load measures its per-frame budget with, in seconds (any origin, never going back);
    /// defaults to the wall clock. Tests hand in a fake one to pin the budget down without timing anything.
    /// </summary>
    public Func<double>? LoadClock { get; init; }
}
