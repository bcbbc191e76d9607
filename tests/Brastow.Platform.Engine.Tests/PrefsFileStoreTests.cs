/*
 * Exercises a file-backed preference store through restarts, damage, locked files and read-only
 * use, then the range limits that Prefs applies when reading. The folder tests share a base class
 * that stops the clock, so the name given to a damaged file is known in advance, and that supplies
 * the paths. Loading happens in the store's constructor, so a test puts its files in place first
 * and calls Open afterwards. A second Open on the same path acts as a restart and sees what Save
 * left on disk. The range tests use the static Prefs and compare it with the raw values in
 * Prefs.Store.
 */
using System.Text;

namespace Brastow.Engine.Tests;

/// <summary>A fresh engine and an empty folder on disk for one preference-store test.</summary>
public abstract class PrefsFolderTest : Brastow.Testing.FreshProcessTest, IDisposable
{
    /// <summary>
    /// AsideName spells out this same moment, with 18:15:00 as 181500, so the two must be changed
    /// together.
    /// </summary>
    protected static readonly DateTime Now = new(2026, 12, 22, 18, 15, 0);
    protected const string AsideName = "prefs.json.damaged-20261222-181500";

    protected CaptureLogSink Log => LogSink;

    /// <summary>
    /// The clock has to stand still before a test opens a store, because the store puts the current
    /// time into the name of a damaged file.
    /// </summary>
    protected PrefsFolderTest() => Clock.Current = new ManualClock(Now);

    protected string PrefsPath => Path.Combine(Folder, FilePreferenceStore.DefaultFileName);
    protected string BackupPath => PrefsPath + ".bak";

    protected FilePreferenceStore Open() => new(PrefsPath);

    /// <summary>
    /// Folders are listed as well as files, so a stray entry of either kind fails a comparison.
    /// Ordinal sorting puts prefs.json before prefs.json.bak whatever the machine's culture.
    /// </summary>
    protected string[] FileNames() =>
        Directory.EnumerateFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    protected static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public void Dispose()
    {
        EndProcess();
        GC.SuppressFinalize(this);
    }
}

