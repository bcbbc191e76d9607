namespace Brastow.Engine;

/// <summary>A store kept in memory only; the default for tests and tools.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    /// <summary>Number of changes since the store was created; lets callers see that something was written.</summary>
    public long Version { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> Snapshot => Values;

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Changed();
    }

    /// <summary>
    /// Raised on the main thread just before the store writes its values (for a memory store: at every
    /// <see cref="Save"/>), so values that change all the time can be brought up to date without writes of their own.
    /// </summary>
    public event Action? Saving;

    public virtual void Save() => RaiseSaving();

    protected void RaiseSaving() => Saving?.Invoke();

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Changed();
    }

    protected virtual void Changed() => Version++;
}
