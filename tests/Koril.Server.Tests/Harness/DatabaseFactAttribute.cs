namespace Koril.Server.Tests.Harness;

/// <summary>
/// A test against a real PostgreSQL. Skipped, with the reason, where none answers, unless KORIL_TESTS_NEED_DATABASE
/// is set (as .ci/run does): then it runs and fails.
/// </summary>
public sealed class DatabaseFactAttribute : FactAttribute
{
    public DatabaseFactAttribute()
    {
        if (!TestDatabase.Required && TestDatabase.WhyUnreachable is { } reason) Skip = reason;
    }
}
