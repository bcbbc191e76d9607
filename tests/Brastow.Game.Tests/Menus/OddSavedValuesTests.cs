/*
 * Starts the game on a hand-written save file with one value out of range and checks three things:
 * the screen shows a sensible value, one warning is logged, and the file keeps the odd entry until
 * the player changes it. SaveWith must run before the main menu opens, because the launch already
 * reads the store. AssertOnDisk looks at the file itself, past the store, and so needs a Save
 * before it.
 */
using System.Text.Json;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Menus;

/// <summary>A save holding values outside their range (hand-edited, or from a faulty build): the screens read sane ones.</summary>
public sealed class OddSavedValuesTests : MenuTest
{
    private static string SavePath => Path.Combine(Application.persistentDataPath, FilePreferenceStore.DefaultFileName);

    /// <summary>Writes a save file holding <paramref name="key"/> = <paramref name="json"/> (an entry such as {"int":-3}) and opens it.</summary>
    private static FilePreferenceStore SaveWith(string key, string json)
    {
        // On a fresh installation the folder may not exist yet, and WriteAllText does not create
        // it.
        Directory.CreateDirectory(Application.persistentDataPath);
        // Cash is there too, so the main menu's first-start seed stays out of the picture.
        var values = key == SavedKeys.TotalCash ? $"\"{key}\":{json}" : $"\"{key}\":{json},\"TotalCash\":{{\"int\":500}}";
        // The entry goes in as raw JSON. With {"int":-3} the values hold that entry plus TotalCash
        // at 500. JSON has no literal for NaN or infinity, so those are passed as quoted strings.
        File.WriteAllText(SavePath, "{\"format\":\"brastow-prefs\",\"version\":1,\"values\":{" + values + "}}");
        var store = new FilePreferenceStore(SavePath);
        Prefs.Store = store;
        return store;
    }

    /// <summary>The entry under <paramref name="key"/> in prefs.json equals <paramref name="json"/>.</summary>
    private static void AssertOnDisk(string key, string json)
    {
        using var disk = JsonDocument.Parse(File.ReadAllBytes(SavePath));
        using var want = JsonDocument.Parse(json);
        var entry = disk.RootElement.GetProperty("values").GetProperty(key);
        // DeepEquals compares values and not text, so 1E+09 and 1000000000 count as the same
        // number and layout does not matter.
        Assert.True(JsonElement.DeepEquals(want.RootElement, entry), $"{key} on disk is {entry.GetRawText()}, not {json}");
    }

    /// <summary>
    /// Values beyond an end take that end: a volume of -5 shows 0% and 1E+09 shows 100%. NaN has no
    /// nearest end, so it gives 100% for the volume and 0 for the survival time. Unlocked levels of
    /// -3 count as none, which shows 1/15 as on a fresh installation.
    /// </summary>
    public static TheoryData<string, string, string, string> Odd => new()
    {
        // key, the saved entry, where the screen shows it, what it shows
        { SavedKeys.SettingsVolume, "{\"float\":\"NaN\"}", "SettingsMenu/Card/General/VolumeValue", "100%" },
        { SavedKeys.SettingsVolume, "{\"float\":-5}", "SettingsMenu/Card/General/VolumeValue", "0%" },
        { SavedKeys.SettingsVolume, "{\"float\":1E+09}", "SettingsMenu/Card/General/VolumeValue", "100%" },
        { SavedKeys.SettingsVolume, "{\"float\":\"-Infinity\"}", "SettingsMenu/Card/General/VolumeValue", "0%" },
        { SavedKeys.TotalCash, "{\"int\":-100}", "MainMenu/Header/Cash/Value", "0" },
        { SavedKeys.TotalMedikits, "{\"int\":-5}", "Inventory/Body/Supplies/Medikits/Count", "0" },
        { SavedKeys.UnlockedLevels, "{\"int\":-3}", "MainMenu/Body/Cards/Progress/Value", "1/15" },
        { SavedKeys.SurvivalTime, "{\"float\":\"NaN\"}", "MainMenu/Body/Cards/Survival/Value", "0 Sec" },
        { SavedKeys.SurvivalTime, "{\"float\":-40}", "MainMenu/Body/Cards/Survival/Value", "0 Sec" },
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void An_odd_saved_value_shows_in_its_range_with_one_warning_and_stays_on_disk_until_changed(string key, string json, string path, string shown)
    {
        using var store = SaveWith(key, json);
        OpenMainMenu();
        if (path.StartsWith("SettingsMenu", StringComparison.Ordinal)) Click("MainMenu/Body/Side/Settings");
        if (path.StartsWith("Inventory", StringComparison.Ordinal)) Click("MainMenu/Body/Play/Missions");
        // The screens keep running for a while so that repeated reads of the value get their
        // chance to log; there must still be a single warning for this key.
        Host.RunSeconds(3);

        Assert.Equal(shown, TextOf(path));
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains($"\"{key}\"", StringComparison.Ordinal));
        // Other values were written meanwhile (the launch's own keys, the scene loads); the odd one is left as it was.
        store.Save();
        AssertOnDisk(key, json);
    }

    /// <summary>
    /// Opens the level selection straight from its template, without the armory. The scene number
    /// is set first, 1 being the story, and a frame runs so that the new screen is up before its
    /// listener is returned.
    /// </summary>
    private Brastow.Game.Menus.LevelSelectionListener OpenSelection()
    {
        Constants.sceneToLoad = 1;
        Templates.Instantiate(TemplatePaths.LevelSelectionMenu);
        Host.Frame();
        return Brastow.Game.Menus.LevelSelectionListener.Instance!;
    }

    [Fact]
    public void With_unlocked_levels_below_zero_level_1_is_still_open_and_chosen()
    {
        using var store = SaveWith(SavedKeys.UnlockedLevels, "{\"int\":-3}");
        OpenMainMenu();
        var s = OpenSelection();

        // The second child of a level's tile is its lock: hidden on level 1 (index 0) and shown on
        // level 2.
        Assert.False(s.lockArray[0]!.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(s.lockArray[1]!.transform.GetChild(1).gameObject.activeSelf);
        // Selecting must work as well as look open: the missions panel appears and level 1 becomes
        // the chosen one.
        s.SelectLevel(1);
        Assert.True(s.MissionsPanel!.activeSelf);
        Assert.Equal(1, Constants.selectedLevel);
        store.Save();
        AssertOnDisk(SavedKeys.UnlockedLevels, "{\"int\":-3}");
    }

    [Fact]
    public void A_volume_the_player_moves_replaces_the_odd_one_on_disk()
    {
        using var store = SaveWith(SavedKeys.SettingsVolume, "{\"float\":\"NaN\"}");
        OpenMainMenu();
        Click("MainMenu/Body/Side/Settings");
        Host.DragSlider("SettingsMenu/Card/General/Volume", 0.5f);
        Click("SettingsMenu/Card/Close");

        // The drag ends near the middle of the slider and not exactly on 0.5, hence the tolerance.
        // The file is then compared with the stored value without one.
        Assert.Equal(0.5f, Prefs.GetFloat(SavedKeys.SettingsVolume), 0.02f);
        using var disk = JsonDocument.Parse(File.ReadAllBytes(SavePath));
        // No Save is called here, so the new value must have reached the file by the time the
        // panel closed. GetSingle also throws on a string, so a leftover "NaN" would fail the
        // test.
        Assert.Equal(Prefs.GetFloat(SavedKeys.SettingsVolume), disk.RootElement.GetProperty("values").GetProperty(SavedKeys.SettingsVolume).GetProperty("float").GetSingle());
    }
}
