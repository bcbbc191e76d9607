using System.Globalization;
using System.Security;

namespace Brastow.Engine;

/// <summary>Small data files (saves, ledgers, schedules): written so a crash leaves the old or the new file, never half of one.</summary>
public static class DurableFile
{
    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over the old one.</summary>
    /// <exception cref="IOException">and the other storage failures of <see cref="IsStorageFailure"/>; the old file is then untouched.</exception>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            try { File.Delete(temp); }
            catch (Exception again) when (IsStorageFailure(again)) { /* the next write replaces it */ }
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file to "name.damaged-yyyyMMdd-HHmmss" (with "-2", "-3"… when taken) so it is kept but
    /// no longer read. Returns the new name, or null (with the failure in <paramref name="problem"/>) when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, out string? problem)
    {
        var aside = AsideName(path);
        try
        {
            // A folder standing where the file belongs is damage too; it is kept aside the same way.
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            problem = null;
            return aside;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The one rule for a damaged file: set it aside (<see cref="SetAside"/>) and say so, or, when it cannot be
    /// moved, say that it is left as it is; the caller then writes nothing more this run, so the damaged bytes stay
    /// whole. <paramref name="what"/> names the file in the log ("Preferences file"), <paramref name="afterMove"/>
    /// says what the caller starts with instead (may be empty), <paramref name="whenStuck"/> what stops.
    /// Returns false when the file is still there.
    /// </summary>
    public static bool SetAsideOrStop(string path, string what, string problem, string afterMove, string whenStuck)
    {
        var aside = SetAside(path, out var failure);
        if (aside != null)
        {
            Log.Warning($"{what} {path} is damaged ({problem}); moved it to {aside}{afterMove}.");
            return true;
        }
        Log.Warning($"{what} {path} is damaged ({problem}) and could not be moved aside: {failure} It is left as it is and {whenStuck}.");
        return false;
    }

    /// <summary>"name.damaged-yyyyMMdd-HHmmss" (by the engine's clock), with "-2", "-3"… when that name is taken.</summary>
    public static string AsideName(string path)
    {
        var stem = path + ".damaged-" + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>The failures of file storage a caller reports and survives (full disk, no rights, a folder in the way).</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
