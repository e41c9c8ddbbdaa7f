namespace Koril.Platform.Replays;

/// <summary>A replay file that cannot be read: its line number and what was wrong there.</summary>
public sealed class ReplayFormatException : FormatException
{
    /// <summary>A fault on line <paramref name="line"/> (1-based; 0 for the file as a whole).</summary>
    public ReplayFormatException(int line, string message)
        : base(line > 0 ? $"replay line {line}: {message}" : $"replay: {message}") => Line = line;

    /// <summary>The line at fault, 1-based; 0 when the fault is the file as a whole (too long, cut short).</summary>
    public int Line { get; }
}
