using System.Text.Json;

namespace Brastow.Engine;

/// <summary>
/// Reads and writes the preference file's JSON (the layout is described on <see cref="FilePreferenceStore"/>).
/// Pure functions of bytes and dictionaries; no file access.
/// </summary>
internal static class PrefsFileFormat
{
    public const string FormatName = "brastow-prefs";
    public const int Version = 1;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    // JSON numbers cannot hold these, so a float slot may carry them as text.
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    /// <summary>The outcome of reading a file: the values (null when the file as a whole is unusable) and why not.</summary>
    public sealed record ParseResult(Dictionary<string, PrefValue>? Values, string? FileProblem, IReadOnlyList<string> SkippedEntries);

    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            // Sorted so that the same values always give the same bytes.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumber(IntTag, v.Int);
                        break;
                    case PrefKind.Float when float.IsNaN(v.Float):
                        w.WriteString(FloatTag, NaNText);
                        break;
                    case PrefKind.Float when float.IsInfinity(v.Float):
                        w.WriteString(FloatTag, v.Float > 0 ? PositiveInfinityText : NegativeInfinityText);
                        break;
                    case PrefKind.Float:
                        // The writer uses the shortest text that reads back as the same float.
                        w.WriteNumber(FloatTag, v.Float);
                        break;
                    default:
                        w.WriteString(StringTag, v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static ParseResult Parse(byte[] bytes)
    {
        JsonDocument doc;
        // Editors may start a UTF-8 file with a byte-order mark; the content is the same.
        var content = bytes.AsMemory();
        if (content.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) content = content[3..];
        try
        {
            doc = JsonDocument.Parse(content);
        }
        catch (JsonException e)
        {
            return Unusable(bytes.Length == 0 ? "the file is empty" : "it is not valid JSON: " + e.Message);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Unusable("its top level is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                return Unusable($"it has no \"format\": \"{FormatName}\" marker");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
                return Unusable("it has no whole-number \"version\"");
            if (v != Version)
                return Unusable($"it is version {v}; this build reads version {Version}");
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return Unusable("it has no \"values\" object");

            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            var skipped = new List<string>();
            foreach (var entry in entries.EnumerateObject())
            {
                if (TryReadEntry(entry.Value, out var value)) values[entry.Name] = value;
                else skipped.Add(entry.Name);
            }
            return new ParseResult(values, null, skipped);
        }
    }

    private static ParseResult Unusable(string why) => new(null, why, Array.Empty<string>());

    /// <summary>An entry is an object with exactly one member whose name is the type and whose value fits it.</summary>
    private static bool TryReadEntry(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;

        var slot = member.Value;
        switch (member.Name)
        {
            case IntTag when slot.ValueKind == JsonValueKind.Number && slot.TryGetInt32(out var i):
                value = PrefValue.Of(i);
                return true;
            case FloatTag when slot.ValueKind == JsonValueKind.Number && slot.TryGetSingle(out var f) && float.IsFinite(f):
                value = PrefValue.Of(f);
                return true;
            case FloatTag when slot.ValueKind == JsonValueKind.String && TryReadSpecialFloat(slot.GetString(), out var special):
                value = PrefValue.Of(special);
                return true;
            case StringTag when slot.ValueKind == JsonValueKind.String:
                try
                {
                    value = PrefValue.Of(slot.GetString()!);
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // An escape that is not valid UTF-16 (a lone surrogate written by hand).
                    return false;
                }
            default:
                return false;
        }
    }

    private static bool TryReadSpecialFloat(string? text, out float value)
    {
        value = text switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        return text is NaNText or PositiveInfinityText or NegativeInfinityText;
    }
}
