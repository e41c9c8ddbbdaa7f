using Npgsql;

namespace Koril.Proof;

/// <summary>
/// A database of its own for each server tool's run, on the PostgreSQL named by KORIL_TESTS_DATABASE (a role that may
/// create databases, as for the server's tests: <c>eval "$(scripts/server/postgres.sh env)"</c>).
/// </summary>
public static class ServerDatabase
{
    public const string Variable = "KORIL_TESTS_DATABASE";

    /// <summary>Why no database can be made, or null when one can.</summary>
    public static string? WhyUnavailable() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))
            ? $"needs PostgreSQL: set {Variable}, e.g. bash scripts/server/postgres.sh start && eval \"$(bash scripts/server/postgres.sh env)\""
            : null;

    /// <summary>Creates an empty database; answers its connection string.</summary>
    public static async Task<string> CreateAsync(string purpose)
    {
        var admin = Environment.GetEnvironmentVariable(Variable)!;
        var name = $"koril_{purpose}_{Guid.NewGuid():N}"[..32];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    /// <summary>The database a connection string names.</summary>
    public static string Name(string connectionString) => new NpgsqlConnectionStringBuilder(connectionString).Database!;

    /// <summary>Drops the database <see cref="CreateAsync"/> made.</summary>
    public static async Task DropAsync(string connectionString)
    {
        var admin = Environment.GetEnvironmentVariable(Variable)!;
        var name = Name(connectionString);
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}
