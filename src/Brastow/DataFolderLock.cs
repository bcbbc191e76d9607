namespace Brastow;

/// <summary>
/// One game per data folder: a lock file held open for the whole run. Two copies on one folder would write
/// the same temporary files and lose each other's saves.
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "brastow.lock";

    /// <summary>The held lock, or null with a sentence for the player when another copy holds it.</summary>
    public static IDisposable? TryAcquire(string dataDir, out string? problem)
    {
        var path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix, released when the process ends.
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return held;
        }
        catch (IOException)
        {
            problem = $"Brastow is already running with the data folder {Path.GetFullPath(dataDir)}. " +
                      "Close the other copy, or start this one with another folder (--data-dir).";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"Cannot use the data folder {Path.GetFullPath(dataDir)}: {e.Message} Choose another with --data-dir.";
            return null;
        }
    }
}
