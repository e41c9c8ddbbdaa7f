namespace Koril.Platform.Diagnostics;

/// <summary>How serious a log line is; the level is written at the start of each line.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever reads the log file (what the libraries said, one line per track pattern): written only
    /// while <see cref="Log.DebugEnabled"/> is on, and never echoed to stderr.</summary>
    Debug,

    /// <summary>Normal events worth a trace: a file loaded, a service placeholder answering.</summary>
    Info,

    /// <summary>Something went wrong but the game carries on: a missing reference, a failed write that will be retried.</summary>
    Warning,

    /// <summary>Something went wrong and data or a feature is lost for this session.</summary>
    Error,
}