public sealed class PrefsFileStoreTests : PrefsFolderTest
{
    /// <summary>
    /// These are values that a trip through text can easily lose: the sign of -0, subnormals such
    /// as 1e-40, and NaN and the infinities, which JSON cannot write as numbers. 16777217 has no
    /// exact float, so it is already 16777216 before it is stored.
    /// </summary>
    private static readonly float[] EdgeFloats =
    {
        0f, -0f, 0.8f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue,
        16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// One string looks just like a stored int entry and must still come back as text. The others
    /// cover quoting, control characters, characters beyond ASCII and a length of 5000.
    /// </summary>
    private static readonly string[] EdgeStrings =
    {
        "", " ", "plain", "Zoë ✓ 漢字 😀", "quote \" backslash \\ slash /", "line\nbreak\ttab\r\0nul\u001f",
        "{\"int\":5}", "\u2028\u2029", new string('x', 5000),
    };

    [Fact]
    public void Every_type_and_edge_value_survives_a_restart_exactly()
    {
        var store = Open();
        int[] ints = { 0, 1, -1, int.MaxValue, int.MinValue };
        for (var i = 0; i < ints.Length; i++) store.SetInt("i" + i, ints[i]);
        for (var i = 0; i < EdgeFloats.Length; i++) store.SetFloat("f" + i, EdgeFloats[i]);
        for (var i = 0; i < EdgeStrings.Length; i++) store.SetString("s" + i, EdgeStrings[i]);
        store.SetInt("Key", 1);
        store.SetInt("key", 2);
        store.SetString("ключ 🔑", "unicode key");
        store.SetString("", "empty key");
        // The key is saved once before it is deleted, so the second save has to remove it from an
        // existing file rather than merely never write it.
        store.SetInt("Gone", 9);
        store.Save();
        store.DeleteKey("Gone");
        store.Save();

        var back = Open();

        // The default 42 is not among the saved ints, so a lost key cannot pass for a stored
        // value.
        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], back.GetInt("i" + i, 42));
        // Bits are compared because 0f equals -0f as a number, so a lost sign would go unnoticed.
        for (var i = 0; i < EdgeFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(EdgeFloats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i, 42f)));
        for (var i = 0; i < EdgeStrings.Length; i++) Assert.Equal(EdgeStrings[i], back.GetString("s" + i, "default"));
        // Keys differ by case: "Key" and "key" hold separate values, and "KEY" was never set.
        Assert.Equal((1, 2), (back.GetInt("Key"), back.GetInt("key")));
        Assert.False(back.HasKey("KEY"));
        Assert.Equal("unicode key", back.GetString("ключ 🔑"));
        Assert.Equal("empty key", back.GetString(""));
        Assert.False(back.HasKey("Gone"));
        // The type travels with the value.
        Assert.Equal(7f, back.GetFloat("i1", 7f));
        // Asking for another type than the one stored yields the caller's default: f2 holds the
        // float 0.8 and s2 the text "plain", and neither is converted.
        Assert.Equal("d", back.GetString("f2", "d"));
        Assert.Equal(7, back.GetInt("s2", 7));
        // A warning here would mean that the reopened store had skipped an entry or fallen back to
        // the backup.
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Writes_leave_no_temporary_files_and_keep_the_previous_file_as_backup()
    {
        var store = Open();
        store.SetInt("TotalCash", 500);
        store.Save();
        // The first save has no earlier file to keep, so no backup appears yet.
        Assert.Equal(new[] { "prefs.json" }, FileNames());

        store.SetInt("TotalCash", 800);
        store.Save();
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, FileNames());
        // The backup is a complete preference file, so a store can open it directly. It lags one
        // save behind: 500 here against 800 in the main file.
        Assert.Equal(500, new FilePreferenceStore(BackupPath).GetInt("TotalCash"));
        Assert.Equal(800, Open().GetInt("TotalCash"));
    }

    [Fact]
    public void The_file_is_the_documented_versioned_json()
    {
        var store = Open();
        store.SetInt("TotalCash", 500);
        store.SetFloat("Music", 0.8f);
        store.SetString("Name", "Zoë");
        store.Save();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal("brastow-prefs", root.GetProperty("format").GetString());
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        Assert.Equal(500, values.GetProperty("TotalCash").GetProperty("int").GetInt32());
        // The raw text is checked because the float must be written in its short form. Widened to
        // a double first, 0.8f would show up as 0.800000011920929.
        Assert.Equal("0.8", values.GetProperty("Music").GetProperty("float").GetRawText());
        Assert.Equal("Zoë", values.GetProperty("Name").GetProperty("string").GetString());
    }

    /// <summary>
    /// Pairs each damage with and without a backup, so the eight entries give sixteen cases. Names
    /// are passed instead of byte arrays, which keeps each case readable in the test report.
    /// </summary>
    public static TheoryData<string, bool> DamagedFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in DamagedContent.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    /// <summary>
    /// Must stay above DamagedContent. Static fields are initialised in textual order, and the
    /// "truncated" entry slices this string, so it would still be null if it came later.
    /// </summary>
    private static readonly string GoodFile =
        "{\"format\":\"brastow-prefs\",\"version\":1,\"values\":{\"TotalCash\":{\"int\":500},\"Music\":{\"float\":0.5}}}";

    /// <summary>
    /// Each entry must make the whole file unusable, not just one value in it. "truncated" keeps 47
    /// of the 95 characters and so stops right after the colon that follows "values".
    /// </summary>
    private static readonly Dictionary<string, byte[]> DamagedContent = new()
    {
        ["truncated"] = Utf8(GoodFile[..(GoodFile.Length / 2)]),
        ["garbage bytes"] = new byte[] { 0xFF, 0xFE, 0x00, 0x9C, 0x7B, 0x22, 0xC3, 0x28, 0x01 },
        ["empty"] = Array.Empty<byte>(),
        ["array at top"] = Utf8("[1,2,3]"),
        ["other format"] = Utf8("{\"format\":\"someone-else\",\"version\":1,\"values\":{}}"),
        ["newer version"] = Utf8("{\"format\":\"brastow-prefs\",\"version\":2,\"values\":{}}"),
        ["values not an object"] = Utf8("{\"format\":\"brastow-prefs\",\"version\":1,\"values\":[{\"int\":1}]}"),
        ["no values"] = Utf8("{\"format\":\"brastow-prefs\",\"version\":1}"),
    };

    /// <summary>
    /// The backup holds 700 while GoodFile holds 500, so the value read shows which source was
    /// used. Only GoodFile has Music, so finding that key would mean that something from the
    /// damaged file had leaked in.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_reported_and_replaced_by_the_backup_or_nothing(string damage, bool withBackup)
    {
        var damaged = DamagedContent[damage];
        var backup = Utf8("{\"format\":\"brastow-prefs\",\"version\":1,\"values\":{\"TotalCash\":{\"int\":700}}}");
        File.WriteAllBytes(PrefsPath, damaged);
        if (withBackup) File.WriteAllBytes(BackupPath, backup);

        var store = Open();

        var aside = Path.Combine(Folder, AsideName);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Opening moves the damaged file away but writes no new one; that waits for Save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains(PrefsPath, StringComparison.Ordinal) && m.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(withBackup ? 700 : 0, store.GetInt("TotalCash"));
        Assert.False(store.HasKey("Music"));

        store.SetInt("Energy", 10);
        store.Save();
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The main file is already gone when Save runs, so there is nothing to turn into a new
        // backup, and the good backup keeps its bytes.
        if (withBackup) Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.Equal(10, Open().GetInt("Energy"));
    }

    [Fact]
    public void Entries_that_cannot_be_read_are_skipped_and_the_original_is_kept_aside()
    {
        // Three of the nine entries are valid. The others fail one by one: a fraction or text as
        // an int, 1e39 beyond the float maximum of about 3.4e38, two types at once, an unknown
        // type, and a value without a type wrapper.
        var text = "{\"format\":\"brastow-prefs\",\"version\":1,\"values\":{" +
                   "\"TotalCash\":{\"int\":500}," +
                   "\"Fraction\":{\"int\":1.5}," +
                   "\"IntAsText\":{\"int\":\"12\"}," +
                   "\"Huge\":{\"float\":1e39}," +
                   "\"Both\":{\"int\":1,\"float\":2}," +
                   "\"Unknown\":{\"bool\":true}," +
                   "\"Bare\":5," +
                   "\"Music\":{\"float\":0.25}," +
                   "\"Name\":{\"string\":\"Ann\"}}}";
        File.WriteAllText(PrefsPath, text);

        var store = Open();

        Assert.Equal((500, 0.25f, "Ann"), (store.GetInt("TotalCash"), store.GetFloat("Music"), store.GetString("Name")));
        foreach (var bad in new[] { "Fraction", "IntAsText", "Huge", "Both", "Unknown", "Bare" }) Assert.False(store.HasKey(bad), bad);
        // All bad keys share one warning; the first and the last of them are looked for in its
        // text.
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Contains("\"Fraction\"", warning, StringComparison.Ordinal);
        Assert.Contains("\"Bare\"", warning, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(Path.Combine(Folder, AsideName)));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_it_stands()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Utf8(GoodFile)]);

        var store = Open();

        Assert.Equal((500, 0.5f), (store.GetInt("TotalCash"), store.GetFloat("Music")));
        Assert.Empty(Log.Messages(LogLevel.Warning));
        // No extra name in the folder means the mark was not treated as damage.
        Assert.Equal([FilePreferenceStore.DefaultFileName], FileNames());
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_set_aside_as_damaged_and_saving_works_again()
    {
        // A folder at this path can be neither read nor replaced as a file, so it has to be moved
        // away before Save can work. The file inside shows that its contents move along with it.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");

        var store = Open();
        store.SetInt("TotalCash", 900);
        store.Save();

        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("it is a folder", StringComparison.Ordinal) && m.Contains(AsideName, StringComparison.Ordinal));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Folder, AsideName, "inside.txt")));
        Assert.Equal(900, Open().GetInt("TotalCash"));
    }

    [Fact]
    public void A_file_held_by_another_program_is_neither_set_aside_nor_overwritten()
    {
        File.WriteAllText(PrefsPath, GoodFile);
        FilePreferenceStore store;
        // FileShare.None makes the store's own attempt to open the file fail for as long as this
        // stream lives.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = Open();
            store.SetInt("TotalCash", 1);
            store.Save();
        }
        // The file is free again by now, yet this save must not write either. The store never saw
        // the old values, so writing would replace 500 with 1 and lose Music.
        store.Save();

        Assert.True(store.WritesDisabled);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("could not be read", StringComparison.Ordinal) && m.Contains("progress will not be saved", StringComparison.Ordinal));
        Assert.Equal([FilePreferenceStore.DefaultFileName], FileNames());
        Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
    }

    [Theory]
    [InlineData("good")]
    [InlineData("damaged")]
    [InlineData("bad entry")]
    [InlineData("only a backup")]
    public void A_store_that_may_not_write_reads_what_is_there_and_changes_no_file(string content)
    {
        var good = Utf8(GoodFile);
        switch (content)
        {
            case "good": File.WriteAllBytes(PrefsPath, good); break;
            case "damaged": File.WriteAllText(PrefsPath, "{ cut"); break;
            case "bad entry": File.WriteAllText(PrefsPath, GoodFile.Replace("{\"int\":500}", "{\"int\":\"x\"}", StringComparison.Ordinal)); break;
            default: File.WriteAllBytes(BackupPath, good); break;
        }
        // Taken before the store opens, since opening is itself a step that could move or create
        // files.
        var before = Directory.GetFiles(Folder).ToDictionary(f => f, File.ReadAllBytes);

        var store = new FilePreferenceStore(PrefsPath, writable: false);
        store.SetInt("TotalCash", 42);
        // Save, Tick and Dispose are called in turn because none of them may touch the disk on a
        // store that is not writable.
        store.Save();
        store.Tick(100);
        store.Dispose();

        Assert.True(store.WritesDisabled);
        // Changes still work in memory; only the disk is off limits.
        Assert.Equal(42, store.GetInt("TotalCash"));
        if (content is "good" or "only a backup") Assert.Equal(0.5f, store.GetFloat("Music"));
        // Comparing names also shows that a damaged file was not moved aside and that a missing
        // main file was not recreated from the backup.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(Folder).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        File.WriteAllText(BackupPath, "{\"format\":\"brastow-prefs\",\"version\":1,\"values\":{\"TotalCash\":{\"int\":700}}}");

        var store = Open();
        Assert.Equal(700, store.GetInt("TotalCash"));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains(BackupPath, StringComparison.Ordinal));

        // Restoring counts as a change, so the main file comes back without the game writing anything.
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.Equal(700, Open().GetInt("TotalCash"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        // With the clock stopped, the second file would get exactly this name, so the store has to
        // add "-2" to keep both.
        File.WriteAllText(Path.Combine(Folder, AsideName), "first");
        File.WriteAllText(PrefsPath, "second");

        Open();

        Assert.Equal("first", File.ReadAllText(Path.Combine(Folder, AsideName)));
        Assert.Equal("second", File.ReadAllText(Path.Combine(Folder, AsideName + "-2")));
    }
}

