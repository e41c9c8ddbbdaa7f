using Koril.Server.Hosting;

namespace Koril.Server.SavedGames;

/// <summary>What a saved game's name and a commit may hold.</summary>
public static class SavedGameRules
{
    /// <summary>The longest saved-game name.</summary>
    public const int MaxNameLength = 64;

    // A hundred years: anything longer is a client's mistake, and it would win every conflict.
    private const long MaxPlayedTimeMs = 100L * 365 * 24 * 3600 * 1000;

    /// <summary>Why <paramref name="name"/> cannot name a saved game, or null when it can.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0 || name.Length > MaxNameLength) return $"a saved game's name is 1 to {MaxNameLength} characters long";
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.'))
            {
                return "a saved game's name may hold only the letters a to z and A to Z, digits, '_', '-' and '.'";
            }
        }

        return null;
    }

    /// <summary>Why <paramref name="commit"/> cannot be stored, with the status to answer, or null when it can.</summary>
    public static (int Status, string Detail)? CommitProblem(SavedGameCommit commit, ServerOptions options)
    {
        if (commit.Data == null) return (StatusCodes.Status400BadRequest, "data (the saved game's bytes, in base64) is required");
        if (commit.Data.Length > options.MaxSavedGameBytes)
        {
            return (StatusCodes.Status413PayloadTooLarge, $"a saved game holds at most {options.MaxSavedGameBytes} bytes");
        }

        if (commit.PlayedTimeMs is not { } played) return (StatusCodes.Status400BadRequest, "playedTimeMs is required");
        if (played < 0 || played > MaxPlayedTimeMs) return (StatusCodes.Status400BadRequest, "playedTimeMs is out of range");
        var description = commit.Description ?? string.Empty;
        if (description.Length > options.MaxDescriptionLength)
        {
            return (StatusCodes.Status400BadRequest, $"a description is at most {options.MaxDescriptionLength} characters long");
        }

        if (description.Any(char.IsControl)) return (StatusCodes.Status400BadRequest, "a description holds no control characters");
        return null;
    }
}
