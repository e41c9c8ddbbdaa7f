using System.Reflection;
using Npgsql;

namespace Koril.Server.Database;

/// <summary>
/// Brings the schema up to date from the SQL files embedded in the service, each applied once, in name order, in
/// its own transaction. An advisory lock keeps copies of the service that start together from applying one twice.
/// </summary>
public static class Migrator
{
    private const string ResourcePrefix = "Koril.Server.Migrations.";
    private const long LockKey = 0x4b6f72696c; // any fixed number the service alone uses

    /// <summary>The migrations shipped with this build, as (version, SQL), oldest first.</summary>
    public static IReadOnlyList<(string Version, string Sql)> Shipped()
    {
        var assembly = typeof(Migrator).Assembly;
        return assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal) && name.EndsWith(".sql", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(name => (name[ResourcePrefix.Length..^4], Read(assembly, name)))
            .ToList();
    }

    /// <summary>Applies every shipped migration the database lacks; returns the versions applied now.</summary>
    public static async Task<IReadOnlyList<string>> ApplyAsync(NpgsqlDataSource dataSource, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await Execute(connection, null, "SELECT pg_advisory_lock(@key)", cancellationToken, ("key", LockKey));
        try
        {
            await Execute(connection, null,
                "CREATE TABLE IF NOT EXISTS schema_migrations (version text PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())",
                cancellationToken);
            var applied = new HashSet<string>(StringComparer.Ordinal);
            await using (var select = new NpgsqlCommand("SELECT version FROM schema_migrations", connection))
            await using (var reader = await select.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken)) applied.Add(reader.GetString(0));
            }

            var now = new List<string>();
            foreach (var (version, sql) in Shipped())
            {
                if (applied.Contains(version)) continue;
                await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
                await Execute(connection, transaction, sql, cancellationToken);
                await Execute(connection, transaction, "INSERT INTO schema_migrations (version) VALUES (@version)", cancellationToken,
                    ("version", version));
                await transaction.CommitAsync(cancellationToken);
                now.Add(version);
            }

            return now;
        }
        finally
        {
            await Execute(connection, null, "SELECT pg_advisory_unlock(@key)", CancellationToken.None, ("key", LockKey));
        }
    }

    /// <summary>Whether every shipped migration has been applied: the service is ready only then.</summary>
    public static async Task<bool> IsCurrentAsync(NpgsqlDataSource dataSource, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(
            "SELECT count(*) FROM schema_migrations WHERE version = ANY(@versions)");
        var versions = Shipped().Select(m => m.Version).ToArray();
        command.Parameters.AddWithValue("versions", versions);
        try
        {
            var count = (long)(await command.ExecuteScalarAsync(cancellationToken))!;
            return count == versions.Length;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UndefinedTable)
        {
            return false;
        }
    }

    private static async Task Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private static string Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
