/*
 * Checks the settings panel, the main menu, the inventory and the extra offers mostly by clicking
 * named paths in the interface and then reading saved values, live settings and displayed text.
 * Changes flow from a control into Prefs and the static settings that the game uses. A restart is
 * imitated by keeping the Prefs store, resetting the process state, installing the game again and
 * putting the store back; the saved settings are applied when the main menu scene is entered.
 * Panels and messages need simulated time to disappear, so tests run the host for a while before
 * checking that they are gone.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Menus;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Menus;

/// <summary>The settings panel: every change is saved and applied at once, and comes back after a restart.</summary>
public class SettingsTests : MenuTest
{
    private const string Card = "SettingsMenu/Card/";

    /// <summary>
    /// Goes through the main menu's side button, so the panel is opened by the same path a player
    /// takes.
    /// </summary>
    private SettingsMenuListener Open()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Side/Settings");
        return GameObject.FindObjectOfType<SettingsMenuListener>()!;
    }

    [Fact]
    public void A_first_start_shows_full_volume_and_the_first_preset()
    {
        var settings = Open();
        Assert.Equal(1f, settings.volumeSlider!.value);
        Assert.Equal(0, settings.qualityDropdown!.value);
        Assert.Equal("Auto", settings.qualityDropdown.captionText!.text);
        // Auto draws Low in the menus until it has measured a level.
        Assert.Equal(QualitySettings.presets[QualitySettings.Low], QualitySettings.current);
    }

    [Fact]
    public void Volume_at_0_3_is_saved_and_reaches_every_sound_at_once()
    {
        Open();
        Host.DragSlider(Card + "General/Volume", 0.3f);
        Assert.Equal(0.3f, Prefs.GetFloat(SavedKeys.SettingsVolume), 0.01f);
        // Compares with the saved value instead of 0.3, because the drag only lands within 0.01 of
        // it.
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(Prefs.GetFloat(SavedKeys.SettingsVolume), s.source!.volume));
    }

    /// <summary>
    /// Ties a slider name to its bus and its saved key; a mix-up between two buses would fail the
    /// key check or the check that the others kept their defaults.
    /// </summary>
    [Theory]
    [InlineData("Music", AudioBus.Music, SavedKeys.SettingsMusicVolume)]
    [InlineData("Effects", AudioBus.Effects, SavedKeys.SettingsEffectsVolume)]
    [InlineData("Voices", AudioBus.Voices, SavedKeys.SettingsVoicesVolume)]
    public void A_bus_slider_saves_its_volume_the_mix_follows_at_once_and_it_comes_back_after_a_restart(string slider, AudioBus bus, string key)
    {
        Open();
        Assert.Equal(SoundMix.DefaultOf(bus), AudioMixer.Volume(bus));
        Host.DragSlider(Card + "General/" + slider, 0.3f);
        Assert.Equal(0.3f, Prefs.GetFloat(key), 0.01f);
        Assert.Equal(Prefs.GetFloat(key), AudioMixer.Volume(bus));
        Assert.Equal(SoundMixBlock.Percent(AudioMixer.Volume(bus)), TextOf(Card + "General/" + slider + "Value"));
        // Moving one slider must leave the other buses at their defaults.
        Assert.All(SoundMix.Buses.Where(b => b != bus), b => Assert.Equal(SoundMix.DefaultOf(b), AudioMixer.Volume(b)));
        // The master still sets the sound manager's sources and reaches every other sound through the mixer.
        Host.DragSlider(Card + "General/Volume", 0.5f);
        Assert.Equal(SavedKeys.Volume, AudioMixer.master);
        Assert.Equal(SavedKeys.Volume, SourceOf(SoundNames.ButtonClick).volume);
        // This source already carries the master volume as its own. If it followed the master as
        // well, a setting of 0.5 would count twice and play at 0.25.
        Assert.False(SourceOf(SoundNames.ButtonClick).followsMaster);

        // The store has to be held here and put back after the install, otherwise the new start
        // would have no saved volumes to read.
        var saved = Prefs.Store;
        ProcessState.ResetForTest(LogSink);
        GameSetup.Install();
        Prefs.Store = saved;
        // Installing alone leaves the bus at full volume; the saved 0.3 only arrives with the main
        // menu scene.
        Assert.Equal(1f, AudioMixer.Volume(bus));
        Enter(SceneNames.MainMenu);
        Host.Frame();
        Assert.Equal(0.3f, AudioMixer.Volume(bus), 0.01f);
        Assert.Equal(0.5f, AudioMixer.master, 0.01f);
    }

    [Fact]
    public void The_music_plays_on_the_music_bus_and_a_damaged_bus_volume_falls_back_to_its_default()
    {
        // Both values must be in place before the panel opens. The out-of-range 4 is replaced by
        // the default and not cut to the nearest limit, and NaN is treated the same way.
        Prefs.SetFloat(SavedKeys.SettingsVoicesVolume, 4f);
        Prefs.SetFloat(SavedKeys.SettingsMusicVolume, float.NaN);
        var settings = Open();
        Assert.Equal(AudioBus.Music, SourceOf(SoundNames.MainMenu).bus);
        Assert.Equal(AudioBus.Effects, SourceOf(SoundNames.ButtonClick).bus);
        Assert.Equal(SoundMix.DefaultVoices, AudioMixer.Volume(AudioBus.Voices));
        Assert.Equal(SoundMix.DefaultMusic, AudioMixer.Volume(AudioBus.Music));
        Assert.True(LogSink.Contains(SavedKeys.SettingsVoicesVolume));
        // The slider has to show the fallback too, so that the panel and the mixer agree.
        Assert.Equal(SoundMix.DefaultMusic, GameObject.FindObjectOfType<SoundMixSettings>()!.busSliders[0]!.value);
        Assert.Equal(1f, settings.volumeSlider!.value);
    }

    [Fact]
    public void The_quality_list_selects_the_preset_of_its_option()
    {
        var settings = Open();
        // The first click opens the list and the second picks an entry; the number in the entry's
        // name is the option index, which is also what gets saved.
        Click(Card + "General/Quality");
        Click("Item 3: High");
        Assert.Equal(3, Prefs.GetInt(SavedKeys.SettingsQualityIndex));
        Assert.Equal("High", QualitySettings.current.name);
        Assert.Equal(1f, QualitySettings.current.renderScale);
        Assert.True(QualitySettings.presets[QualitySettings.Low].renderScale < QualitySettings.presets[QualitySettings.Medium].renderScale);
        Assert.True(QualitySettings.presets[QualitySettings.Low].viewDistance < QualitySettings.presets[QualitySettings.High].viewDistance);
        Assert.Equal(3, settings.qualityDropdown!.value);
    }

    [Fact]
    public void Desktop_settings_take_effect_at_once_and_come_back_after_a_restart()
    {
        Open();
        Host.DragSlider(Card + "Controls/Sensitivity", 1f);
        Host.DragSlider(Card + "Controls/FieldOfView", 1f);
        // These clicks flip switches: inverted look and full screen go on, while vertical sync, on
        // by default, goes off.
        Click(Card + "Controls/InvertY");
        Click(Card + "Controls/FullScreen");
        Click(Card + "Controls/Vsync");
        Assert.Equal(SettingsMenuListener.MaxSensitivity, LookSettings.sensitivity, 0.01f);
        Assert.True(LookSettings.invertY);
        Assert.Equal(PlayerSettings.MaxFieldOfView, PlayerSettings.fieldOfView, 0.1f);
        Assert.True(PlayerSettings.fullScreen);
        Assert.False(PlayerSettings.vSync);
        Click(Card + "Close");
        // The panel closes over a short time, so it is looked up only after 0.4 seconds.
        Host.RunSeconds(0.4);
        Assert.Null(GameObject.FindWithTag(Tags.SettingsMenu));

        var saved = Prefs.Store;
        ProcessState.ResetForTest(LogSink);
        GameSetup.Install();
        Prefs.Store = saved;
        // Full screen is back at its default after the reset, which proves that the later true
        // comes from the saved value and not from leftover state.
        Assert.False(PlayerSettings.fullScreen);
        Enter(SceneNames.MainMenu);
        Host.Frame();
        Assert.True(PlayerSettings.fullScreen);
        Assert.False(PlayerSettings.vSync);
        Assert.Equal(PlayerSettings.MaxFieldOfView, PlayerSettings.fieldOfView, 0.1f);
        Assert.True(LookSettings.invertY);
    }

    [Fact]
    public void Closing_over_a_stopped_game_closes_in_real_time_and_leaves_it_stopped()
    {
        OpenMainMenu();
        // The tagged object marks the game as paused. With the time scale at 0, a closing
        // animation that ran on game time would never finish, and closing must not set the scale
        // back to 1 under an open pause menu.
        new GameObject("Pause") { tag = Tags.PausedMenu };
        Time.timeScale = 0f;
        Templates.Instantiate(TemplatePaths.SettingsMenu);
        Host.Frame();
        Click(Card + "Close");
        Host.RunSeconds(0.4);
        Assert.Null(GameObject.FindWithTag(Tags.SettingsMenu));
        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void More_games_opens_store_links_without_a_shell_and_share_copies_the_link()
    {
        // The recorder has to be installed before the clicks, since it collects the addresses that
        // are opened.
        var browser = new RecordingBrowser();
        Application.Browser = browser;
        OpenMainMenu();
        Click("MainMenu/Body/Side/MoreGames");
        Click("MoreGamesMenu/Card/Game2");
        Click("MoreGamesMenu/Card/Share");
        Assert.Equal(Share.LinkCopied, TextOf("MoreGamesMenu/Card/Status"));
        Assert.Contains(Brastow.Game.Economy.StoreSettings.RateGooglePlayUrl, Clipboard.Current.GetText(), StringComparison.Ordinal);
        Assert.StartsWith("Brastow ", Clipboard.Current.GetText(), StringComparison.Ordinal);
        Click("MoreGamesMenu/Card/Rate");
        Click("MoreGamesMenu/Card/Close");
        Click("MainMenu/Body/Side/Rate");
        // The order follows the clicks: the second game, the panel's rate button, then the main
        // menu's. Share is missing from the list because it only fills the clipboard.
        Assert.Equal([MoreGamesListener.Games[1].url, Brastow.Game.Economy.StoreSettings.RateGooglePlayUrl, MainMenuListener.RateUrl], browser.Opened.Select(u => u.AbsoluteUri));
        Assert.False(Showing("MoreGamesMenu"));
    }

    /// <summary>
    /// A row gives the button, the object whose visibility is checked and the object holding the
    /// words. In the More Games panel the last two are the same; in the main menu the text is a
    /// child of the message.
    /// </summary>
    [Theory]
    [InlineData("MoreGamesMenu/Card/Game1", "MoreGamesMenu/Card/Status", "MoreGamesMenu/Card/Status")]
    [InlineData("MoreGamesMenu/Card/Rate", "MoreGamesMenu/Card/Status", "MoreGamesMenu/Card/Status")]
    [InlineData("MainMenu/Body/Side/Rate", "MainMenu/Message", "MainMenu/Message/Text")]
    public void Without_a_browser_a_link_button_copies_the_link_and_says_so(string button, string message, string text)
    {
        Application.Browser = new RecordingBrowser { Available = false };
        OpenMainMenu();
        // Only buttons inside the More Games panel need it opened first.
        if (button.StartsWith("MoreGamesMenu", StringComparison.Ordinal)) Click("MainMenu/Body/Side/MoreGames");
        Assert.False(Showing(message));
        Click(button);

        Assert.Equal(MenuLinks.NoBrowser, TextOf(text));
        Assert.StartsWith("https://", Clipboard.Current.GetText(), StringComparison.Ordinal);
        // The message must have hidden itself within 3.2 seconds.
        Host.RunSeconds(3.2);
        Assert.False(Showing(message));
    }
}

/// <summary>
/// Tests the main menu's text formatting by calling it directly, and its buttons through what they
/// open, save or display.
/// </summary>
public class MainMenuTests : MenuTest
{
    /// <summary>
    /// A half goes to the even neighbour, so 12.5 shows 12 but 13.5 shows 14. Times over a minute
    /// stay in seconds, as 61.4 shows.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 Sec")]
    [InlineData(12.5f, "12 Sec")]
    [InlineData(13.5f, "14 Sec")]
    [InlineData(61.4f, "61 Sec")]
    public void The_last_survival_time_rounds_halves_to_even(float seconds, string shown) =>
        Assert.Equal(shown, MainMenuListener.SurvivalText(seconds));

    /// <summary>
    /// The number shown is the unlocked count plus one, so 0 reads 1/15 and 14 reads 15/15.
    /// </summary>
    [Theory]
    [InlineData(0, "1/15")]
    [InlineData(6, "7/15")]
    [InlineData(14, "15/15")]
    public void Story_progress_counts_the_next_level(int unlocked, string shown) => Assert.Equal(shown, MainMenuListener.ProgressText(unlocked));

    /// <summary>
    /// Missions sets mode 1, Survival 2 and a plain Inventory visit 0. All three replace the main
    /// menu, and Back brings it back within 0.4 seconds.
    /// </summary>
    [Theory]
    [InlineData("Missions", 1)]
    [InlineData("Survival", 2)]
    [InlineData("Inventory", 0)]
    public void The_three_ways_into_the_inventory_set_the_mode(string button, int mode)
    {
        OpenMainMenu();
        Click("MainMenu/Body/Play/" + button);
        Assert.Equal(mode, Constants.sceneToLoad);
        Assert.NotNull(GameObject.FindWithTag(Tags.InventoryMenu));
        Assert.Null(GameObject.FindWithTag(Tags.MainMenu));
        // A visit without a mode has nothing to play.
        Assert.Equal(mode != 0, Showing("Inventory/Body/Play"));
        Click("Inventory/Header/Back");
        Host.RunSeconds(0.4);
        Assert.NotNull(GameObject.FindWithTag(Tags.MainMenu));
    }

    [Fact]
    public void Exit_pressed_twice_opens_two_confirmations()
    {
        OpenMainMenu();
        var menu = MainMenuListener.instance!;
        // The two calls come without a frame between them, and each adds its own panel.
        menu.ShowExitPanel();
        menu.ShowExitPanel();
        Host.Frame();
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(Tags.QuitMenu).Length);
    }

    [Fact]
    public void The_daily_reward_button_shows_the_panel_again_and_a_claim_shows_in_the_cash()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Side/DailyReward");
        Click("DailyRewards/Canvas/Window/Claim");
        // The expected cash is the starting 500 plus the amount of reward 1, read from the panel
        // so that the test doesn't depend on a fixed sum.
        Assert.Equal((500 + GameObject.FindObjectOfType<DailyRewardsPanel>()!.GetReward(1).amount).ToString(System.Globalization.CultureInfo.InvariantCulture),
            TextOf("MainMenu/Header/Cash/Value"));
    }
}

public class InventoryTests : MenuTest
{
    /// <summary>
    /// Writes the cash after the main menu has opened and before the inventory does, so the
    /// inventory starts from that amount. Entering through Missions also sets a mode to play.
    /// </summary>
    private Brastow.Game.Menus.InventoryManager Open(int cash = 500)
    {
        OpenMainMenu();
        Prefs.SetInt(SavedKeys.TotalCash, cash);
        Click("MainMenu/Body/Play/Missions");
        return Brastow.Game.Menus.InventoryManager.Instance!;
    }

    [Fact]
    public void The_screen_opens_on_the_highest_owned_weapon()
    {
        // A stored 1 means the weapon is owned. Weapons 1 and 2 are left unowned to show that a
        // gap doesn't stop the search for the highest.
        Prefs.SetInt(SavedKeys.PlayerLock(0), 1);
        Prefs.SetInt(SavedKeys.PlayerLock(3), 1);
        var inv = Open();
        Assert.Equal(3, inv.Index);
        Assert.Equal(3, Constants.currentWeapon);
        Assert.Equal(1, Prefs.GetInt(SavedKeys.TotalGranades));
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_a_locked_weapon_keeps_the_last_owned_choice()
    {
        var inv = Open();
        // Index follows the weapon on display, while currentWeapon moves only to owned ones.
        // Stepping back from 0 shows the last weapon, yet the carried weapon stays 0.
        Click("Inventory/Body/Previous");
        Assert.Equal(inv.StoreElements.Count - 1, inv.Index);
        Assert.Equal(0, Constants.currentWeapon);
        Assert.True(Showing("Inventory/Body/Details/PriceRow/Lock"));
        Click("Inventory/Body/Next");
        Assert.Equal(0, inv.Index);
        Click("Inventory/Body/Strip/Content/Gun3");
        Assert.Equal(3, inv.Index);
        Assert.Equal(0, Constants.currentWeapon);
    }

    [Fact]
    public void Too_little_cash_says_so_for_three_seconds_and_changes_nothing()
    {
        // The 100 in hand is below the second weapon's price, so the refusal must leave the cash
        // and the ownership flag untouched.
        var inv = Open(100);
        Click("Inventory/Body/Next");
        Click("Inventory/Body/Buy");
        Assert.Equal(Brastow.Game.Menus.InventoryManager.NotEnoughMoney, TextOf("Inventory/Message/Text"));
        Assert.Equal(100, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(0, Prefs.GetInt(SavedKeys.PlayerLock(1)));
        Host.RunSeconds(3.1);
        Assert.False(Showing("Inventory/Message"));
        Assert.True(inv.isBuy);
    }

    /// <summary>
    /// 1601 less 1500.5 is 100.5 and becomes 100, while 1602 less 1500.5 is 101.5 and becomes 102.
    /// Rounding the price first would turn 1500.5 into 1500 and leave 101 in the first case.
    /// </summary>
    [Theory]
    // The remainder is rounded, half-way to even; the price is never rounded on its own.
    [InlineData(1600, 1500f, 100)]
    [InlineData(1601, 1500.5f, 100)]
    [InlineData(1602, 1500.5f, 102)]
    [InlineData(1601, 1500.25f, 101)]
    [InlineData(1500, 1499.5f, 0)]
    public void A_purchase_takes_the_price_from_the_cash_and_rounds_what_is_left(int cash, float price, int left)
    {
        var inv = Open(cash);
        Click("Inventory/Body/Next");
        // Swaps in a copy of the second weapon that differs only in price, then has the screen
        // check its buy status again before the click.
        inv.StoreElements[1] = inv.StoreElements[1] with { _Price = price };
        inv.CheckBuyStatus();
        Click("Inventory/Body/Buy");
        Assert.Equal(Brastow.Game.Menus.InventoryManager.Purchased, TextOf("Inventory/Message/Text"));
        Assert.Equal(left, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf("Inventory/Header/Cash/Value"));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.PlayerLock(1)));
    }

    [Fact]
    public void The_stat_bars_fill_over_one_second_to_the_weapon_s_stats()
    {
        var inv = Open();
        Click("Inventory/Body/Next");
        Host.RunSeconds(0.5);
        var w = inv.StoreElements[1];
        // Halfway through the second the bar may stand anywhere from 40 to 65 percent of its final
        // fill, which leaves room for frame steps.
        Assert.InRange(inv.damageBar!.fillAmount, w.Damage * 0.4f, w.Damage * 0.65f);
        Host.RunSeconds(0.6);
        Assert.Equal(w.Damage, inv.damageBar.fillAmount, 0.001f);
        Assert.Equal(w.ReloadTime, inv.reloadTimeBar!.fillAmount, 0.001f);
    }

    [Fact]
    public void Grenades_bought_here_are_paid_before_a_weapon_from_what_is_left()
    {
        var inv = Open(3000);
        Click("Inventory/Body/Supplies/Grenades/Buy");
        Click("GranadePanel/Card/Pack1");
        Click("GranadePanel/Card/Close");
        Click("Inventory/Body/Next");
        Click("Inventory/Body/Buy");
        // The pack takes 2500 of the 3000, so the weapon has to be paid from the remaining 500.
        Assert.Equal(3000 - 2500 - (int)inv.StoreElements[1]._Price, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(2, Prefs.GetInt(SavedKeys.TotalGranades));
    }

    [Fact]
    public void Dragging_over_the_open_middle_turns_the_weapon_and_dragging_on_the_strip_does_not()
    {
        var inv = Open();
        var spinner = inv.StoreElements[0]._Element!.GetComponent<Brastow.Game.Menus.Spinner>()!;
        var middle = new System.Numerics.Vector2(640f, 300f);
        // A drag to the left gives direction 1 and one to the right gives -1. The last drag goes
        // left again, so a direction still at -1 proves that the strip kept it from the weapon.
        Host.Drag(middle, middle + new System.Numerics.Vector2(-120f, 0f), steps: 6);
        Assert.Equal(1, spinner.i_direction);
        Host.Drag(middle, middle + new System.Numerics.Vector2(120f, 0f), steps: 6);
        Assert.Equal(-1, spinner.i_direction);
        var strip = UiTest.ScreenPointOf("Inventory/Body/Strip");
        Host.Drag(strip, strip + new System.Numerics.Vector2(-120f, 0f), steps: 6);
        Assert.Equal(-1, spinner.i_direction);
    }

    [Fact]
    public void A_watched_video_pays_one_hundred()
    {
        var inv = Open();
        // Calls the reward directly, without a video; the 500 becomes 600 both in the saved cash
        // and on screen.
        inv.RewardForWatchVideo();
        Assert.Equal(600, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal("600", TextOf("Inventory/Header/Cash/Value"));
    }
}

/// <summary>
/// Covers the two ad offers, whose message has to time out even though game time stands still.
/// </summary>
public class OtherOptionsTests : MenuTest
{
    [Theory]
    [InlineData("WatchForHealth")]
    [InlineData("NoAds")]
    public void Both_offers_say_no_ad_is_available_for_two_and_a_half_seconds_while_the_game_is_stopped(string button)
    {
        OpenMainMenu();
        Templates.Instantiate(TemplatePaths.OtherOptions);
        Time.timeScale = 0f;
        Host.Frame();
        Click("OtherOptions/Card/" + button);
        Assert.Equal(OtherOptionsListner.NoAdAvailable, TextOf("OtherOptions/Message/Text"));
        // The checks at 2.3 and 2.6 seconds bracket the 2.5 second limit, and they only pass if
        // the message is timed in real time.
        Host.RunSeconds(2.3);
        Assert.True(Showing("OtherOptions/Message"));
        Host.RunSeconds(0.3);
        Assert.False(Showing("OtherOptions/Message"));
        Click("OtherOptions/Card/Close");
        // Closing this panel starts the stopped game again by setting the time scale to 1.
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.FindWithTag(Tags.OtherOptionsPanel));
    }
}
