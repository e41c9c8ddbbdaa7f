/*
 * Serves account registration, sign-in, sign-out and the current-player query as minimal API
 * routes backed by PostgreSQL. Registering only creates the player row; a session comes from a
 * separate sign-in, which hands out a bearer token and stores just its hash. Sign-in runs in a
 * fixed order: input checks, attempt counting, player lookup, password check, then the session
 * write that also clears the counter. The handlers keep no state in memory, so the players,
 * sessions and sign_in_attempts tables carry everything between requests, tied together by the key
 * from PlayerNames.Key.
 */
using System.Globalization;
using Koril.Server.Hosting;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Koril.Server.Accounts;

/// <summary>Registering, signing in and out, and asking who is signed in.</summary>
public static class AccountEndpoints
{
    /// <summary>Maps the account routes under /v1.</summary>
    public static void MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/accounts", Register);
        routes.MapPost("/v1/sessions", SignIn);
        routes.MapDelete("/v1/sessions/current", SignOut).RequireAuthorization();
        routes.MapGet("/v1/me", (HttpContext context) => Results.Ok(new { name = context.User.PlayerName() })).RequireAuthorization();
    }

    private static async Task<IResult> Register(Credentials body, NpgsqlDataSource dataSource, Passwords passwords,
        TimeProvider clock, ILoggerFactory logs, CancellationToken cancellationToken)
    {
        var problem = PlayerNames.Problem(body.Name) ?? Passwords.Problem(body.Password);
        if (problem != null) return Problems.BadRequest(problem);

        // Uniqueness is left to the insert itself, so two simultaneous registrations of one name
        // cannot both succeed. On a conflict DO NOTHING returns no row, ExecuteScalarAsync yields
        // null, and that becomes the conflict answer.
        await using var command = dataSource.CreateCommand(
            "INSERT INTO players (name, name_key, password_hash, created_at) VALUES (@name, @key, @hash, @now) " +
            "ON CONFLICT (name_key) DO NOTHING RETURNING id");
        command.Parameters.AddWithValue("name", body.Name!);
        command.Parameters.AddWithValue("key", PlayerNames.Key(body.Name!));
        command.Parameters.AddWithValue("hash", passwords.Hash(body.Password!));
        command.Parameters.AddWithValue("now", clock.GetUtcNow());
        var id = await command.ExecuteScalarAsync(cancellationToken);
        if (id == null) return Problems.Conflict("that name is taken");

        // The cast unboxes, so the id column has to arrive as a 64-bit integer; a narrower type
        // would throw here.
        logs.CreateLogger(typeof(AccountEndpoints)).LogInformation("registered player {PlayerId}", (long)id);
        return Results.Created("/v1/me", new { name = body.Name });
    }

    private static async Task<IResult> SignIn(Credentials body, NpgsqlDataSource dataSource, Passwords passwords,
        TimeProvider clock, IOptions<ServerOptions> options, ILoggerFactory logs, HttpContext context, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(body.Name) || string.IsNullOrEmpty(body.Password)) return Problems.BadRequest("a name and a password are required");
        // Over-long input gets the same answer as a wrong password, and returns before anything is
        // counted, hashed or looked up.
        if (body.Name.Length > PlayerNames.MaxLength || body.Password.Length > Passwords.MaxLength)
        {
            return Problems.Unauthorized("wrong name or password");
        }

        var settings = options.Value;
        // One reading of the clock serves the attempt window, the expiry clean-up and the new
        // session, so they all agree on the time.
        var now = clock.GetUtcNow();
        var key = PlayerNames.Key(body.Name);
        var log = logs.CreateLogger(typeof(AccountEndpoints));

        // The attempt is counted before the password is checked, so parallel guesses cannot slip past the limit.
        var (attempts, windowStart) = await CountAttempt(dataSource, key, now, settings.SignInWindow, cancellationToken);
        // The limit itself is still allowed: with SignInAttempts at 5, the fifth attempt has its
        // password checked and the sixth gets 429. Counting goes by name key whether or not such a
        // player exists.
        if (attempts > settings.SignInAttempts)
        {
            // What remains of the window, rounded up: with 90.2 seconds left the header says 91
            // and the message says 2 minutes. Neither drops below 1.
            var wait = windowStart + settings.SignInWindow - now;
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            log.LogWarning("sign-in throttled after {Attempts} attempts", attempts);
            return Results.Problem($"too many sign-in attempts for this name; try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalMinutes))} minutes",
                statusCode: StatusCodes.Status429TooManyRequests, title: "Too many attempts");
        }

        long playerId = 0;
        string? name = null, hash = null;
        await using (var find = dataSource.CreateCommand("SELECT id, name, password_hash FROM players WHERE name_key = @key"))
        {
            find.Parameters.AddWithValue("key", key);
            await using var reader = await find.ExecuteReaderAsync(cancellationToken);
            if (await reader.ReadAsync(cancellationToken))
            {
                playerId = reader.GetInt64(0);
                name = reader.GetString(1);
                hash = reader.GetString(2);
            }
        }

        // For an unknown name the hash is still null here, and the caller gets the same refusal as
        // for a wrong password. The code below depends on null not matching, as playerId would be
        // 0 and name null.
        if (!passwords.Matches(hash, body.Password))
        {
            log.LogInformation("sign-in refused (attempt {Attempts} in the window)", attempts);
            return Problems.Unauthorized("wrong name or password");
        }

        var token = BearerTokens.Create();
        var expires = now + settings.TokenLifetime;
        // Npgsql runs the batch as one implicit transaction, so a failed insert also keeps the
        // attempt counter. Only this player's expired sessions are removed; live ones stay, so
        // several sign-ins can coexist.
        await using (var batch = dataSource.CreateBatch())
        {
            batch.BatchCommands.Add(Command("DELETE FROM sign_in_attempts WHERE name_key = @key", ("key", key)));
            batch.BatchCommands.Add(Command("DELETE FROM sessions WHERE player_id = @player AND expires_at <= @now",
                ("player", playerId), ("now", now)));
            batch.BatchCommands.Add(Command(
                "INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@hash, @player, @now, @expires)",
                ("hash", BearerTokens.Hash(token)), ("player", playerId), ("now", now), ("expires", expires)));
            await batch.ExecuteNonQueryAsync(cancellationToken);
        }

        log.LogInformation("player {PlayerId} signed in", playerId);
        return Results.Ok(new SessionAnswer(token, expires, name!));
    }

    /// <summary>
    /// Ends just the session whose token came with the request. The slice needs a header starting
    /// with the seven characters of "Bearer ", so the route must keep its authorization
    /// requirement. Deleting no row still answers 204.
    /// </summary>
    private static async Task<IResult> SignOut(HttpContext context, NpgsqlDataSource dataSource, CancellationToken cancellationToken)
    {
        string header = context.Request.Headers.Authorization!;
        await using var command = dataSource.CreateCommand("DELETE FROM sessions WHERE token_hash = @hash");
        command.Parameters.AddWithValue("hash", BearerTokens.Hash(header["Bearer ".Length..].Trim()));
        await command.ExecuteNonQueryAsync(cancellationToken);
        return Results.NoContent();
    }

    /// <summary>
    /// Adds one attempt in a single upsert, whose row lock gives parallel requests distinct counts.
    /// With a 10-minute window, attempts at 12:00 and 12:04 return 1 and 2, both with start 12:00;
    /// one at 12:10 restarts at 1. Further attempts never extend a running window.
    /// </summary>
    private static async Task<(int Attempts, DateTimeOffset WindowStart)> CountAttempt(NpgsqlDataSource dataSource, string key,
        DateTimeOffset now, TimeSpan window, CancellationToken cancellationToken)
    {
        // Both CASE expressions read the row as it was before the update, so they take the same
        // branch.
        await using var command = dataSource.CreateCommand(
            "INSERT INTO sign_in_attempts (name_key, window_start, attempts) VALUES (@key, @now, 1) " +
            "ON CONFLICT (name_key) DO UPDATE SET " +
            "attempts = CASE WHEN sign_in_attempts.window_start + @window <= @now THEN 1 ELSE sign_in_attempts.attempts + 1 END, " +
            "window_start = CASE WHEN sign_in_attempts.window_start + @window <= @now THEN @now ELSE sign_in_attempts.window_start END " +
            "RETURNING attempts, window_start");
        command.Parameters.AddWithValue("key", key);
        command.Parameters.AddWithValue("now", now);
        command.Parameters.AddWithValue("window", window);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // Insert and update both return a row, so the result of the read needs no check.
        await reader.ReadAsync(cancellationToken);
        return (reader.GetInt32(0), reader.GetFieldValue<DateTimeOffset>(1));
    }

    private static NpgsqlBatchCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }
}
