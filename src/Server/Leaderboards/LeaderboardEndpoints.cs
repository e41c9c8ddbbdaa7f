/*
 * Serves the leaderboards from the scores table, ranking rows at query time, so no stored rank has
 * to be kept in step. The two reading routes share the ranking query and ReadEntries, which also
 * marks the caller's own line. Submission runs in a fixed order: cheap checks, a duplicate lookup,
 * the replay's verification under a time limit, then one transaction that records the replay's
 * hash, raises the player's best and reads the resulting rank. Verification comes before the
 * transaction, so a slow replay holds no database connection open.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Koril.Server.Accounts;
using Koril.Server.Hosting;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Koril.Server.Leaderboards;

/// <summary>
/// Boards per run mode: the top 100, the player's own place with the lines around it, and score submission. A
/// score goes on a board only after its replay, played with the game's simulation, reaches exactly that score.
/// </summary>
public static class LeaderboardEndpoints
{
    /// <summary>How many lines the top of a board shows.</summary>
    public const int TopCount = 100;

    // Ties keep the order in which the scores were reached: the first to reach a score stands above.
    private const string Ranked =
        "WITH ranked AS (SELECT s.player_id, p.name, s.score, " +
        "row_number() OVER (ORDER BY s.score DESC, s.achieved_at, s.player_id) AS rank " +
        "FROM scores s JOIN players p ON p.id = s.player_id WHERE s.mode = @mode) ";

    /// <summary>Maps the board routes under /v1/leaderboards.</summary>
    public static void MapLeaderboards(this IEndpointRouteBuilder routes)
    {
        // Routing accepts any text as the mode, so each handler checks it against RunModes.All
        // before doing anything else.
        var boards = routes.MapGroup("/v1/leaderboards/{mode}");
        // Open to anonymous callers, but a valid bearer token is still read, which lets Top mark
        // the caller's line.
        boards.MapGet("/", Top);
        boards.MapGet("/me", Mine).RequireAuthorization();
        boards.MapPost("/scores", Submit).RequireAuthorization();
    }

    private static async Task<IResult> Top(string mode, HttpContext context, NpgsqlDataSource dataSource, CancellationToken cancellationToken)
    {
        if (!RunModes.All.Contains(mode)) return UnknownMode();
        long? you = context.User.Identity?.IsAuthenticated == true ? context.User.PlayerId() : null;
        await using var command = dataSource.CreateCommand(Ranked + "SELECT rank, name, score, player_id FROM ranked ORDER BY rank LIMIT @count");
        command.Parameters.AddWithValue("mode", mode);
        command.Parameters.AddWithValue("count", TopCount);
        return Results.Ok(new { mode, entries = await ReadEntries(command, you, cancellationToken) });
    }

    private static async Task<IResult> Mine(string mode, ClaimsPrincipal user, NpgsqlDataSource dataSource, IOptions<ServerOptions> options,
        CancellationToken cancellationToken)
    {
        if (!RunModes.All.Contains(mode)) return UnknownMode();
        var player = user.PlayerId();
        // The one-row subquery finds the player's rank and the join keeps the lines around it.
        // With 5 neighbours, rank 20 gives ranks 15 to 25, and rank 3 gives 1 to 8 because nothing
        // ranks below 1. A player without a score on this board makes the subquery empty, so no
        // lines come back and the standing has no own entry.
        await using var command = dataSource.CreateCommand(Ranked +
            "SELECT r.rank, r.name, r.score, r.player_id FROM ranked r, (SELECT rank FROM ranked WHERE player_id = @player) me " +
            "WHERE r.rank BETWEEN me.rank - @k AND me.rank + @k ORDER BY r.rank");
        command.Parameters.AddWithValue("mode", mode);
        command.Parameters.AddWithValue("player", player);
        // row_number() yields a bigint, so the offset is sent as a long to match it.
        command.Parameters.AddWithValue("k", (long)options.Value.Neighbours);
        var lines = await ReadEntries(command, player, cancellationToken);
        return Results.Ok(new Standing(lines.FirstOrDefault(line => line.IsYou), lines));
    }

    private static async Task<IResult> Submit(string mode, ScoreSubmission body, ClaimsPrincipal user, NpgsqlDataSource dataSource,
        IReplayVerifier verifier, VerificationGate gate, TimeProvider clock, IOptions<ServerOptions> options, ILoggerFactory logs,
        CancellationToken cancellationToken)
    {
        if (!RunModes.All.Contains(mode)) return UnknownMode();
        // The pattern rejects a missing score and binds the value as non-null in one step; zero is
        // allowed.
        if (body.Score is not { } claimed || claimed < 0) return Problems.BadRequest("score (a whole number, 0 or more) is required");
        if (body.Replay == null || body.Replay.Length == 0) return Problems.BadRequest("a score is accepted only with its replay (base64)");
        if (body.Replay.Length > options.Value.MaxReplayBytes)
        {
            return Problems.TooLarge($"a replay holds at most {options.Value.MaxReplayBytes} bytes");
        }

        var player = user.PlayerId();
        var log = logs.CreateLogger(typeof(LeaderboardEndpoints));
        var replayHash = SHA256.HashData(body.Replay);
        // This early lookup only spares the cost of verifying a known replay. Two simultaneous
        // submissions can both pass it, so the insert into accepted_replays below decides.
        if (await AlreadyAccepted(dataSource, replayHash, cancellationToken)) return DuplicateReplay();

        ReplayVerdict verdict;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken))
        {
            // The limit covers waiting for a slot at the gate as well as the verification itself,
            // so a long queue can use up a submission's time.
            timeout.CancelAfter(options.Value.VerifyTimeout);
            try
            {
                // The slot is released on leaving the try block, before any of the database
                // writes.
                using var slot = await gate.EnterAsync(timeout.Token);
                verdict = await verifier.VerifyAsync(mode, body.Replay, timeout.Token);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                // Reached only when the time limit fired. If the request itself was cancelled, the
                // filter does not match and the exception passes on.
                log.LogWarning("replay from player {PlayerId} in {Mode} took too long to verify", player, mode);
                return Problems.Unprocessable("the replay took too long to verify");
            }
        }

        if (!verdict.IsValid)
        {
            log.LogWarning("score of {Claimed} from player {PlayerId} in {Mode} refused: {Reason}", claimed, player, mode, verdict.Reason);
            return Problems.Unprocessable($"the replay was refused: {verdict.Reason}");
        }

        // The match must be exact: a claim below what the replay reaches is refused just like one
        // above it.
        if (verdict.Score != claimed)
        {
            log.LogWarning("score of {Claimed} from player {PlayerId} in {Mode} refused: the replay reaches {Score}", claimed, player, mode, verdict.Score);
            return Problems.Unprocessable($"the replay reaches {verdict.Score}, not the claimed {claimed}");
        }

        var now = clock.GetUtcNow();
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using (var remember = new NpgsqlCommand(
            "INSERT INTO accepted_replays (replay_hash, mode, player_id, accepted_at) VALUES (@hash, @mode, @player, @now) ON CONFLICT DO NOTHING",
            connection, transaction))
        {
            remember.Parameters.AddWithValue("hash", replayHash);
            remember.Parameters.AddWithValue("mode", mode);
            remember.Parameters.AddWithValue("player", player);
            remember.Parameters.AddWithValue("now", now);
            // Zero rows means the hash was already recorded, perhaps by a request that ran
            // alongside this one. Returning here disposes the transaction uncommitted, which rolls
            // it back.
            if (await remember.ExecuteNonQueryAsync(cancellationToken) == 0) return DuplicateReplay();
        }

        bool newBest;
        // The WHERE clause lets the update through only for a higher score. Against a stored 500,
        // a new 500 affects no row and 501 affects one, which is how newBest is told. An equal
        // score thus keeps its earlier achieved_at, and with it its place among ties.
        await using (var best = new NpgsqlCommand(
            "INSERT INTO scores (mode, player_id, score, replay, achieved_at) VALUES (@mode, @player, @score, @replay, @now) " +
            "ON CONFLICT (mode, player_id) DO UPDATE SET score = EXCLUDED.score, replay = EXCLUDED.replay, achieved_at = EXCLUDED.achieved_at " +
            "WHERE scores.score < EXCLUDED.score", connection, transaction))
        {
            best.Parameters.AddWithValue("mode", mode);
            best.Parameters.AddWithValue("player", player);
            best.Parameters.AddWithValue("score", verdict.Score);
            best.Parameters.AddWithValue("replay", body.Replay);
            best.Parameters.AddWithValue("now", now);
            newBest = await best.ExecuteNonQueryAsync(cancellationToken) == 1;
        }

        long bestScore, rank;
        // Reading inside the transaction sees the upsert just made. The player has a row by now,
        // either new or from before, so the result of ReadAsync needs no check. When the old best
        // stands, bestScore is that older, equal or higher score.
        await using (var place = new NpgsqlCommand(Ranked + "SELECT score, rank FROM ranked WHERE player_id = @player", connection, transaction))
        {
            place.Parameters.AddWithValue("mode", mode);
            place.Parameters.AddWithValue("player", player);
            await using var reader = await place.ExecuteReaderAsync(cancellationToken);
            await reader.ReadAsync(cancellationToken);
            bestScore = reader.GetInt64(0);
            rank = reader.GetInt64(1);
        }

        // The hash and the score become visible together. The hash is kept even when the score is
        // no new best, so the same replay cannot be handed in again.
        await transaction.CommitAsync(cancellationToken);
        log.LogInformation("score of {Score} from player {PlayerId} in {Mode} accepted (rank {Rank})", verdict.Score, player, mode, rank);
        return Results.Ok(new SubmissionAnswer(verdict.Score, newBest, bestScore, rank));
    }

    private static async Task<List<LeaderboardEntry>> ReadEntries(NpgsqlCommand command, long? you, CancellationToken cancellationToken)
    {
        var lines = new List<LeaderboardEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            // Columns are read by position, so every query passed here must select rank, name,
            // score and player id in that order. For an anonymous caller you is null, the
            // comparison is false and no line is marked.
            lines.Add(new LeaderboardEntry(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3) == you));
        }

        return lines;
    }

    private static async Task<bool> AlreadyAccepted(NpgsqlDataSource dataSource, byte[] replayHash, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT 1 FROM accepted_replays WHERE replay_hash = @hash");
        command.Parameters.AddWithValue("hash", replayHash);
        // The scalar is null only when no row matched, since the query selects the constant 1.
        return await command.ExecuteScalarAsync(cancellationToken) != null;
    }

    /// <summary>
    /// Sorting the modes keeps the message the same whatever order the collection yields them in.
    /// </summary>
    private static IResult UnknownMode() =>
        Problems.NotFound($"no such run mode; the boards are {string.Join(", ", RunModes.All.Order(StringComparer.Ordinal))}");

    private static IResult DuplicateReplay() => Problems.Conflict("this replay has already been handed in");
}
