/*
 * Serves a signed-in player's saved games, each kept as one row of saved_games. Open creates an
 * empty row when the name is new, read returns the stored bytes, and commit replaces them only
 * when the incoming game has been played at least as long. Open and commit each work inside one
 * transaction, where Find fetches the metadata and MayCreate applies the per-player limit; read is
 * a single query. SavedGameRules checks the name, and for a commit the body, before the database
 * is touched.
 */
using System.Security.Claims;
using Koril.Server.Accounts;
using Koril.Server.Hosting;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Koril.Server.SavedGames;

/// <summary>
/// Saved games: open (creating), read, commit. Every query is keyed by the signed-in player's id as well as the
/// name, so a player can reach no game but their own, whatever name they ask for.
/// </summary>
public static class SavedGameEndpoints
{
    /// <summary>
    /// Find reads these by position, so a change of order here must be made there too. Taking
    /// length(data) gives the size without fetching the bytes.
    /// </summary>
    private const string Columns = "name, description, played_time_ms, last_modified, length(data)";

    /// <summary>Maps the saved-game routes under /v1/saves.</summary>
    public static void MapSavedGames(this IEndpointRouteBuilder routes)
    {
        // Authorization is required on the group, so it covers the three routes below; their
        // handlers take the player's id from the signed-in user.
        var saves = routes.MapGroup("/v1/saves/{name}").RequireAuthorization();
        saves.MapPost("/open", Open);
        saves.MapGet("/", Read);
        saves.MapPut("/", Commit);
    }

    /// <summary>
    /// Opening twice is harmless: an existing game is answered as it stands. A new one starts with
    /// no bytes and a played time of 0, so a first commit of 0 ms or more can replace it.
    /// </summary>
    private static async Task<IResult> Open(string name, ClaimsPrincipal user, NpgsqlDataSource dataSource, TimeProvider clock,
        IOptions<ServerOptions> options, CancellationToken cancellationToken)
    {
        if (SavedGameRules.NameProblem(name) is { } problem) return Problems.BadRequest(problem);
        var player = user.PlayerId();
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // No row lock is needed, because open never changes a game that already exists.
        var info = await Find(connection, transaction, player, name, lockRow: false, cancellationToken);
        if (info == null)
        {
            // Leaving here disposes the transaction uncommitted, which rolls it back and frees the
            // lock MayCreate took on the player's row.
            if (!await MayCreate(connection, transaction, player, options.Value, cancellationToken))
            {
                return Problems.Conflict($"a player keeps at most {options.Value.MaxSavedGames} saved games");
            }

            // Another request may have created the same name since the look-up; DO NOTHING then
            // leaves that row alone instead of failing on the duplicate key.
            await using var insert = new NpgsqlCommand(
                "INSERT INTO saved_games (player_id, name, data, description, played_time_ms, last_modified, committed_at) " +
                "VALUES (@player, @name, ''::bytea, '', 0, @now, @now) ON CONFLICT DO NOTHING", connection, transaction);
            insert.Parameters.AddWithValue("player", player);
            insert.Parameters.AddWithValue("name", name);
            insert.Parameters.AddWithValue("now", clock.GetUtcNow());
            await insert.ExecuteNonQueryAsync(cancellationToken);
            // Read back rather than built from the parameters, since the row may be the one a
            // racing request inserted.
            info = await Find(connection, transaction, player, name, lockRow: false, cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return Results.Ok(info);
    }

    private static async Task<IResult> Read(string name, ClaimsPrincipal user, NpgsqlDataSource dataSource, CancellationToken cancellationToken)
    {
        if (SavedGameRules.NameProblem(name) is { } problem) return Problems.BadRequest(problem);
        // The reader below goes by position: 0 is the name and 4 the bytes. A game opened but
        // never committed is found and answers with empty data; only a missing row gives the
        // not-found answer.
        await using var command = dataSource.CreateCommand(
            "SELECT name, description, played_time_ms, last_modified, data FROM saved_games WHERE player_id = @player AND name = @name");
        command.Parameters.AddWithValue("player", user.PlayerId());
        command.Parameters.AddWithValue("name", name);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken)) return Problems.NotFound("you have no saved game of that name; open it first");
        return Results.Ok(new SavedGameData(reader.GetString(0), reader.GetString(1), reader.GetInt64(2),
            reader.GetFieldValue<DateTimeOffset>(3), reader.GetFieldValue<byte[]>(4)));
    }

