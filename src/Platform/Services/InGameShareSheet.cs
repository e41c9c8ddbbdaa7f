using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// The desktop has no system share sheet, so the game draws its own: <see cref="Share"/> keeps the request (the
/// latest one wins) and logs a line, and the game's share panel takes it with <see cref="TryTake"/> on a frame.
/// </summary>
public sealed class InGameShareSheet : IShareSheet
{
    private readonly Log log;
    private ShareRequest? pending;

    /// <summary>Creates the sheet, logging each share to <paramref name="log"/>.</summary>
    public InGameShareSheet(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <inheritdoc/>
    public void Share(string subject, string text, string? attachmentPath, string? targetAppId)
    {
        pending = new ShareRequest(subject, text, attachmentPath, targetAppId);
        log.Info("share: \"" + subject + "\", \"" + text + "\", attachment " + (attachmentPath ?? "none") + ", to " + (targetAppId ?? "any app"));
    }

    /// <summary>Takes the request not yet shown, if there is one.</summary>
    public bool TryTake(out ShareRequest request)
    {
        request = pending!;
        pending = null;
        return request != null;
    }
}
