/*
 * Changes the language over an open pause menu, and starts a level with a language already saved,
 * then reads the screens' texts. The first test goes through the real settings controls and also
 * checks that rebuilding the menus does not set time running again.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Tests.Missions;

/// <summary>Another language chosen in the settings over the pause menu: shown at once, and the game stays stopped.</summary>
public sealed class PauseLanguageTests : MissionTest
{
    [Fact]
    public void A_language_chosen_over_the_pause_menu_rebuilds_it_in_that_language_and_keeps_the_game_stopped()
    {
        StartStory(1);
        CalmEnemies();
        HudMenuListener.Instance!.PauseGame();
        Host.RunSeconds(2.5);
        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Host.Click("GamePauseMenu/Card/Shortcuts/Settings");
        Host.RunFrames(3);

        Host.Click("SettingsMenu/Card/Language/LanguageChoice");
        Host.RunFrames(3);
        Host.Click("Item 1: Deutsch");
        Host.RunFrames(3);

        Assert.Equal("de", Texts.Language);
        // The rebuilt menu must replace the old one; two under the same tag would mean that the
        // old one was left behind.
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.PausedMenu));
        Assert.Equal("PAUSE", UiTest.Require("GamePauseMenu/Card/Title").GetComponent<Text>()!.text);
        Assert.Equal("EINSTELLUNGEN", UiTest.Require("SettingsMenu/Card/Title").GetComponent<Text>()!.text);
        Assert.Equal(0f, Time.timeScale);
        // Looks again a second later, in case something delayed by the rebuild restarts time.
        Host.RunSeconds(1);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_level_started_straight_away_builds_its_screens_in_the_saved_language()
    {
        // Saved before the level starts, because the screens take their language as they are
        // built.
        Prefs.SetString(SavedKeys.Language, "ru");
        StartStory(1);
        Assert.Contains(GameObject.FindObjectsOfType<Text>(includeInactive: true), t => t.text == "Подожди…");
        Assert.Equal("ЕЩЁ", UiTest.Require("HudMenu/CanvasPanel/MoreOptionsBtn/Text").GetComponent<Text>()!.text);
    }
}
