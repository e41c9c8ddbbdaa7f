namespace Koril.Platform.Diagnostics;

/// <summary>How serious a log line is; the level is written at the start of each line.</summary>
public enum LogLevel
{
    /// <summary>Developer detail that comes often (one line per track pattern); dropped unless <see cref="Log.DebugEnabled"/> is on.</summary>
    Debug,

    /// <summary>Normal events worth a trace: a file loaded, a service placeholder answering.</summary>
    Info,

    /// <summary>Something went wrong but the game carries on: a missing reference, a failed write that will be retried.</summary>
    Warning,

    /// <summary>Something went wrong and data or a feature is lost for this session.</summary>
    Error,
}
