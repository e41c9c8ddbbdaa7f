using System.Globalization;
using System.Text.Json;

namespace Koril.Platform.Services;

/// <summary>
/// One version of a saved game as a file of the saved-games folder: the bytes and the metadata together, so a sync
/// tool that copies the file never pairs one version's data with another's played time.
/// </summary>
/// <remarks>
/// <c>{"format":1,"name":"Law","writer":"…","description":"…","playedTimeMs":1234,"lastModified":"2026-01-01T10:00:00.0000000+00:00","data":"base64"}</c>
/// </remarks>
internal sealed record SavedGameFile(string Name, string Writer, string Description, TimeSpan PlayedTime, DateTimeOffset LastModified, byte[] Data)
{
    public const string Extension = ".ksave";
    public const int Format = 1;

    /// <summary>Larger files are not read: the phone service's own cap on a saved game, with room for the metadata.</summary>
    public const int MaxDataBytes = 3 * 1024 * 1024;

    public const long MaxFileBytes = MaxDataBytes / 3 * 4 + 64 * 1024;

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("name", Name);
            json.WriteString("writer", Writer);
            json.WriteString("description", Description);
            json.WriteNumber("playedTimeMs", (long)PlayedTime.TotalMilliseconds);
            json.WriteString("lastModified", LastModified.ToString("O", CultureInfo.InvariantCulture));
            json.WriteBase64String("data", Data);
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The version <paramref name="bytes"/> hold, or null (and why) when they are not a whole saved game of this format.</summary>
    public static SavedGameFile? TryParse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxFileBytes)
        {
            problem = "larger than a saved game can be";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int version) || version != Format
                || !TryString(root, "name", out string? name) || !TryString(root, "writer", out string? writer)
                || !TryString(root, "description", out string? description)
                || !root.TryGetProperty("playedTimeMs", out var played) || !played.TryGetInt64(out long playedMs) || playedMs < 0
                || !TryString(root, "lastModified", out string? modifiedText)
                || !DateTimeOffset.TryParseExact(modifiedText, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var modified)
                || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String || !data.TryGetBytesFromBase64(out byte[]? payload))
            {
                problem = "not a saved game of format " + Format;
                return null;
            }

            return new SavedGameFile(name, writer, description, TimeSpan.FromMilliseconds(playedMs), modified, payload);
        }
        catch (JsonException)
        {
            problem = "not a saved game of format " + Format;
            return null;
        }
    }

    private static bool TryString(JsonElement root, string property, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!root.TryGetProperty(property, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString();
        return value != null;
    }
}
