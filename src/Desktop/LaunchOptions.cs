namespace Koril.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }

    public ulong? Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Mute { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Headless { get; init; }

    public float? Seconds { get; init; }

    public string? Screenshot { get; init; }

    public int? Frames { get; init; }

    public bool Bot { get; init; }

    /// <summary>Open the run's pause menu on its second frame, so a screenshot shows it.</summary>
    public bool Paused { get; init; }

    /// <summary>Write the game's icon to this PNG file and exit (for packaging).</summary>
    public string? WriteIcon { get; init; }

    public bool Help { get; init; }

    /// <summary>A replay file to play back (headless or in a window) instead of a new run.</summary>
    public string? Replay { get; init; }

    /// <summary>Where to write the replay of each run as it ends (beside the ones kept in the data folder).</summary>
    public string? Record { get; init; }

    /// <summary>Bot runs per mode for the balance report.</summary>
    public int? Simulate { get; init; }

    /// <summary>End a headless run when the character dies rather than at <see cref="Seconds"/>.</summary>
    public bool UntilDeath { get; init; }

    /// <summary>Print where a headless run's time went (start-up, scene build, first frames, loop, teardown) to standard error.</summary>
    public bool Timings { get; init; }
}
