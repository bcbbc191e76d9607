using System.Security.Cryptography;
using System.Text;
using Brastow.Engine;

namespace Brastow.Desktop;

/// <summary>
/// Results the window keeps between runs so a start does not redo work that comes out the same every time
/// (the painted surfaces, the font files fontconfig names). One file per result in the user's cache folder
/// (<see cref="PlatformFolders"/>: <c>$XDG_CACHE_HOME/brastow</c> or <c>~/.cache/brastow</c> on Linux). Each file carries the build it was made by
/// and a checksum: a file from another build, cut short or altered is made again, never trusted. Losing the
/// folder costs one slower start. Any thread.
/// </summary>
public static class StartupCache
{
    private static ReadOnlySpan<byte> Magic => "BRC1"u8;
    private const int HashBytes = 32;

    /// <summary>The build that makes the cached results: a deterministic build of unchanged code keeps it.</summary>
    private static readonly Guid Build = typeof(StartupCache).Module.ModuleVersionId;

    private static int _warned;

    /// <summary>The platform's cache folder (<see cref="PlatformFolders"/>), or null when the environment names no home.</summary>
    public static string? Folder => PlatformFolders.ForThisMachine().Cache;

    /// <summary>The payload kept under <paramref name="name"/> by this build, or null when missing, from another build or damaged.</summary>
    public static byte[]? Read(string name) => ReadInPlace(name) is { } payload ? payload.ToArray() : null;

    /// <summary>As <see cref="Read"/>, the payload left inside the file's bytes (no second copy of a large file).</summary>
    public static ArraySegment<byte>? ReadInPlace(string name)
    {
        if (Folder is not { } folder) return null;
        var path = Path.Combine(folder, name);
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            Log.Info($"Start-up cache: cannot read {path} ({e.Message}); making it again.");
            return null;
        }
        var header = Magic.Length + 16 + sizeof(int);
        if (file.Length < header + HashBytes || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic)
            || BitConverter.ToInt32(file, Magic.Length + 16) != file.Length - header - HashBytes
            || !SHA256.HashData(file.AsSpan(0, file.Length - HashBytes)).AsSpan().SequenceEqual(file.AsSpan(file.Length - HashBytes)))
        {
            Log.Info($"Start-up cache: {path} is damaged; making it again.");
            return null;
        }
        // Made by another build: silently stale, not damaged.
        if (new Guid(file.AsSpan(Magic.Length, 16)) != Build) return null;
        return new ArraySegment<byte>(file, header, file.Length - header - HashBytes);
    }

    /// <summary>Keeps <paramref name="payload"/> under <paramref name="name"/>; a folder that cannot be written is reported once and skipped.</summary>
    public static void Write(string name, ReadOnlySpan<byte> payload)
    {
        if (Folder is not { } folder) return;
        var path = Path.Combine(folder, name);
        // Streamed, not copied into one array (a large one would cost a collection at start-up). Renamed into
        // place, so a reader sees the old file or the new one; no flush to disk: a file lost or cut by a crash
        // fails its checksum and is made again.
        var temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        Span<byte> header = stackalloc byte[4 + 16 + sizeof(int)];
        Magic.CopyTo(header);
        Build.TryWriteBytes(header[Magic.Length..]);
        BitConverter.TryWriteBytes(header[(Magic.Length + 16)..], payload.Length);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header);
        hash.AppendData(payload);
        Span<byte> digest = stackalloc byte[HashBytes];
        hash.GetHashAndReset(digest);
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(payload);
                file.Write(digest);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            try { File.Delete(temp); }
            catch (Exception again) when (DurableFile.IsStorageFailure(again)) { /* a later write replaces it */ }
            if (Interlocked.Exchange(ref _warned, 1) == 0)
                Log.Info($"Start-up cache: cannot write into {folder} ({e.Message}); every start does the work again.");
        }
    }

    /// <summary>Text payloads (one value a line).</summary>
    public static string[]? ReadLines(string name) =>
        Read(name) is { } bytes ? Encoding.UTF8.GetString(bytes).Split('\n') : null;

    public static void WriteLines(string name, IEnumerable<string> lines) =>
        Write(name, Encoding.UTF8.GetBytes(string.Join('\n', lines)));
}
