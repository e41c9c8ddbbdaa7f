using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>The phone's services the engine holds for the game: game services, ads, sharing, the browser.</summary>
/// <param name="GameServices">Sign-in and saved games.</param>
/// <param name="AdNetwork">Rewarded video and interstitials.</param>
/// <param name="ShareSheet">Sharing a text or a screenshot.</param>
/// <param name="Browser">Opening web pages.</param>
public sealed record GameServicesSet(IGameServices GameServices, IAdNetwork AdNetwork, IShareSheet ShareSheet, IBrowser Browser)
{
    /// <summary>The clipboard's text; the desktop program puts the system's in.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Shows the game's own folders in the file manager.</summary>
    public IFolderOpener Folders { get; init; } = new LoggingFolderOpener(null);

    /// <summary>Stand-ins that touch nothing outside the process (the browser only logs): the default for tests and tools.</summary>
    public static GameServicesSet Offline(Log log) =>
        new(new OfflineGameServices(log), new NoFillAdNetwork(log), new InGameShareSheet(log), new LoggingBrowser(log)) { Folders = new LoggingFolderOpener(log) };

    /// <summary>What the desktop program runs with: as <see cref="Offline"/>, but links and folders open in the player's browser and file manager, and ads are the house's.</summary>
    public static GameServicesSet Desktop(Log log) => Offline(log) with { Browser = new SystemBrowser(log), Folders = new SystemFolderOpener(log), AdNetwork = new HouseAdNetwork(log) };
}
