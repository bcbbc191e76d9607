/*
 * Guards what survives a restart, the table of saved keys and the settings' defaults. The restart
 * is played by resetting the process state and putting the same preference store back, so static
 * game state has to fall to its defaults while saved cash stays.
 */
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests;

public class GameStateTests : GameTest
{
    [Fact]
    public void A_restart_resets_the_game_state_but_keeps_saved_keys()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        Constants.sceneToLoad = 2;
        Constants.selectedLevel = 5;
        Constants.currentWeapon = 3;
        Constants.allEnemiesDead = true;
        // One filled slot shows that the array's contents are cleared too, not only the plain
        // numbers.
        Constants.gunsImagesArray[0] = "ak";
        Prefs.SetInt(SavedKeys.TotalCash, 1234);

        ProcessState.Reset();
        Prefs.Store = store; // the save file outlives the process

        Assert.Equal(0, Constants.sceneToLoad);
        Assert.Equal(0, Constants.selectedLevel);
        Assert.Equal(0, Constants.currentWeapon);
        Assert.False(Constants.allEnemiesDead);
        Assert.Equal(Constants.WeaponSlots, Constants.gunsImagesArray.Length);
        Assert.All(Constants.gunsImagesArray, Assert.Null);
        Assert.Equal(0, Constants.selectedChapter);
        Assert.Equal(0, Constants.chapterToLoad);
        Assert.Equal(1234, Prefs.GetInt(SavedKeys.TotalCash));
    }

    [Fact]
    public void Saved_key_table_has_unique_keys_and_defaults_of_the_declared_type()
    {
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(e => e.Key).Distinct(StringComparer.Ordinal).Count());
        foreach (var e in SavedKeys.All)
        {
            // A key type other than Int or Float is expected to have a string default. The check
            // wants the exact type, so an int default on a Float key fails.
            var expected = e.Type switch
            {
                SavedKeys.KeyType.Int => typeof(int),
                SavedKeys.KeyType.Float => typeof(float),
                _ => typeof(string),
            };
            Assert.IsType(expected, e.Default);
        }
        Assert.Equal("PlayerLock0", SavedKeys.PlayerLock(0));
        Assert.Equal("RetentionDay28", SavedKeys.RetentionDay(28));
    }

    [Fact]
    public void Settings_defaults_apply_on_a_fresh_installation()
    {
        // Nothing is written to the preferences first, so these reads can only give the defaults.
        Assert.Equal(1.0f, SavedKeys.Volume);
        Assert.Equal(0, SavedKeys.QualityIndex);
    }
}
