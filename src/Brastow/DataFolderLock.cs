namespace Brastow;

/// <summary>
/// One game per data folder: a lock file held open for the whole run. Two copies on one folder would write
/// the same temporary files and lose each other's saves.
/// </summary>
internal static class DataFolderLock
{
    public const string FileName = "brastow.lock";

    /// <summary>What taking the lock came to: held, held by another copy (refuse to run), or not possible here (run, save nothing).</summary>
    /// <param name="Held">The open lock file, kept until the run ends.</param>
    /// <param name="InUse">A sentence for the player when another copy holds the lock.</param>
    /// <param name="CannotLock">Why no lock could be made (a read-only folder, no rights); the run goes on without saving.</param>
    public sealed record Outcome(IDisposable? Held, string? InUse, string? CannotLock);

    public static Outcome Acquire(string dataDir)
    {
        var folder = Path.GetFullPath(dataDir);
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix, released when the process ends.
            return new Outcome(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null, null);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return new Outcome(null, $"Brastow is already running with the data folder {folder}. " +
                                     "Close the other copy, or start this one with another folder (--data-dir).", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot take the lock (a read-only mount, another user's folder) holds no running copy:
            // the game runs on what is saved there but writes nothing, so it cannot spoil a copy it cannot see.
            return new Outcome(null, null, $"The data folder {folder} cannot be locked for this copy ({e.Message.TrimEnd('.')}).");
        }
    }

    // Only the lock being held elsewhere means another copy: EWOULDBLOCK from flock on Unix, a sharing or
    // lock violation on Windows. Any other failure is about the folder.
    private static bool HeldByAnother(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
