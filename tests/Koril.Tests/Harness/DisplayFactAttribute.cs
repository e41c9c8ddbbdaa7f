namespace Koril.Tests.Harness;

/// <summary>A test that needs a real display (DISPLAY or WAYLAND_DISPLAY); skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplaySkip.Reason();
}

internal static class DisplaySkip
{
    public static string? Reason()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return !hasDisplay && OperatingSystem.IsLinux() ? "needs a display (run under xvfb-run)" : null;
    }
}
