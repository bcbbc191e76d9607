namespace Brastow.Engine;

/// <summary>
/// Persistent key-value store of ints, floats and strings under case-sensitive keys. A key holds one
/// value of one type; reading it as another type gives the default. Main thread only.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage now.</summary>
    void Save();

    /// <summary>Called once per frame with the real time since start, so the store can write on its own schedule.</summary>
    void Tick(double realtime) { }
}

/// <summary>One stored value with its type.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);
}

public enum PrefKind { Int, Float, String }
