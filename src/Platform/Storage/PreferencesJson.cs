using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Koril.Platform.Storage;

/// <summary>
/// Reads and writes prefs.json: <c>{"ints":{"key":1,...},"strings":{"key":"text",...}}</c>.
/// Reading keeps every entry it can vouch for and says what it could not, so a damaged file loses as little as possible.
/// </summary>
internal static class PreferencesJson
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,

        // The file is only ever read as JSON, never embedded in HTML, so accented text can stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("ints");
            foreach (string key in ints.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteNumber(key, ints[key]);
            }

            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (string key in strings.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteString(key, strings[key]);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Adds the file's entries to <paramref name="ints"/> and <paramref name="strings"/>.
    /// Returns null when the whole file was understood, else what was wrong (the entries read before it are kept).
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            return "is empty";
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions());
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "does not hold a JSON object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                reader.Read();
                if (section == "ints" && reader.TokenType == JsonTokenType.StartObject)
                {
                    ReadSection(ref reader, isInts: true, ints, strings, ref problem);
                }
                else if (section == "strings" && reader.TokenType == JsonTokenType.StartObject)
                {
                    ReadSection(ref reader, isInts: false, ints, strings, ref problem);
                }
                else
                {
                    problem ??= "has an entry \"" + section + "\" that is not a section of ints or strings";
                    reader.Skip();
                }
            }

            // Reading on past the closing brace makes the reader reject anything but whitespace after it.
            reader.Read();
            return problem;
        }
        catch (JsonException e)
        {
            return "is not valid JSON (line " + (e.LineNumber + 1) + ", byte " + (e.BytePositionInLine + 1) + ")";
        }
        catch (InvalidOperationException)
        {
            // Bytes that are not UTF-8, or an escaped lone surrogate: the text cannot become a string.
            return "holds text that is not valid Unicode";
        }
    }

    private static void ReadSection(ref Utf8JsonReader reader, bool isInts, Dictionary<string, int> ints, Dictionary<string, string> strings, ref string? problem)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            if (isInts && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number))
            {
                // A number cut short by a truncated file ("12" of "1234") never gets here: the reader
                // refuses a number that ends the data inside an object.
                Add(key, isInt: true, number, null, ints, strings, ref problem);
            }
            else if (!isInts && reader.TokenType == JsonTokenType.String)
            {
                Add(key, isInt: false, 0, reader.GetString(), ints, strings, ref problem);
            }
            else
            {
                problem ??= "holds \"" + key + "\" as " + Describe(reader.TokenType) + " where " + (isInts ? "a whole number" : "text") + " belongs";
                reader.Skip();
            }
        }
    }

    private static void Add(string key, bool isInt, int number, string? text, Dictionary<string, int> ints, Dictionary<string, string> strings, ref string? problem)
    {
        if (ints.Remove(key) | strings.Remove(key))
        {
            problem ??= "holds \"" + key + "\" more than once";
        }

        if (isInt)
        {
            ints[key] = number;
        }
        else
        {
            strings[key] = text!;
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number that is not a 32-bit whole number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        _ => "something else",
    };
}
