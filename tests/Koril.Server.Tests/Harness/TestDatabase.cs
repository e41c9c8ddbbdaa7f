using Npgsql;

namespace Koril.Server.Tests.Harness;

/// <summary>
/// The PostgreSQL the integration tests run against: the connection string in KORIL_TESTS_DATABASE, for a role
/// that may create databases (scripts/server/postgres.sh env prints one for its throwaway cluster). Each server
/// under test gets a database of its own, dropped afterwards.
/// </summary>
public static class TestDatabase
{
    public const string Variable = "KORIL_TESTS_DATABASE";

    private static readonly Lazy<string?> Unreachable = new(Probe);

    /// <summary>Why no PostgreSQL can be used, or null when one answers.</summary>
    public static string? WhyUnreachable => Unreachable.Value;

    /// <summary>Whether a missing PostgreSQL fails the tests instead of skipping them (.ci/run sets it).</summary>
    public static bool Required => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORIL_TESTS_NEED_DATABASE"));

    public static string AdminConnectionString =>
        Environment.GetEnvironmentVariable(Variable) ?? throw new InvalidOperationException($"{Variable} is not set");

    /// <summary>Creates an empty database and answers its connection string.</summary>
    public static async Task<string> CreateAsync()
    {
        var name = "koril_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(AdminConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name }.ConnectionString;
    }

    public static async Task DropAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    private static string? Probe()
    {
        var connectionString = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(connectionString))
        {
            return $"needs PostgreSQL: set {Variable}, e.g. scripts/server/postgres.sh start && eval \"$(scripts/server/postgres.sh env)\"";
        }

        try
        {
            using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Timeout = 5 }.ConnectionString);
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            return $"needs PostgreSQL: {Variable} does not answer ({e.Message})";
        }
    }
}
