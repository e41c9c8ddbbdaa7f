/*
 * Authenticates a request by hashing the token in its header and looking that hash up among
 * unexpired sessions joined to their players. A missing header or another scheme gives no result,
 * while a malformed, unknown or expired token gives a failure. In both cases the request carries
 * no signed-in user, and a route that requires authorization then answers through the challenge,
 * which writes the 401 problem document.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Koril.Server.Accounts;

/// <summary>
/// Signs a request in from its "Authorization: Bearer" header: the token's hash must name a session that has not
/// expired by the service's clock. The player's id then rides on the request as a claim.
/// </summary>
public sealed class BearerAuthenticationHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder,
    NpgsqlDataSource dataSource, TimeProvider clock)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    /// <summary>The scheme's name.</summary>
    public const string SchemeName = "Bearer";

    /// <inheritdoc/>
    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? header = Request.Headers.Authorization;
        if (header == null || !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return AuthenticateResult.NoResult();
        var token = header["Bearer ".Length..].Trim();
        // The cap bounds the work done on a header before any lookup. A token from
        // BearerTokens.Create is 43 characters: 32 bytes in base64 without the padding.
        if (token.Length == 0 || token.Length > 256) return AuthenticateResult.Fail("malformed token");

        await using var command = dataSource.CreateCommand(
            "SELECT p.id, p.name FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.token_hash = @hash AND s.expires_at > @now");
        command.Parameters.AddWithValue("hash", BearerTokens.Hash(token));
        // The comparison is strict, so a session expiring exactly now is already refused.
        command.Parameters.AddWithValue("now", clock.GetUtcNow());
        await using var reader = await command.ExecuteReaderAsync(Context.RequestAborted);
        if (!await reader.ReadAsync(Context.RequestAborted)) return AuthenticateResult.Fail("unknown or expired token");

        // Passing SchemeName as the authentication type is what makes IsAuthenticated true.
        // PlayerClaims.PlayerId parses the id back with the same invariant culture.
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, reader.GetInt64(0).ToString(System.Globalization.CultureInfo.InvariantCulture)),
             new Claim(ClaimTypes.Name, reader.GetString(1))],
            SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    /// <inheritdoc/>
    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        Response.Headers.WWWAuthenticate = "Bearer";
        await Results.Problem("sign in first: the request has no valid bearer token, or it has expired",
            statusCode: StatusCodes.Status401Unauthorized, title: "Not signed in").ExecuteAsync(Context);
    }
}
