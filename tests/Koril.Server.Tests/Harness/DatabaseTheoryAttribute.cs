namespace Koril.Server.Tests.Harness;

/// <summary>The theory form of <see cref="DatabaseFactAttribute"/>.</summary>
public sealed class DatabaseTheoryAttribute : TheoryAttribute
{
    public DatabaseTheoryAttribute()
    {
        if (!TestDatabase.Required && TestDatabase.WhyUnreachable is { } reason) Skip = reason;
    }
}
