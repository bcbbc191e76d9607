/*
 * Checks how the game settles on its language: a saved choice first, then the system's language at
 * a first start, and English when the saved one is not shipped. The tests set Prefs or
 * Languages.SystemChoice before the main menu opens, because opening it is what applies the
 * language, and then read Texts.Language, the saved key and the labels on screen.
 */
using Brastow.Engine;
using Brastow.Game.Menus;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Tests.Menus;

/// <summary>The language: picked from the system at the first start, chosen in Settings, shown at once and kept.</summary>
public class LanguageChoiceTests : MenuTest
{
    private const string Card = "SettingsMenu/Card/";

    [Fact]
    public void A_choice_in_settings_is_saved_shown_at_once_on_the_panel_and_the_menu_under_it_and_kept_after_a_restart()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Side/Settings");
        Assert.Equal("LANGUAGE", TextOf(Card + "Language/LanguageCaption"));
        Assert.Equal("English", TextOf(Card + "Language/LanguageChoice/Label"));

        Click(Card + "Language/LanguageChoice");
        Click("Item 5: Русский");

        Assert.Equal("ru", Prefs.GetString(SavedKeys.Language));
        Assert.Equal("ru", Texts.Language);
        Assert.Equal("ЯЗЫК", TextOf(Card + "Language/LanguageCaption"));
        Assert.Equal("Русский", TextOf(Card + "Language/LanguageChoice/Label"));
        // The texts change while both screens are open. Exactly one of each must remain, so
        // showing the new language may not leave a second copy behind.
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.SettingsMenu));
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.MainMenu));
        Assert.StartsWith("Боец", BriefingTexts.Levels[0], StringComparison.Ordinal);

        // The store is carried across the reset to play the part of the save file. Straight after
        // Install the language is still "en"; "ru" returns once the main menu opens.
        var saved = Prefs.Store;
        ProcessState.ResetForTest(LogSink);
        GameSetup.Install();
        Prefs.Store = saved;
        Assert.Equal("en", Texts.Language);
        OpenMainMenu();
        Assert.Equal("ru", Texts.Language);
    }

    [Fact]
    public void Weapon_names_show_in_the_chosen_language_while_the_weapon_data_keeps_its_english_name()
    {
        Prefs.SetString(SavedKeys.Language, "de");
        OpenMainMenu();
        Click("MainMenu/Body/Play/Missions");
        Assert.Equal("Pistole", TextOf("Inventory/Body/Details/Name"));
        Click("Inventory/Body/Play");
        Click("LevelSelectionMenu/Body/Modes/Story");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        Assert.Equal("Pistole", TextOf(Briefing + "/WeaponCard/Name"));
        // The shown name is translated, but the data keeps "Pistol", so code that goes by the
        // weapon's name works alike in each language.
        Assert.Equal("Pistol", Brastow.Game.Economy.StoreWeapons.All[0].name);
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData(null, "en")]
    public void A_first_start_takes_the_systems_language_when_shipped_else_english_and_saves_it(string? system, string expected)
    {
        Languages.SystemChoice = system;
        OpenMainMenu();
        Assert.Equal(expected, Texts.Language);
        Assert.Equal(expected, Prefs.GetString(SavedKeys.Language));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("it")]
    public void A_saved_language_the_game_does_not_ship_gives_english_with_a_warning(string saved)
    {
        Prefs.SetString(SavedKeys.Language, saved);
        // The system language is set to a shipped one, so the expected "en" proves that a bad
        // saved value falls back to English and not to the system's choice.
        Languages.SystemChoice = "de";
        OpenMainMenu();
        Assert.Equal("en", Texts.Language);
        Assert.Equal("en", Prefs.GetString(SavedKeys.Language));
        Assert.True(LogSink.Contains("is not one the game ships", LogLevel.Warning));
    }
}
