using System.Security.Cryptography;
using System.Text;
using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// A checksum over a list of preference-store keys, stored under "CHECKSUM" + the guard's key, so a
/// later comparison can tell whether their values were changed outside the game. Main thread only
/// (it reads and writes the preference store).
/// </summary>
public sealed class SecurePrefs
{
    /// <summary>Prefix of the saved entry that holds the checksum.</summary>
    public const string ChecksumPrefix = "CHECKSUM";

    private readonly string key;
    private readonly List<string> properties;

    /// <summary>Stores the key and the guarded keys in order, then saves a checksum of their current values.</summary>
    public SecurePrefs(string key, string[] properties)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(properties);
        this.key = key;
        this.properties = new List<string>(properties);
        Save();
    }

    /// <summary>Name of the saved entry that holds this guard's checksum.</summary>
    public string ChecksumKey => ChecksumPrefix + key;

    /// <summary>Stores a fresh checksum of the guarded values and flushes the store to disk.</summary>
    public void Save()
    {
        Prefs.SetString(ChecksumKey, GenerateChecksum());
        Prefs.Save();
    }

    /// <summary>True when no checksum is stored or the stored one differs from a fresh one.</summary>
    public bool HasBeenEdited()
    {
        if (!Prefs.HasKey(ChecksumKey)) return true;
        return Prefs.GetString(ChecksumKey) != GenerateChecksum();
    }

    /// <summary>
    /// The digest text: MD5 over "key:value" pairs and the guard's key, its 16 bytes read back as
    /// UTF-8 with invalid sequences replaced. Saved checksums depend on this exact form.
    /// </summary>
    public string GenerateChecksum()
    {
        var text = new StringBuilder();
        foreach (var property in properties)
        {
            text.Append(property).Append(':');
            // A key that holds a number reads as the empty string.
            if (Prefs.HasKey(property)) text.Append(Prefs.GetString(property));
        }
        text.Append(key);
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Encoding.UTF8.GetString(digest);
    }
}
