using System.Text.Encodings.Web;
using System.Text.Json;

namespace PigSiege.Engine.Preferences;

/// <summary>
/// The on-disk form: one JSON object, key -> {"type": "int"|"float"|"string", "value": ...}, keys in
/// ordinal order so two saves of the same data are byte-identical and a diff is readable.
/// Parsing is strict: anything we would not have written ourselves marks the whole file as damaged.
/// </summary>
internal static class PreferenceFile
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps quotes-free text such as the item document readable; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    public static void Write(Stream stream, Dictionary<string, PreferenceEntry> entries)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        foreach (var key in keys)
        {
            var e = entries[key];
            writer.WriteStartObject(key);
            switch (e.Type)
            {
                case PreferenceType.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", e.Bits);
                    break;
                case PreferenceType.Float:
                    writer.WriteString("type", "float");
                    writer.WriteNumber("value", e.Float);
                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", e.Text ?? "");
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Null when <paramref name="bytes"/> is a preference document we could have written; else what is wrong with it.</summary>
    public static string? Check(byte[] bytes) => TryParse(bytes, out _, out var error) ? null : error;

    /// <summary>
    /// Reads a document. Never throws: text that is not UTF-8, escaped lone surrogates, repeated keys,
    /// unknown fields and anything else we would not have written make the whole document damaged.
    /// </summary>
    public static bool TryParse(byte[] bytes, out Dictionary<string, PreferenceEntry> entries, out string error)
    {
        entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            error = "not UTF-8 text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "top level is not an object";
                return false;
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var name = prop.Name;
                if (!TryParseEntry(prop.Value, out var entry, out var why))
                {
                    error = $"entry \"{name}\" {why}";
                    return false;
                }
                if (!entries.TryAdd(name, entry))
                {
                    error = $"entry \"{name}\" appears twice";
                    return false;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // GetString throws InvalidOperationException on text it cannot decode, e.g. "\ud800" alone.
            entries.Clear();
            error = "not a valid preference document: " + ex.Message;
            return false;
        }
        error = "";
        return true;
    }

    private static bool TryParseEntry(JsonElement e, out PreferenceEntry entry, out string why)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object || e.GetPropertyCount() != 2
            || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value))
        {
            why = "is not {\"type\", \"value\"}";
            return false;
        }
        switch (type.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = PreferenceEntry.OfInt(i);
                break;
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = PreferenceEntry.OfFloat(f);
                break;
            case "string" when value.ValueKind == JsonValueKind.String:
                entry = PreferenceEntry.OfString(value.GetString()!);
                break;
            default:
                why = "has a bad type or value";
                return false;
        }
        why = "";
        return true;
    }
}
