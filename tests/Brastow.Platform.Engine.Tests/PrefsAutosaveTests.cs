/*
 * Checks when changed preferences reach the disk: after a delay, at a scene load, at shutdown, and
 * again after failed writes. The host's frames drive the store assigned to Prefs.Store, and a
 * second store opened on the same path shows what was really written.
 */
namespace Brastow.Engine.Tests;

public sealed class PrefsAutosaveTests : PrefsFolderTest
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_change_reaches_the_disk_within_two_seconds_and_an_idle_store_writes_nothing()
    {
        var store = Open();
        Prefs.Store = store;
        _host.RunSeconds(1);

        Prefs.SetInt("TotalCash", 500);
        _host.RunSeconds(1);
        Assert.False(File.Exists(PrefsPath)); // not written on every frame
        _host.RunSeconds(1);
        Assert.Equal(500, Open().GetInt("TotalCash"));
        Assert.False(store.HasUnsavedChanges);

        // With the file gone, any write by the idle store would show up as a new file.
        File.Delete(PrefsPath);
        _host.RunSeconds(5);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_scene_load_and_shutdown_write_at_once()
    {
        SceneManager.Register("A", 0, () => { });
        SceneManager.Register("B", 1, () => { });
        Prefs.Store = Open();
        SceneManager.LoadFirstScene();

        Prefs.SetInt("UnlockedLevels", 3);
        SceneManager.LoadScene("B");
        // One frame is far shorter than the autosave delay, so the value can only be on disk
        // because of the scene load.
        _host.Frame();
        Assert.Equal(3, Open().GetInt("UnlockedLevels"));

        Prefs.SetInt("UnlockedLevels", 4);
        FrameLoop.Shutdown();
        Assert.Equal(4, Open().GetInt("UnlockedLevels"));
    }

    [Fact]
    public void A_failing_write_warns_once_keeps_the_values_and_succeeds_later()
    {
        // The store must open before the folder exists; a folder found on opening would be set
        // aside and the writes would succeed.
        var store = Open();
        Directory.CreateDirectory(PrefsPath); // a folder where the file should go: every write fails
        Prefs.Store = store;

        Prefs.SetInt("TotalCash", 500);
        Prefs.Save();
        Prefs.SetInt("TotalCash", 600);
        Prefs.Save();
        _host.RunSeconds(12);

        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning, StringComparison.Ordinal);
        Assert.Equal(600, Prefs.GetInt("TotalCash"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(new[] { "prefs.json" }, FileNames()); // no temporary files left behind

        Directory.Delete(PrefsPath);
        // Waits past the retry delay, so the store writes by itself without another Save.
        _host.RunSeconds(FilePreferenceStore.RetryDelay + 1);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(600, Open().GetInt("TotalCash"));
        Assert.True(Log.Contains("written to " + PrefsPath + " again", LogLevel.Info));
        Assert.Equal(new[] { "prefs.json" }, FileNames());
    }

    [Fact]
    public void Ticking_a_store_with_nothing_to_write_allocates_nothing()
    {
        var store = Open();
        store.SetInt("TotalCash", 500);
        // The first tick starts the delay and the second, one full delay later, writes. The
        // measured loop then has nothing left to save.
        store.Tick(0);
        store.Tick(FilePreferenceStore.AutosaveDelay);
        Assert.False(store.HasUnsavedChanges);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) store.Tick(10 + i / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
