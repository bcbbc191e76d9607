using System.Globalization;
using System.Text;
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>One call to the app-events service: when, what kind, a name, a value and parameters.</summary>
public sealed record AppEventRecord(
    DateTime Time,
    string Kind,
    string? Name,
    float? Value,
    IReadOnlyDictionary<string, object?>? Parameters);

/// <summary>Where the app-events stand-in keeps its records. Any thread.</summary>
public interface IAppEventStore
{
    /// <summary>Keeps the record; never throws for a storage failure.</summary>
    void Append(AppEventRecord record);
}

/// <summary>Keeps records in memory; for tests.</summary>
public sealed class MemoryAppEventStore : IAppEventStore
{
    private readonly List<AppEventRecord> _records = new();

    public IReadOnlyList<AppEventRecord> Records
    {
        get { lock (_records) return _records.ToArray(); }
    }

    public void Append(AppEventRecord record)
    {
        // Callers may reuse their parameter dictionary; keep what it held at the call.
        var copy = record with { Parameters = record.Parameters is null ? null : new Dictionary<string, object?>(record.Parameters) };
        lock (_records) _records.Add(copy);
    }
}

/// <summary>
/// Appends each record as one JSON line to analytics/events.jsonl in the data folder. A write that fails
/// is logged once (a warning) and the record is dropped; the game never sees the failure.
/// </summary>
public sealed class JsonLinesAppEventStore : IAppEventStore
{
    public const string RelativePath = "analytics/events.jsonl";

    private readonly Func<string> _dataFolder;
    private readonly object _gate = new();
    private bool _failureLogged;

    /// <param name="dataFolder">Asked at each write, so the folder may be set after the store is made.</param>
    public JsonLinesAppEventStore(Func<string> dataFolder) => _dataFolder = dataFolder;

    public JsonLinesAppEventStore(string dataFolder) : this(() => dataFolder) { }

    /// <summary>The events file of a data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "analytics", "events.jsonl");

    public void Append(AppEventRecord record)
    {
        var line = ToJsonLine(record);
        lock (_gate)
        {
            string? path = null;
            try
            {
                path = PathIn(_dataFolder());
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // One write per line, so a reader never sees half a record from this process.
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                // After a cut last line (a crash mid-write) the record starts on a line of its own.
                var text = EndsWithoutNewline(path, stream.Length) ? "\n" + line + "\n" : line + "\n";
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (_failureLogged) return;
                _failureLogged = true;
                Log.Warning($"App events: cannot write {path ?? RelativePath} ({e.Message}); events are dropped while it fails.");
            }
        }
    }

    private static bool EndsWithoutNewline(string path, long length)
    {
        if (length == 0) return false;
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        reader.Seek(length - 1, SeekOrigin.Begin);
        return reader.ReadByte() != '\n';
    }

    /// <summary>The record as one line of JSON: time, kind, name, value, parameters.</summary>
    public static string ToJsonLine(AppEventRecord record)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.SpecifyKind(record.Time.ToUniversalTime(), DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", record.Kind);
            w.WriteString("name", record.Name);
            w.WritePropertyName("value");
            WriteValue(w, record.Value);
            w.WritePropertyName("parameters");
            if (record.Parameters is null) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                foreach (var (key, value) in record.Parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case decimal m: w.WriteNumberValue(m); break;
            // JSON has no NaN or infinity; keep them readable as text.
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
