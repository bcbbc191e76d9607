/*
 * Exercises the level selection screen by opening it over the main menu, acting on its listener
 * and then comparing what was saved, what the shared game state holds and what the screen shows.
 * Saved progress and the current weapon have to be set before the screen opens, because opening is
 * when they are read. Choices then travel from the listener into Constants and Prefs, and the
 * briefing panel fills itself from the chosen level. Level numbers start at 1 while the arrays and
 * text tables behind them start at 0, so lookups subtract one.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Menus;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Menus;

/// <summary>The selection screen's rules on a real screen: unlocks, the chosen level, the scroll, the briefing tables.</summary>
public class SelectionTests : MenuTest
{
    /// <summary>
    /// Sets the story mode before the template is created, then runs a frame so that the screen has
    /// started before its Instance is handed to the test.
    /// </summary>
    private LevelSelectionListener OpenSelection()
    {
        OpenMainMenu();
        Constants.sceneToLoad = 1;
        Templates.Instantiate(TemplatePaths.LevelSelectionMenu);
        Host.Frame();
        return LevelSelectionListener.Instance!;
    }

    /// <summary>
    /// The lock is the second child of a level's tile, so an active child means locked; level 1
    /// reads lockArray[0].
    /// </summary>
    private static bool Locked(LevelSelectionListener s, int level) => s.lockArray[level - 1]!.transform.GetChild(1).gameObject.activeSelf;

    /// <summary>
    /// A saved 3 opens levels 1 to 4 and locks 5 to 15. A saved 40 is written back as 14, which
    /// opens all 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(14, 14, 15)]
    [InlineData(40, 14, 15)]
    public void Levels_up_to_one_past_the_unlocked_count_open_and_the_count_is_clamped_to_the_grid(int saved, int kept, int open)
    {
        Prefs.SetInt(SavedKeys.UnlockedLevels, saved);
        var s = OpenSelection();
        Assert.Equal(kept, Prefs.GetInt(SavedKeys.UnlockedLevels));
        for (var level = 1; level <= 15; level++) Assert.Equal(level > open, Locked(s, level));
    }

    [Fact]
    public void A_locked_level_is_refused_and_an_open_one_is_chosen_and_briefed()
    {
        var s = OpenSelection();
        Assert.Equal(1, Prefs.GetInt(SavedKeys.CurrentLevel));
        Assert.Equal(1, Constants.selectedLevel);

        // With nothing saved only level 1 is open, so choosing level 2 must leave both the
        // selection and the closed briefing as they were.
        s.SelectLevel(2);
        Assert.Equal(1, Constants.selectedLevel);
        Assert.False(s.MissionsPanel!.activeSelf);
        s.SelectLevel(1);
        Assert.True(s.MissionsPanel!.activeSelf);
        Assert.Equal(1, Prefs.GetInt(SavedKeys.CurrentLevel));
    }

    /// <summary>
    /// The targets match the unlocked count divided by the 14 steps between 15 levels: 7 gives 0.5
    /// and 14 gives 1.
    /// </summary>
    [Theory]
    [InlineData(7, 0.5f)]
    [InlineData(14, 1f)]
    [InlineData(0, 0f)]
    public void The_grid_scrolls_to_the_last_open_level_over_one_second_and_stays(int unlocked, float target)
    {
        Assert.Equal(target, LevelSelectionListener.ScrollTarget(unlocked, 15));
        Prefs.SetInt(SavedKeys.UnlockedLevels, unlocked);
        var s = OpenSelection();
        Host.RunSeconds(0.5);
        // Half a second in, the bar should be about halfway; the tiny extra margin keeps the range
        // usable when the target is 0.
        Assert.InRange(s.scrollbar!.value, target * 0.4f, target * 0.6f + 1e-6f);
        Host.RunSeconds(1);
        var settled = s.scrollbar.value;
        Assert.Equal(target, settled, 0.02f);
        Host.RunSeconds(1);
        // Exact equality is intended here: a scroll still being driven would move the value during
        // the extra second.
        Assert.Equal(settled, s.scrollbar.value);
    }

    public static TheoryData<int, string> Bonuses => new() { { 1, "500" }, { 5, "900" }, { 6, "700" }, { 10, "1500" }, { 15, "1800" } };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void The_briefing_shows_the_level_s_orders_and_bonus(int level, string bonus)
    {
        // Opens the whole grid first, since a locked level would be refused and its briefing never
        // filled.
        Prefs.SetInt(SavedKeys.UnlockedLevels, 14);
        var s = OpenSelection();
        s.SelectLevel(level);
        var panel = s.MissionsPanel!.GetComponent<MissionsPanelScript>()!;
        Assert.Equal(bonus, panel.bonusCashText!.text);
        Assert.Equal(BriefingTexts.Levels[level - 1], panel.descriptionText!.text);
        Assert.Equal("MISSION " + level, panel.titleText!.text);
    }

    [Fact]
    public void Briefings_outside_the_tables_leave_the_texts_and_the_tables_have_their_sizes()
    {
        Assert.Equal(20, BriefingTexts.Levels.Count);
        Assert.Equal(15, BriefingTexts.MissionBonusCash.Count);
        Assert.Equal(3, BriefingTexts.Modes.Count);
        Assert.Equal(4, BriefingTexts.Chapters.Count);
        Assert.All(BriefingTexts.Levels.Concat(BriefingTexts.Modes).Concat(BriefingTexts.Chapters), t => Assert.InRange(t.Length, 40, 400));

        var s = OpenSelection();
        s.SelectLevel(1);
        var panel = s.MissionsPanel!.GetComponent<MissionsPanelScript>()!;
        // Level 16 lies past the 15 bonuses but within the 20 descriptions, so the bonus stays at
        // level 1's 500 while the description changes. Level 21 is past both tables and changes
        // neither.
        Constants.selectedLevel = 16;
        panel.Fill();
        Assert.Equal("500", panel.bonusCashText!.text);
        Assert.Equal(BriefingTexts.Levels[15], panel.descriptionText!.text);
        Constants.selectedLevel = 21;
        panel.Fill();
        Assert.Equal(BriefingTexts.Levels[15], panel.descriptionText!.text);
    }

    [Fact]
    public void The_mode_tiles_describe_their_mode_and_the_hint_goes()
    {
        var s = OpenSelection();
        Assert.True(s.modeDemoText!.activeSelf);
        s.SelectMode(2);
        Assert.False(s.modeDemoText.activeSelf);
        var description = s.ModeDescriptionPanel!.GetComponent<ModeDescription>()!;
        Assert.Equal(BriefingTexts.Modes[1], description.descriptionText!.text);
        s.SelectMode(1);
        Assert.Equal(BriefingTexts.Modes[0], description.descriptionText.text);
        // Starting mode 3 neither opens the level grid nor alters the mode number set on opening.
        s.SelectMode(3);
        s.InitializeMode();
        Assert.Equal(1, Constants.sceneToLoad);
        Assert.False(s.levelSelection!.activeSelf);
    }

    [Fact]
    public void Going_back_returns_to_the_modes_and_then_to_the_inventory()
    {
        var s = OpenSelection();
        s.SelectMode(1);
        s.InitializeMode();
        Assert.True(s.levelSelection!.activeSelf);
        Host.Click("LevelSelectionMenu/Body/Story/Modes");
        Assert.False(s.levelSelection.activeSelf);
        Assert.True(s.modeSelectionPanel!.activeSelf);
        Host.Click("LevelSelectionMenu/Header/Back");
        Host.Frame();
        Assert.Null(GameObject.FindWithTag(Tags.ModeMenu));
        Assert.NotNull(GameObject.FindWithTag(Tags.InventoryMenu));
    }

    [Fact]
    public void The_weapon_icons_reach_the_game_state_for_the_level_s_hud()
    {
        // Index 2 is set ahead of opening so that the screen shows that weapon's name.
        Constants.currentWeapon = 2;
        var s = OpenSelection();
        Assert.Equal(Brastow.Game.Economy.StoreWeapons.All[2].name, s.weaponName!.text);
        // Only the leading entries are compared, so the image array may be longer than the weapon
        // list.
        Assert.Equal(Brastow.Game.Economy.StoreWeapons.All.Select(w => w.model), Constants.gunsImagesArray.Take(Brastow.Game.Economy.StoreWeapons.All.Count));
    }

    [Fact]
    public void The_second_grid_only_takes_its_first_level_while_nothing_unlocks_it()
    {
        var s = OpenSelection();
        var occasions = Prefs.GetInt(SavedKeys.OstrelLevels);
        // The argument is a level number as text: a locked number, a word and null must all save
        // nothing, while "1" is stored.
        s.OnClick("2");
        s.OnClick("Nope");
        s.OnClick(null);
        Assert.False(Prefs.HasKey(SavedKeys.CurrentLevelSky));
        s.OnClick("1");
        Assert.Equal(1, Prefs.GetInt(SavedKeys.CurrentLevelSky));
        // The screen's object is not named by a number, so no level starts.
        Assert.Equal(occasions, Prefs.GetInt(SavedKeys.OstrelLevels));
    }
}
