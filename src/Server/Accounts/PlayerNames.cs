namespace Koril.Server.Accounts;

/// <summary>
/// What a player name may be: 3 to 24 ASCII letters, digits, '_', '-' or '.'. Names show on the leaderboards, so
/// look-alike letters from other scripts and invisible characters stay out; case is kept but does not tell names apart.
/// </summary>
public static class PlayerNames
{
    /// <summary>The shortest name.</summary>
    public const int MinLength = 3;

    /// <summary>The longest name.</summary>
    public const int MaxLength = 24;

    /// <summary>Why <paramref name="name"/> cannot be a player name, or null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is required";
        if (name.Length < MinLength || name.Length > MaxLength) return $"a name is {MinLength} to {MaxLength} characters long";
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.'))
            {
                return "a name may hold only the letters a to z and A to Z, digits, '_', '-' and '.'";
            }
        }

        return null;
    }

    /// <summary>The form names are compared in.</summary>
    public static string Key(string name) => name.ToLowerInvariant();
}
