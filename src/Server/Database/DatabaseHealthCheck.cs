/*
 * Reports readiness by asking Migrator whether the shipped migrations are all recorded in the
 * database, and turns a database failure into an unhealthy result.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Npgsql;

namespace Koril.Server.Database;

/// <summary>Ready means PostgreSQL answers and holds the schema this build expects.</summary>
public sealed class DatabaseHealthCheck(NpgsqlDataSource dataSource) : IHealthCheck
{
    /// <inheritdoc/>
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            return await Migrator.IsCurrentAsync(dataSource, cancellationToken)
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("the schema is behind this build");
        }
        catch (NpgsqlException e)
        {
            // PostgresException derives from NpgsqlException, so server errors land here too,
            // except a missing schema_migrations table, which IsCurrentAsync answers with false.
            return HealthCheckResult.Unhealthy("PostgreSQL does not answer", e);
        }
    }
}
