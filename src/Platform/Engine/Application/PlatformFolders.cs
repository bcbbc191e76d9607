namespace Brastow.Engine;

/// <summary>The operating systems whose folder conventions the game follows.</summary>
public enum OsFamily { Linux, Windows, MacOS }

/// <summary>
/// Where the save (data), the rebuildable start-up cache and the log go by default, as each desktop's
/// conventions put them: the XDG base directories on Linux (data, cache, state), the roaming and local
/// application data on Windows, and the Library folders on macOS. Null when the environment names no
/// usable home (a folder that is not absolute is not used: it would depend on where the game was started).
/// </summary>
public sealed record PlatformFolders(string? Data, string? Cache, string? Logs)
{
    private const string LinuxName = "brastow";
    private const string Name = "Brastow";

    /// <summary>The folders of this machine, from its environment.</summary>
    public static PlatformFolders ForThisMachine() => For(CurrentOs, Environment.GetEnvironmentVariable);

    public static OsFamily CurrentOs => OperatingSystem.IsWindows() ? OsFamily.Windows : OperatingSystem.IsMacOS() ? OsFamily.MacOS : OsFamily.Linux;

    /// <summary>The folders <paramref name="os"/> uses with the environment <paramref name="environment"/> gives.</summary>
    public static PlatformFolders For(OsFamily os, Func<string, string?> environment)
    {
        string? Absolute(string variable) => environment(variable) is { Length: > 0 } v && IsAbsolute(v, os) ? v : null;
        string? Join(string? root, params string[] parts) => root == null ? null : Combine(os, [root, .. parts]);
        switch (os)
        {
            case OsFamily.Windows:
            {
                var profile = Absolute("USERPROFILE");
                var roaming = Absolute("APPDATA") ?? Join(profile, "AppData", "Roaming");
                var local = Absolute("LOCALAPPDATA") ?? Join(profile, "AppData", "Local");
                return new(Join(roaming, Name), Join(local, Name, "Cache"), Join(local, Name, "Logs"));
            }
            case OsFamily.MacOS:
            {
                var library = Join(Absolute("HOME"), "Library");
                return new(Join(library, "Application Support", Name), Join(library, "Caches", Name), Join(library, "Logs", Name));
            }
            default:
            {
                var home = Absolute("HOME");
                string? Xdg(string variable, params string[] fallback) => Join(Absolute(variable) ?? Join(home, fallback), LinuxName);
                return new(Xdg("XDG_DATA_HOME", ".local", "share"), Xdg("XDG_CACHE_HOME", ".cache"), Xdg("XDG_STATE_HOME", ".local", "state"));
            }
        }
    }

    // Judged by the rules of the system asked about, not the one running (the tests ask about all three).
    private static bool IsAbsolute(string path, OsFamily os) => os == OsFamily.Windows
        ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    private static string Combine(OsFamily os, string[] parts)
    {
        var separator = os == OsFamily.Windows ? '\\' : '/';
        var result = parts[0].TrimEnd('/', separator);
        for (var i = 1; i < parts.Length; i++) result += separator + parts[i];
        return result;
    }
}
