using Microsoft.AspNetCore.Identity;

namespace Koril.Server.Accounts;

/// <summary>
/// Password rules and hashing through the framework's <see cref="PasswordHasher{TUser}"/> (PBKDF2 with a salt per
/// password and a high iteration count). The clear password lives only in the request that carries it.
/// </summary>
public sealed class Passwords
{
    /// <summary>The shortest password.</summary>
    public const int MinLength = 8;

    /// <summary>The longest password; the hash's cost grows with it, so it has an end.</summary>
    public const int MaxLength = 128;

    private readonly PasswordHasher<string> hasher = new();

    // Checked against when no account has the name, so a wrong name takes as long as a wrong password.
    private readonly string decoyHash;

    /// <summary>Creates the hasher and its decoy hash.</summary>
    public Passwords()
    {
        decoyHash = hasher.HashPassword(string.Empty, Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)));
    }

    /// <summary>Why <paramref name="password"/> cannot be used, or null when it can.</summary>
    public static string? Problem(string? password)
    {
        if (string.IsNullOrEmpty(password)) return "a password is required";
        if (password.Length < MinLength) return $"a password is at least {MinLength} characters long";
        if (password.Length > MaxLength) return $"a password is at most {MaxLength} characters long";
        return null;
    }

    /// <summary>The hash to store for <paramref name="password"/>.</summary>
    public string Hash(string password) => hasher.HashPassword(string.Empty, password);

    /// <summary>Whether <paramref name="password"/> matches <paramref name="storedHash"/>; null checks against the decoy and fails.</summary>
    public bool Matches(string? storedHash, string password)
    {
        var result = hasher.VerifyHashedPassword(string.Empty, storedHash ?? decoyHash, password);
        return storedHash != null && result != PasswordVerificationResult.Failed;
    }
}
