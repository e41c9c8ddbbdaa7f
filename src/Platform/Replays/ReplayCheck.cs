namespace Koril.Platform.Replays;

/// <summary>The simulation's state hash (see <see cref="StateHash"/>) at the end of frame <paramref name="Frame"/>.</summary>
public readonly record struct ReplayCheck(long Frame, ulong Hash);
