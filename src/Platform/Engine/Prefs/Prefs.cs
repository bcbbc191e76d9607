namespace Brastow.Engine;

/// <summary>The preference store of the running game (an in-memory one until a host installs another).</summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    private readonly record struct Range(double Min, double Max, float Fallback);

    private static readonly Dictionary<string, Range> Ranges = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives a saved number its sane range. A value read outside it (a hand-edited or damaged save) is read as the
    /// nearest value inside, a float that is no number as <paramref name="fallback"/>, with one warning per key and
    /// run. The stored value itself stays as it is until the game writes that key. Main thread, at start-up.
    /// </summary>
    public static void SetRange(string key, double min, double max, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(min <= max)) throw new ArgumentException("The range is empty.", nameof(max));
        Ranges[key] = new Range(min, max, fallback);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        var value = Store.GetInt(key, defaultValue);
        if (Ranges.Count == 0 || !Ranges.TryGetValue(key, out var range) || (value >= range.Min && value <= range.Max)) return value;
        var sane = (int)Math.Clamp(value, Math.Ceiling(range.Min), Math.Floor(range.Max));
        WarnOnce(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), sane.ToString(System.Globalization.CultureInfo.InvariantCulture), range);
        return sane;
    }

    private static void WarnOnce(string key, string value, string sane, Range range)
    {
        if (!Warned.Add(key)) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var bounds = range.Max >= int.MaxValue ? $"{range.Min.ToString(c)} or more" : $"{range.Min.ToString(c)} to {range.Max.ToString(c)}";
        Log.Warning($"Saved \"{key}\" is {value}, outside {bounds}; reading it as {sane} until it is changed.");
    }
    public static void SetInt(string key, int value)
    {
        MainThread.AssertCurrent("A preference write");
        Store.SetInt(key, value);
    }
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        var value = Store.GetFloat(key, defaultValue);
        if (Ranges.Count == 0 || !Ranges.TryGetValue(key, out var range) || (value >= range.Min && value <= range.Max)) return value;
        var sane = float.IsNaN(value) ? range.Fallback : (float)Math.Clamp(value, range.Min, range.Max);
        WarnOnce(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), sane.ToString(System.Globalization.CultureInfo.InvariantCulture), range);
        return sane;
    }
    public static void SetFloat(string key, float value)
    {
        MainThread.AssertCurrent("A preference write");
        Store.SetFloat(key, value);
    }
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value)
    {
        MainThread.AssertCurrent("A preference write");
        Store.SetString(key, value);
    }
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key)
    {
        MainThread.AssertCurrent("A preference write");
        Store.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        MainThread.AssertCurrent("A preference write");
        Store.DeleteAll();
    }

    public static void Save()
    {
        MainThread.AssertCurrent("Saving the preferences");
        Store.Save();
    }

    internal static void Reset()
    {
        Store = new MemoryPreferenceStore();
        Ranges.Clear();
        Warned.Clear();
    }
}