    /// <summary>
    /// The longest played time wins, decided inside one transaction on the locked row: of two machines committing at
    /// once, the second waits for the first and then compares against what the first wrote. A tie goes to the newcomer.
    /// </summary>
    private static async Task<IResult> Commit(string name, SavedGameCommit body, ClaimsPrincipal user, NpgsqlDataSource dataSource,
        TimeProvider clock, IOptions<ServerOptions> options, ILoggerFactory logs, CancellationToken cancellationToken)
    {
        if (SavedGameRules.NameProblem(name) is { } nameProblem) return Problems.BadRequest(nameProblem);
        // Past this check Data and PlayedTimeMs are known not to be null, which the null-forgiving
        // uses below depend on.
        if (SavedGameRules.CommitProblem(body, options.Value) is { } problem)
        {
            return Results.Problem(problem.Detail, statusCode: problem.Status);
        }

        var player = user.PlayerId();
        // Read once, so a commit without a LastModified gets the same instant for last_modified
        // and committed_at.
        var now = clock.GetUtcNow();
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // FOR UPDATE holds an existing row until the transaction ends. When there is no row it
        // locks nothing, and the upsert's own WHERE has to settle a race.
        var current = await Find(connection, transaction, player, name, lockRow: true, cancellationToken);
        // The limit matters only for a new name, so a player who already has the full number of
        // games can still commit to those.
        if (current == null && !await MayCreate(connection, transaction, player, options.Value, cancellationToken))
        {
            return Problems.Conflict($"a player keeps at most {options.Value.MaxSavedGames} saved games");
        }

        // A game created by a commit racing this one since the look-up is caught by the same rule in the upsert.
        await using var upsert = new NpgsqlCommand(
            "INSERT INTO saved_games (player_id, name, data, description, played_time_ms, last_modified, committed_at) " +
            "VALUES (@player, @name, @data, @description, @played, @modified, @now) " +
            "ON CONFLICT (player_id, name) DO UPDATE SET data = EXCLUDED.data, description = EXCLUDED.description, " +
            "played_time_ms = EXCLUDED.played_time_ms, last_modified = EXCLUDED.last_modified, committed_at = EXCLUDED.committed_at " +
            "WHERE saved_games.played_time_ms <= EXCLUDED.played_time_ms", connection, transaction);
        upsert.Parameters.AddWithValue("player", player);
        upsert.Parameters.AddWithValue("name", name);
        upsert.Parameters.AddWithValue("data", body.Data!);
        upsert.Parameters.AddWithValue("description", body.Description ?? string.Empty);
        upsert.Parameters.AddWithValue("played", body.PlayedTimeMs!.Value);
        upsert.Parameters.AddWithValue("modified", body.LastModified ?? now);
        upsert.Parameters.AddWithValue("now", now);
        // The count is 1 for an insert or an update and 0 when the WHERE turns the update away.
        // With 5000 ms stored, a commit of 4000 ms writes nothing, while one of 5000 ms replaces
        // the game.
        var written = await upsert.ExecuteNonQueryAsync(cancellationToken) == 1;
        // Read in the same transaction, so it shows either the row just written or the longer game
        // that stood; both answers below use it.
        var kept = await Find(connection, transaction, player, name, lockRow: false, cancellationToken);
        await transaction.CommitAsync(cancellationToken);

        if (!written)
        {
            logs.CreateLogger(typeof(SavedGameEndpoints)).LogInformation(
                "commit of a shorter game refused for player {PlayerId} ({Played} ms against {Kept} ms)", player, body.PlayedTimeMs, kept!.PlayedTimeMs);
            // The refusal is given the kept game's metadata but not its bytes, which the client
            // has to read separately.
            return Problems.Conflict("the stored game has been played longer, so it was kept; read it to continue from it", kept);
        }

        return Results.Ok(kept);
    }

    /// <summary>
    /// Gives a game's metadata, or null when the player has none of that name. It runs in the
    /// caller's transaction so that it sees rows written there but not yet committed. The reader is
    /// disposed on return, which leaves the connection free for the caller's next command.
    /// </summary>
    private static async Task<SavedGameInfo?> Find(NpgsqlConnection connection, NpgsqlTransaction transaction, long player, string name,
        bool lockRow, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(
            $"SELECT {Columns} FROM saved_games WHERE player_id = @player AND name = @name" + (lockRow ? " FOR UPDATE" : string.Empty),
            connection, transaction);
        command.Parameters.AddWithValue("player", player);
        command.Parameters.AddWithValue("name", name);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken)) return null;
        return new SavedGameInfo(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetFieldValue<DateTimeOffset>(3),
            reader.GetInt32(4));
    }

    // Locks the player's row, so two new games created at once cannot both squeeze under the limit.
    private static async Task<bool> MayCreate(NpgsqlConnection connection, NpgsqlTransaction transaction, long player, ServerOptions options,
        CancellationToken cancellationToken)
    {
        // The lock falls on the outer players row, not on the games being counted, and lasts until
        // the caller's transaction ends.
        await using var command = new NpgsqlCommand(
            "SELECT (SELECT count(*) FROM saved_games WHERE player_id = @player) FROM players WHERE id = @player FOR UPDATE",
            connection, transaction);
        command.Parameters.AddWithValue("player", player);
        // No players row means no scalar, and the null becomes long.MaxValue, so an unknown player
        // may create nothing. The comparison is strict: with a limit of 10, a count of 9 passes
        // and 10 is refused.
        var count = (long?)await command.ExecuteScalarAsync(cancellationToken) ?? long.MaxValue;
        return count < options.MaxSavedGames;
    }
}
