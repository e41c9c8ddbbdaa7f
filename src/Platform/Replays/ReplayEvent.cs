namespace Koril.Platform.Replays;

/// <summary>
/// One input of a replay, fed before frame <paramref name="Frame"/> (1 is the run's first frame).
/// <paramref name="Code"/> is the key, button or gesture as its enum value, or a size or focus flag;
/// <paramref name="X"/> and <paramref name="Y"/> carry positions, the wheel, the stick and frame times.
/// </summary>
public readonly record struct ReplayEvent(long Frame, ReplayEventKind Kind, int Code = 0, float X = 0f, float Y = 0f, string? Text = null);
