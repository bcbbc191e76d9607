using System.Globalization;
using System.Text;
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>One bought non-consumable or subscription the store remembers.</summary>
public sealed record LedgerEntry(string product, string store, string transaction, DateTime purchasedUtc);

/// <summary>
/// The local store's memory of bought non-consumables and subscriptions: a small JSON file in the data
/// folder, read once and rewritten atomically after each purchase. A damaged file is moved aside and
/// reported; the store then starts from an empty ledger. Any thread; calls are serialised.
/// </summary>
public sealed class PurchaseLedger
{
    public const string DefaultFileName = "store-ledger.json";
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly List<LedgerEntry> _entries = new();
    private bool _loaded;
    private bool _writesDisabled;

    public PurchaseLedger(string path) => this.path = path;

    public string path { get; }

    public IReadOnlyList<LedgerEntry> entries
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _entries.ToArray();
            }
        }
    }

    public bool Owns(string product, string store)
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _entries.Any(e => e.product == product && e.store == store);
        }
    }

    /// <summary>Remembers a purchase and writes the file. False (with a warning) when it could not be written; it is kept in memory.</summary>
    public bool Add(LedgerEntry entry)
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (!_entries.Any(e => e.product == entry.product && e.store == entry.store)) _entries.Add(entry);
            return Write();
        }
    }

    private bool Write()
    {
        if (_writesDisabled)
        {
            Log.Warning($"Store ledger {path} is not written this run (it could not be read, or a damaged copy could not be moved aside); the purchase is kept in memory only.");
            return false;
        }
        try
        {
            DurableFile.WriteAtomically(path, Serialize(_entries));
            return true;
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            Log.Warning($"Could not write the store ledger {path}: {e.Message} The purchase is kept in memory for this run.");
            return false;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (!File.Exists(path)) return;
        string? problem;
        List<LedgerEntry>? read = null;
        try
        {
            read = Parse(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            // Perhaps whole but held for the moment: neither set aside nor overwritten this run.
            _writesDisabled = true;
            Log.Warning($"Store ledger {path} could not be read ({e.Message}); it is left as it is and not written this run.");
            return;
        }
        if (read != null)
        {
            _entries.AddRange(read);
            return;
        }
        var aside = DurableFile.SetAside(path, out var moveProblem);
        if (aside != null)
        {
            Log.Warning($"Store ledger {path} is damaged ({problem}); moved it to {aside} and started with no remembered purchases.");
            return;
        }
        _writesDisabled = true;
        Log.Warning($"Store ledger {path} is damaged ({problem}) and could not be moved aside: {moveProblem} It is left as it is and not written this run.");
    }

    private static byte[] Serialize(List<LedgerEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartArray("owned");
            foreach (var e in entries)
            {
                json.WriteStartObject();
                json.WriteString("product", e.product);
                json.WriteString("store", e.store);
                json.WriteString("transaction", e.transaction);
                json.WriteString("purchasedUtc", e.purchasedUtc.ToString("O", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static List<LedgerEntry>? Parse(byte[] bytes, out string? problem)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("owned", out var owned) || owned.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"owned\" list";
                return null;
            }
            var list = new List<LedgerEntry>();
            foreach (var item in owned.EnumerateArray())
            {
                var product = Text(item, "product");
                var store = Text(item, "store");
                if (string.IsNullOrEmpty(product) || string.IsNullOrEmpty(store))
                {
                    problem = "an entry without a product or store";
                    return null;
                }
                var when = DateTime.TryParse(Text(item, "purchasedUtc"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : default;
                list.Add(new LedgerEntry(product, store, Text(item, "transaction") ?? "", when));
            }
            problem = null;
            return list;
        }
    }

    private static string? Text(JsonElement item, string name) => JsonFields.Text(item, name);

    public override string ToString() => Encoding.UTF8.GetString(Serialize(_entries));
}
