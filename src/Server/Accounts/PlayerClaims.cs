using System.Globalization;
using System.Security.Claims;

namespace Koril.Server.Accounts;

/// <summary>Reads the signed-in player off a request that passed <see cref="BearerAuthenticationHandler"/>.</summary>
public static class PlayerClaims
{
    /// <summary>The signed-in player's id.</summary>
    public static long PlayerId(this ClaimsPrincipal user) =>
        long.Parse(user.FindFirstValue(ClaimTypes.NameIdentifier)!, CultureInfo.InvariantCulture);

    /// <summary>The signed-in player's name.</summary>
    public static string PlayerName(this ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.Name)!;
}