/// <summary>
/// Limits apply on reading only: Prefs returns a corrected value, while Prefs.Store still returns
/// what was saved.
/// </summary>
public sealed class PrefsRangeTests : Brastow.Testing.FreshProcessTest
{
    [Theory]
    [InlineData(-100, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(7, 7)]
    [InlineData(25, 20)]
    public void An_int_outside_its_range_reads_as_the_nearest_end_and_the_store_keeps_it(int saved, int read)
    {
        Prefs.SetRange("Count", 0, 20);
        Prefs.SetInt("Count", saved);

        Assert.Equal(read, Prefs.GetInt("Count"));
        // Read a second time to show that the result stays the same and, through the count below,
        // that the warning is not repeated.
        Assert.Equal(read, Prefs.GetInt("Count"));
        Assert.Equal(saved, Prefs.Store.GetInt("Count"));
        // A value already in range, such as 7, must cause no warning; 25 is read as 20 and causes
        // one.
        Assert.Equal(saved == read ? 0 : 1, LogSink.Messages(LogLevel.Warning).Count());
    }

    [Theory]
    [InlineData(float.NaN, 0.8f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(1e9f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void A_float_outside_its_range_reads_in_it_and_one_that_is_no_number_as_its_fallback(float saved, float read)
    {
        Prefs.SetRange("Volume", 0, 1, fallback: 0.8f);
        Prefs.SetFloat("Volume", saved);

        Assert.Equal(read, Prefs.GetFloat("Volume"));
        // The fallback given to SetRange wins over the caller's default: a saved NaN reads as 0.8
        // here, not 0.5.
        Assert.Equal(read, Prefs.GetFloat("Volume", 0.5f));
        Assert.Equal(saved, Prefs.Store.GetFloat("Volume"));
        // NaN is unequal to everything, so its case expects one warning, as the clamped values do.
        Assert.Equal(saved == read ? 0 : 1, LogSink.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Each_odd_key_warns_once_and_keys_without_a_range_are_read_as_they_stand()
    {
        Prefs.SetRange("A", 0, int.MaxValue);
        Prefs.SetRange("B", 0, int.MaxValue);
        Prefs.SetInt("A", -1);
        Prefs.SetInt("B", -2);
        Prefs.SetInt("Free", -3);

        for (var i = 0; i < 3; i++) Assert.Equal((0, 0, -3), (Prefs.GetInt("A"), Prefs.GetInt("B"), Prefs.GetInt("Free")));

        // Collection demands exactly two warnings in this order, so three rounds of reading added
        // none, and "Free", which has no range, caused none. An upper limit of int.MaxValue is
        // worded as "0 or more".
        Assert.Collection(LogSink.Messages(LogLevel.Warning),
            m => Assert.Equal("Saved \"A\" is -1, outside 0 or more; reading it as 0 until it is changed.", m),
            m => Assert.Contains("\"B\" is -2", m, StringComparison.Ordinal));
    }
}
