using System.Security.Cryptography;

namespace Koril.Server.Accounts;

/// <summary>Bearer tokens: 32 random bytes handed to the client once; the database keeps only their SHA-256.</summary>
public static class BearerTokens
{
    /// <summary>A new token, in the text form the client sends back.</summary>
    public static string Create() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>What the database keys a session by.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
