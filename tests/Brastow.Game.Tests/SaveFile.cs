using System.Text.Json;
using Brastow.Engine;

namespace Brastow.Game.Tests;

/// <summary>A real save file in the test's scratch data folder, installed as the preference store, and read back from the disk.</summary>
public sealed class SaveFile : IDisposable
{
    private readonly FilePreferenceStore _store;

    public SaveFile()
    {
        Directory.CreateDirectory(Application.persistentDataPath);
        _store = new FilePreferenceStore(Path.Combine(Application.persistentDataPath, FilePreferenceStore.DefaultFileName));
        Prefs.Store = _store;
    }

    /// <summary>The int under <paramref name="key"/> as prefs.json holds it now, or null when the file does not have it.</summary>
    public int? OnDisk(string key)
    {
        if (!File.Exists(_store.Path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_store.Path));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var entry) ? entry.GetProperty("int").GetInt32() : null;
    }

    public void Dispose() => _store.Dispose();
}
