namespace Koril.Platform.Services;

/// <summary>What a load asks the ad network for. Devices listed as test devices get test ads, marked as such.</summary>
/// <param name="TestDevices">Devices (or, on the desktop, ad units) the network treats as test devices; empty for none.</param>
public sealed record AdRequest(IReadOnlyList<string> TestDevices)
{
    /// <summary>A request with no test device.</summary>
    public static AdRequest Empty { get; } = new([]);
}
