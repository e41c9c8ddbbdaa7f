using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>The desktop's share sheet: there is nothing to share to, so each share writes one log line saying what would have gone.</summary>
public sealed class LoggingShareSheet : IShareSheet
{
    private readonly Log log;

    /// <summary>Creates the stand-in, logging to <paramref name="log"/>.</summary>
    public LoggingShareSheet(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <inheritdoc/>
    public void Share(string subject, string text, string? attachmentPath, string? targetAppId)
    {
        log.Info("share: \"" + subject + "\", \"" + text + "\", attachment " + (attachmentPath ?? "none") + ", to " + (targetAppId ?? "any app"));
    }
}
