
/*
 * Gives PlatformFolders.For an operating system and a lookup function instead of the real
 * environment, so each system's rules can be checked on any machine. Each theory compares the
 * whole result by value, and a null stands for a folder that cannot be worked out.
 */
namespace Brastow.Engine.Tests;

/// <summary>Where the save, the cache and the log go on each desktop, from a made-up environment.</summary>
public sealed class PlatformFoldersTests
{
    private static PlatformFolders For(OsFamily os, string variables)
    {
        // Variables are separated by spaces, so a value cannot contain one; only the first '='
        // splits, so a value may hold more. An unset name looks up as null.
        var environment = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        return PlatformFolders.For(os, name => environment.GetValueOrDefault(name));
    }

    /// <summary>
    /// An absolute XDG folder replaces the default under HOME, one by one, and a trailing slash is
    /// not doubled. Without HOME, only the folder that is set has a result.
    /// </summary>
    [Theory]
    [InlineData("HOME=/home/ana", "/home/ana/.local/share/brastow", "/home/ana/.cache/brastow", "/home/ana/.local/state/brastow")]
    [InlineData("HOME=/home/ana XDG_DATA_HOME=/data XDG_CACHE_HOME=/tmp/c/ XDG_STATE_HOME=/state", "/data/brastow", "/tmp/c/brastow", "/state/brastow")]
    // Relative XDG folders are ignored, as the base directory rules ask.
    [InlineData("HOME=/home/ana XDG_DATA_HOME=data XDG_CACHE_HOME=./c", "/home/ana/.local/share/brastow", "/home/ana/.cache/brastow", "/home/ana/.local/state/brastow")]
    [InlineData("XDG_DATA_HOME=/data", "/data/brastow", null, null)]
    [InlineData("", null, null, null)]
    public void Linux_follows_the_xdg_base_directories(string variables, string? data, string? cache, string? logs) =>
        Assert.Equal(new PlatformFolders(data, cache, logs), For(OsFamily.Linux, variables));

    /// <summary>
    /// USERPROFILE stands in when the two specific variables are missing. A network path counts as
    /// absolute; a relative LOCALAPPDATA does not, which leaves cache and log null.
    /// </summary>
    [Theory]
    [InlineData(@"APPDATA=C:\Users\Ana\AppData\Roaming LOCALAPPDATA=C:\Users\Ana\AppData\Local",
        @"C:\Users\Ana\AppData\Roaming\Brastow", @"C:\Users\Ana\AppData\Local\Brastow\Cache", @"C:\Users\Ana\AppData\Local\Brastow\Logs")]
    [InlineData(@"USERPROFILE=D:\Home\Ana", @"D:\Home\Ana\AppData\Roaming\Brastow", @"D:\Home\Ana\AppData\Local\Brastow\Cache", @"D:\Home\Ana\AppData\Local\Brastow\Logs")]
    [InlineData(@"APPDATA=\\server\profiles\ana LOCALAPPDATA=relative", @"\\server\profiles\ana\Brastow", null, null)]
    [InlineData("HOME=/home/ana", null, null, null)]
    public void Windows_keeps_the_save_in_the_roaming_folder_and_cache_and_log_in_the_local_one(string variables, string? data, string? cache, string? logs) =>
        Assert.Equal(new PlatformFolders(data, cache, logs), For(OsFamily.Windows, variables));

    /// <summary>
    /// Only HOME matters here; XDG variables change nothing.
    /// </summary>
    [Theory]
    [InlineData("HOME=/Users/ana", "/Users/ana/Library/Application Support/Brastow", "/Users/ana/Library/Caches/Brastow", "/Users/ana/Library/Logs/Brastow")]
    [InlineData("HOME=/Users/ana XDG_DATA_HOME=/x", "/Users/ana/Library/Application Support/Brastow", "/Users/ana/Library/Caches/Brastow", "/Users/ana/Library/Logs/Brastow")]
    [InlineData("", null, null, null)]
    public void MacOS_uses_the_library_folders(string variables, string? data, string? cache, string? logs) =>
        Assert.Equal(new PlatformFolders(data, cache, logs), For(OsFamily.MacOS, variables));
}
