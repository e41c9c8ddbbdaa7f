using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// A browser that opens nothing and logs one line per address instead; the default outside the desktop
/// program, so tests that press a link button never start a real browser. It refuses the same addresses as
/// <see cref="SystemBrowser"/>.
/// </summary>
public sealed class LoggingBrowser : IBrowser
{
    private readonly Log log;

    /// <summary>Creates the stand-in, logging to <paramref name="log"/>.</summary>
    public LoggingBrowser(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        if (!SystemBrowser.TryGetWebAddress(url, out Uri? address))
        {
            log.Warning("browser: refused to open \"" + url + "\": only absolute http and https addresses are opened");
            return false;
        }

        log.Info("browser: would open " + address.AbsoluteUri);
        return true;
    }
}
