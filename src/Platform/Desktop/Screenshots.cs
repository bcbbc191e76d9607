using System.Text;
using Brastow.Engine;
using Raylib_cs;

namespace Brastow.Desktop;

/// <summary>
/// Saves the frame being drawn as a PNG: the pixels are read back from the screen and written by path
/// as given (no rewriting of absolute paths), then the file is checked. Main thread, before the frame ends.
/// </summary>
internal static unsafe class Screenshots
{
    /// <summary>True when the file exists and is not empty afterwards; otherwise an error is logged.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full)) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: cannot write {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                Log.Error("Screenshot: the frame could not be read back.");
                return false;
            }
            var bytes = new byte[Encoding.UTF8.GetByteCount(full) + 1];
            Encoding.UTF8.GetBytes(full, bytes);
            fixed (byte* p = bytes) Raylib.ExportImage(image, (sbyte*)p);
        }
        finally { Raylib.UnloadImage(image); }
        // The export call's own result is not trusted: only a file on disk counts.
        var info = new FileInfo(full);
        if (!info.Exists || info.Length == 0)
        {
            Log.Error($"Screenshot: {full} was not written.");
            return false;
        }
        Log.Info($"Screenshot saved: {full} ({image.Width}×{image.Height}).");
        return true;
    }
}
