namespace Brastow.Engine;

/// <summary>
/// The game's preference store: values live in memory and are written to one JSON file in the data folder
/// (<c>prefs.json</c> under <see cref="Application.persistentDataPath"/>). Main thread only, like every store call.
/// </summary>
/// <remarks>
/// <para>File layout (UTF-8 JSON; keys are written in ordinal order; each value is an object with one member
/// naming its type; a float that JSON cannot hold as a number is written as the text "NaN", "Infinity" or
/// "-Infinity"; other floats use the shortest text that reads back as the same bits):</para>
/// <code>
/// {
///   "format": "brastow-prefs",
///   "version": 1,
///   "values": {
///     "Music": { "float": 0.8 },
///     "PlayerName": { "string": "Zoë" },
///     "TotalCash": { "int": 500 }
///   }
/// }
/// </code>
/// <para>When it writes: on <see cref="Save"/>, after every scene load, and from <see cref="Tick"/> once
/// <see cref="AutosaveDelay"/> seconds of real time have passed since the first unsaved change, so a crash
/// loses at most about two seconds. Each write goes to <c>prefs.json.tmp</c>, is flushed to the disk and is
/// then renamed over <c>prefs.json</c>; the content the file held before is first written the same way to
/// <c>prefs.json.bak</c>. A write that fails logs one warning per run of failures, keeps the values in
/// memory and is tried again <see cref="RetryDelay"/> seconds later (or at the next save); it never throws.</para>
/// <para>When it reads (once, in the constructor): a file that cannot be used as a whole (empty, not JSON,
/// another shape, another format or version, a folder in its place) is renamed to <c>prefs.json.damaged-yyyyMMdd-HHmmss</c>
/// and the store starts from the backup if that reads, else empty. A usable file with some unreadable entries
/// (a value of the wrong type, an unknown type, more than one type) loads its good entries and skips the others;
/// the file's original bytes are kept under the damaged name, so nothing is lost. Every such case logs a
/// warning naming the files. If a damaged file cannot be moved aside, the store keeps working in memory but
/// writes nothing for the rest of the run rather than overwrite it; so does a file that cannot be opened
/// (no rights, held by another program), which is left as it is. A leading UTF-8 byte-order mark is allowed.</para>
/// </remarks>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Real seconds from the first unsaved change to the write made by <see cref="Tick"/>.</summary>
    public const double AutosaveDelay = 1.5;

    /// <summary>Real seconds between automatic attempts after a write failed.</summary>
    public const double RetryDelay = 5.0;

    private readonly Action<string> _onSceneLoaded;

    // The bytes that sit in the file now (as read or last written); they become the backup at the next write.
    private byte[]? _onDisk;
    private bool _dirty;
    private double _dirtySince;
    private double _nextAttempt = double.NegativeInfinity;
    private double _lastRealtime;
    private bool _failing;
    private bool _disposed;

    /// <summary>
    /// One saved text of the file at <paramref name="path"/>, read without opening a store (for a message shown
    /// before a run, while another copy holds the folder); null when it is absent or the file cannot be read.
    /// Any thread.
    /// </summary>
    public static string? PeekString(string path, string key)
    {
        try
        {
            var read = PrefsFileFormat.Parse(File.ReadAllBytes(path));
            return read.Values is { } values && values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String : null;
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            return null;
        }
    }

    /// <summary>Reads the file at <paramref name="path"/> (or its backup) and starts watching scene loads. Main thread.</summary>
    /// <param name="path">The save file.</param>
    /// <param name="writable">False for a folder this run may not write: the values are read and kept in memory only,
    /// and nothing is written, set aside or copied, not even a damaged file.</param>
    public FilePreferenceStore(string path, bool writable = true)
    {
        Path = System.IO.Path.GetFullPath(path);
        BackupPath = Path + ".bak";
        WritesDisabled = !writable;
        Load();
        _onSceneLoaded = _ => SaveIfDirty();
        SceneManager.sceneLoaded += _onSceneLoaded;
    }

    public string Path { get; }
    public string BackupPath { get; }

    /// <summary>True while some change has not reached the disk.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>True when the store was made read-only, or a damaged file could not be moved aside; nothing is written this run.</summary>
    public bool WritesDisabled { get; private set; }

    /// <summary>Writes pending changes now; does nothing when there are none. Never throws. Main thread.</summary>
    public override void Save() => SaveIfDirty();

    /// <summary>
    /// Called by the frame loop at the end of every frame with the real time since start; writes once the oldest
    /// unsaved change is <see cref="AutosaveDelay"/> seconds old. Allocates nothing while there is nothing to write.
    /// </summary>
    public void Tick(double realtime)
    {
        _lastRealtime = realtime;
        if (!_dirty) return;
        if (realtime < _dirtySince) _dirtySince = realtime;
        if (realtime - _dirtySince >= AutosaveDelay && realtime >= _nextAttempt) Write();
    }

    /// <summary>Writes pending changes and stops watching scene loads. Main thread.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SceneManager.sceneLoaded -= _onSceneLoaded;
        SaveIfDirty();
    }

    protected override void Changed()
    {
        base.Changed();
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _dirtySince = _lastRealtime;
    }

    private void SaveIfDirty()
    {
        if (_dirty) Write();
    }

    private void Write()
    {
        if (WritesDisabled) return;
        RaiseSaving();
        var bytes = PrefsFileFormat.Serialize(Values);
        try
        {
            // The backup is the last file known to be good, so it is replaced before the main file.
            if (_onDisk != null) DurableFile.WriteAtomically(BackupPath, _onDisk);
            DurableFile.WriteAtomically(Path, bytes);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            _nextAttempt = _lastRealtime + RetryDelay;
            if (!_failing)
                Log.Warning($"Could not write preferences to {Path}: {e.Message} The values stay in memory; writing will be tried again.");
            _failing = true;
            return;
        }

        _onDisk = bytes;
        _dirty = false;
        _nextAttempt = double.NegativeInfinity;
        if (_failing) Log.Info($"Preferences written to {Path} again.");
        _failing = false;
    }

    private void Load()
    {
        var main = Read(Path);
        if (main.Values != null)
        {
            Adopt(Path, main);
            _onDisk = main.Bytes;
            return;
        }
        if (main.Unreadable != null)
        {
            WritesDisabled = true;
            Log.Warning($"Preferences file {Path} could not be read ({main.Unreadable}); it is left as it is and progress will not be saved this run.");
            return;
        }
        if (main.Problem != null) MoveAside(Path, main.Problem);

        var backup = Read(BackupPath);
        if (backup.Values != null)
        {
            Adopt(BackupPath, backup);
            Log.Warning($"Preferences restored from the backup {BackupPath}.");
            MarkDirty(); // so the main file exists again after the next write
            return;
        }
        // An unreadable backup is left alone: the next write replaces it only once the main file is good.
        if (backup.Problem != null) MoveAside(BackupPath, backup.Problem);
    }

    private void Adopt(string path, ReadResult read)
    {
        foreach (var (key, value) in read.Values!) Values[key] = value;
        if (read.Skipped.Count == 0) return;

        var keys = string.Join(", ", read.Skipped.Select(k => "\"" + k + "\""));
        if (WritesDisabled)
        {
            Log.Warning($"Preferences file {path} has entries that cannot be read ({keys}); they were skipped and the file is left as it is.");
            return;
        }
        var aside = DurableFile.AsideName(path);
        try
        {
            WriteDurably(aside, read.Bytes!, FileMode.CreateNew);
            Log.Warning($"Preferences file {path} has entries that cannot be read ({keys}); they were skipped and the file was copied to {aside}.");
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            WritesDisabled = true;
            Log.Warning($"Preferences file {path} has entries that cannot be read ({keys}) and could not be copied to {aside}: {e.Message} Nothing will be written this run.");
        }
    }

    private void MoveAside(string path, string problem)
    {
        if (WritesDisabled)
        {
            Log.Warning($"Preferences file {path} is damaged ({problem}); it is left as it is.");
            return;
        }
        if (!DurableFile.SetAsideOrStop(path, "Preferences file", problem, "", "progress will not be saved this run")) WritesDisabled = true;
    }

    /// <param name="Unreadable">Why the file could not be opened; it may be whole, so it is neither set aside nor overwritten.</param>
    private sealed record ReadResult(byte[]? Bytes, Dictionary<string, PrefValue>? Values, string? Problem, IReadOnlyList<string> Skipped, string? Unreadable = null);

    private static readonly ReadResult Missing = new(null, null, null, Array.Empty<string>());

    private static ReadResult Read(string path)
    {
        if (Directory.Exists(path)) return new ReadResult(null, null, "it is a folder, not a file", Array.Empty<string>());
        if (!File.Exists(path)) return Missing;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            return new ReadResult(null, null, null, Array.Empty<string>(), e.Message);
        }
        var parsed = PrefsFileFormat.Parse(bytes);
        return new ReadResult(bytes, parsed.Values, parsed.FileProblem, parsed.SkippedEntries);
    }

    private static void WriteDurably(string path, byte[] bytes, FileMode mode)
    {
        using var stream = new FileStream(path, mode, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

}
