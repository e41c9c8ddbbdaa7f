namespace Koril.Tests.Harness;

/// <summary>A test that needs a real display (DISPLAY or WAYLAND_DISPLAY); skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!hasDisplay && OperatingSystem.IsLinux()) Skip = "needs a display (run under xvfb-run)";
    }
}
