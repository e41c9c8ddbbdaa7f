using System.Text.Json;

namespace Koril.Proof;

/// <summary>One whole generation of the store: its entries, and the progress string's numbers when there is one.</summary>
public sealed class SaveContent
{
    private SaveContent(Dictionary<string, string> entries, Progress? progress)
    {
        Entries = entries;
        Progress = progress;
    }

    /// <summary>Every key with its value as text (integers in decimal).</summary>
    public Dictionary<string, string> Entries { get; }

    /// <summary>The progress string under "Law" read back, or null when there is none or it is not whole.</summary>
    public Progress? Progress { get; }

    /// <summary>The file's generation, or null when the bytes are not a whole store file.</summary>
    public static SaveContent? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("ints", out var ints))
            {
                foreach (var p in ints.EnumerateObject()) entries[p.Name] = p.Value.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            if (root.TryGetProperty("strings", out var strings))
            {
                foreach (var p in strings.EnumerateObject()) entries[p.Name] = p.Value.GetString()!;
            }

            Progress? progress = null;
            if (entries.TryGetValue("Law", out var law))
            {
                progress = Proof.Progress.Parse(law);
                if (progress is null) return null;
            }

            return new SaveContent(entries, progress);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
