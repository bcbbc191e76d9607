using System.Globalization;
using System.Security;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>The stand-ins' small data files: written so a crash leaves the old or the new file, never half of one.</summary>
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
        var stem = path + ".damaged-" + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            problem = null;
            return aside;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = e.Message;
            return null;
        }
    }

    public static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
