namespace Koril.Tests.Harness;

/// <summary>A table of cases that need a real display; skipped where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplaySkip.Reason();
}
