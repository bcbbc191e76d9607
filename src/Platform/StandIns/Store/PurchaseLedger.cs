using System.Globalization;
using System.Text;
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>One purchase the store remembers: a bought non-consumable or subscription, or a consumable not yet completed.</summary>
public sealed record LedgerEntry(string product, string store, string transaction, DateTime purchasedUtc)
{
    /// <summary>For an unfinished consumable: the registration (its listener's type) that bought it and is owed the delivery.</summary>
    public string buyer { get; init; } = "";
}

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
    // Consumables paid for whose delivery the game has not yet completed; handed over again at the next start.
    private readonly List<LedgerEntry> _unfinished = new();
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

    /// <summary>Consumables bought but not yet completed by the game, oldest first.</summary>
    public IReadOnlyList<LedgerEntry> unfinished
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _unfinished.ToArray();
            }
        }
    }

    /// <summary>Remembers a consumable until the game completes its delivery, and writes the file (false, with a warning, when it could not).</summary>
    public bool AddUnfinished(LedgerEntry entry)
    {
        lock (_gate)
        {
            EnsureLoaded();
            _unfinished.Add(entry);
            return Write();
        }
    }

    /// <summary>Forgets the unfinished consumable of <paramref name="transaction"/> once the game has completed it.</summary>
    public void Finish(string? transaction)
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (transaction != null && _unfinished.RemoveAll(e => e.transaction == transaction) > 0) Write();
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
            DurableFile.WriteAtomically(path, Serialize(_entries, _unfinished));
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
        (List<LedgerEntry> owned, List<LedgerEntry> unfinished)? read = null;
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
            _entries.AddRange(read.Value.owned);
            _unfinished.AddRange(read.Value.unfinished);
            return;
        }
        if (!DurableFile.SetAsideOrStop(path, "Store ledger", problem!, " and started with no remembered purchases", "not written this run")) _writesDisabled = true;
    }

    private static byte[] Serialize(List<LedgerEntry> entries, List<LedgerEntry> unfinished)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            WriteList(json, "owned", entries);
            // Written only while there is something unfinished, so the common file stays as it was.
            if (unfinished.Count > 0) WriteList(json, "unfinished", unfinished);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteList(Utf8JsonWriter json, string name, List<LedgerEntry> entries)
    {
        json.WriteStartArray(name);
        foreach (var e in entries)
        {
            json.WriteStartObject();
            json.WriteString("product", e.product);
            json.WriteString("store", e.store);
            json.WriteString("transaction", e.transaction);
            json.WriteString("purchasedUtc", e.purchasedUtc.ToString("O", CultureInfo.InvariantCulture));
            if (e.buyer.Length > 0) json.WriteString("buyer", e.buyer);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static (List<LedgerEntry> owned, List<LedgerEntry> unfinished)? Parse(byte[] bytes, out string? problem)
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
            var kept = ReadList(owned, out problem);
            if (kept == null) return null;
            var unfinished = new List<LedgerEntry>();
            if (root.TryGetProperty("unfinished", out var open))
            {
                if (open.ValueKind != JsonValueKind.Array || ReadList(open, out problem) is not { } list)
                {
                    problem ??= "an \"unfinished\" entry that is not a list";
                    return null;
                }
                unfinished = list;
            }
            problem = null;
            return (kept, unfinished);
        }
    }

    private static List<LedgerEntry>? ReadList(JsonElement array, out string? problem)
    {
        var list = new List<LedgerEntry>();
        foreach (var item in array.EnumerateArray())
        {
            var product = Text(item, "product");
            var store = Text(item, "store");
            if (string.IsNullOrEmpty(product) || string.IsNullOrEmpty(store))
            {
                problem = "an entry without a product or store";
                return null;
            }
            var when = DateTime.TryParse(Text(item, "purchasedUtc"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : default;
            list.Add(new LedgerEntry(product, store, Text(item, "transaction") ?? "", when) { buyer = Text(item, "buyer") ?? "" });
        }
        problem = null;
        return list;
    }

    private static string? Text(JsonElement item, string name) => JsonFields.Text(item, name);

    public override string ToString() => Encoding.UTF8.GetString(Serialize(_entries, _unfinished));
}
