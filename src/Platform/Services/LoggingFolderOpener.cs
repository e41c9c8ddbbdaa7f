using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>A folder opener that opens nothing and logs one line instead: the default outside the desktop program.</summary>
public sealed class LoggingFolderOpener : IFolderOpener
{
    private readonly Log? log;

    /// <summary>Creates the stand-in, logging to <paramref name="log"/> when there is one.</summary>
    public LoggingFolderOpener(Log? log) => this.log = log;

    /// <inheritdoc/>
    public bool Open(string folder)
    {
        if (!SystemFolderOpener.IsOpenable(folder))
        {
            log?.Warning("folders: refused to open \"" + folder + "\": only existing folders given by their full path are opened");
            return false;
        }

        log?.Info("folders: would open " + folder);
        return true;
    }
}
