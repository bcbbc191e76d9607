/*
 * Plays the HUD through keys and button clicks: the pause and its cover, side panels, medikits,
 * grenades, automatic fire, the dialog and full-screen ads. Play starts a calm level with a
 * wounded player, Press taps a key, and Host advances the clock. Two clocks matter throughout: the
 * pause cover runs on while Time.timeScale is 0, whereas the heal and the fight wait for game
 * time. Stock and settings are kept in Prefs, so a test that writes them there must have the HUD
 * read them again. The pause menu, the shops and the ads each stop time, and several tests check
 * that closing one doesn't release the stop held by another.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Tests.Missions;

/// <summary>The HUD in play: pause, consumables and the heal, automatic fire, the dialog, and their desktop keys.</summary>
public sealed class HudTests : MissionTest
{
    /// <summary>
    /// Looked up on each use and not stored, because restarting the level creates a new HUD.
    /// </summary>
    private HudMenuListener Hud => HudMenuListener.Instance!;

    private FpsPlayer Player => Hud.playerHealth!;

    /// <summary>Story level 1 with the player wounded to 50 hit points, so a heal shows.</summary>
    private void Play(int level = 1)
    {
        // The level must be built first, as that creates the player. The enemies are calmed before
        // the wound is set so that the 50 stays exact for later comparisons.
        StartStory(level);
        CalmEnemies();
        Player.hitPoints = 50f;
    }

    /// <summary>
    /// Taps a key over two frames: one sees it down, the next sees it up. Without the second frame
    /// a repeated tap would look like one long press.
    /// </summary>
    private void Press(Key key)
    {
        Input.SetKey(key, true);
        Host.Frame();
        Input.SetKey(key, false);
        Host.Frame();
    }

    private static bool Shown(string path) => GameObject.Find(path) != null;

    /// <summary>
    /// Time, HUD and minimap stop at once, while the menu waits for 2 seconds of host time: not
    /// there at 1.9, there at 2.1. The cover must not depend on game time, which is already at 0.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Pausing_covers_the_play_for_2_s_with_an_interstitial_then_opens_the_pause_menu_with_the_game_stopped(Key key)
    {
        Play();
        // Each pause asks for one interstitial, which shows as a step of one in the saved counter.
        var requests = Prefs.GetInt(AdvertisementManager.LevelsCounterKey);
        Press(key);

        Assert.False(Shown("HudMenu/CanvasPanel"));
        Assert.False(Hud.miniMap!.isShowing);
        Assert.True(Shown("LoadingPanel"));
        Assert.Equal(requests + 1, Prefs.GetInt(AdvertisementManager.LevelsCounterKey));
        Assert.Equal(0f, Time.timeScale);
        Host.RunSeconds(1.9);
        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Host.RunSeconds(0.2);

        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Shown("LoadingPanel"));
        Assert.Null(GameObject.FindWithTag(Tags.HudMenu));
        // A further key under the open menu must not create a second one. The Escape case presses
        // G instead, because Escape would resume the game and close the menu.
        Press(key == Key.P ? Key.P : Key.G);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.PausedMenu));
    }

    /// <summary>
    /// Uses live soldiers, unlike most tests here. It waits for a first hit and then for a soldier
    /// in combat with the player in sight, so that shots are due at the moment of the pause.
    /// </summary>
    [Fact]
    public void A_soldier_firing_at_the_player_when_pause_is_pressed_takes_no_hit_point_until_resume()
    {
        StartStory(1);
        foreach (var ai in GameObject.FindObjectsOfType<EnemyAI>()) ai.HuntPlayer();
        Assert.True(Host.RunUntil(() => Player.hitPoints < Player.maxHitPoints, 1800), "no soldier hit the player");
        Assert.True(Host.RunUntil(() => GameObject.FindObjectsOfType<EnemyAI>().Any(a => a.state == EnemyState.Combat && a.seesPlayer), 600));

        // The frame that reads the key is the moment of the pause.
        Input.SetKey(Key.Escape, true);
        Host.Frame();
        Input.SetKey(Key.Escape, false);
        // Shots, hit points and positions are taken right after the pausing frame and compared 12
        // seconds later, which covers both the cover time and the open menu.
        var shots = GameObject.FindObjectsOfType<EnemyAI>().Sum(a => a.shotsFired);
        var hp = Player.hitPoints;
        var at = GameObject.FindObjectsOfType<EnemyAI>().Select(a => a.transform.position).ToArray();
        Host.RunSeconds(2.1);
        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Host.RunSeconds(10);

        Assert.Equal(hp, Player.hitPoints);
        Assert.Equal(shots, GameObject.FindObjectsOfType<EnemyAI>().Sum(a => a.shotsFired));
        Assert.Equal(at, GameObject.FindObjectsOfType<EnemyAI>().Select(a => a.transform.position).ToArray());
        Host.Click("GamePauseMenu/Card/Resume");
        // Shots must rise again after the resume; otherwise the still scene above could simply
        // have been a fight that had ended.
        Assert.True(Host.RunUntil(() => GameObject.FindObjectsOfType<EnemyAI>().Sum(a => a.shotsFired) > shots, 600), "the fight did not go on after the resume");
    }

    /// <summary>
    /// Starts a heal and a dialog while the pause cover is up. Neither may advance, even over 30
    /// seconds, and both must pick up where they stood.
    /// </summary>
    [Fact]
    public void Routines_stand_still_while_paused_and_resume_brings_back_the_hud_the_minimap_and_time()
    {
        Prefs.SetInt(SavedKeys.TotalMedikits, 1);
        Play();
        Hud.BuyAndUpdateMedikitStatus();
        Hud.PauseGame();
        Host.RunSeconds(1.5);
        // Used with time already stopped: the heal's delay of 1.25 seconds counts game time, so
        // the player stays at 50 until the resume. After 1.3 seconds of play it adds 30 and gives
        // 80.
        Hud.ConsumeAndUpdateMedikitStatus();
        Hud.ShowDialogue("Hold on", null);
        // Together with the 1.5 seconds before, this passes the 2-second cover, so the pause menu
        // is open from here on.
        Host.RunSeconds(0.6);
        Assert.Equal(0f, Time.timeScale);
        Host.RunSeconds(30);
        Assert.Equal(50f, Player.hitPoints);
        Assert.Equal("Hold on", DialogText());
        Assert.True(Hud.dialogPanel!.activeSelf);

        Host.Click("GamePauseMenu/Card/Resume");
        Host.Frame();
        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Shown("HudMenu/CanvasPanel"));
        Assert.True(Hud.miniMap!.isShowing);
        Host.RunSeconds(1.3);
        Assert.Equal(80f, Player.hitPoints);
    }

    /// <summary>
    /// Reads the text of a hidden panel too, so a match doesn't prove that it is visible; tests
    /// check activeSelf separately.
    /// </summary>
    private string? DialogText() => Hud.dialogPanel?.GetComponentInChildren<Text>(includeInactive: true)?.text;

    [Fact]
    public void The_back_key_resumes_from_the_pause_menu()
    {
        Play();
        Press(Key.Escape);
        Host.RunSeconds(2.1);
        Press(Key.Escape);

        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(GameObject.FindWithTag(Tags.HudMenu));
    }

    /// <summary>
    /// The level ends one second into the 2-second cover. The pause already under way must give up
    /// its menu, release time and leave the result menu alone on screen.
    /// </summary>
    [Theory]
    [InlineData("die")]
    [InlineData("clear")]
    public void A_level_that_ends_under_the_pause_cover_opens_its_result_menu_and_no_pause_menu(string end)
    {
        Play();
        Press(Key.Escape);
        Host.RunSeconds(1);
        // The number of enemies is read once at the start, since each reported death lowers the
        // static count while the loop runs.
        if (end == "die") Player.TakeDamage(new DamageInfo { amount = 1000f });
        else for (var i = Constants.enemiesLeft; i > 0; i--) KitHooks.EnemyDied();
        Host.RunSeconds(6);

        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.NotNull(GameObject.FindWithTag(end == "die" ? Tags.FailedMenu : Tags.ClearMenu));
        Assert.Null(GameObject.FindWithTag(Tags.HudMenu));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>An interstitial handed to the ad stand-in now (it plays 3 s headless, then closes by itself).</summary>
    private void ShowAd()
    {
        Prefs.SetInt(AdvertisementManager.LevelsCounterKey, 100);
        Assert.True(Host.RunUntil(AdvertisementManager.IsInterstitialReady, 300));
        Assert.True(AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any));
    }

    /// <summary>
    /// The ad stops time and frees the pointer without opening the pause. Escape belongs to the ad
    /// meanwhile, and the unchanged 50 hit points show that nothing happened to the player
    /// underneath.
    /// </summary>
    [Fact]
    public void Play_stands_still_with_the_pointer_free_under_a_full_screen_ad_and_runs_on_when_it_closes()
    {
        Play();
        ShowAd();
        Host.Frame();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Input.wantsPointerCapture);
        Press(Key.Escape);
        Assert.False(Hud.isPausing);

        Assert.True(Host.RunUntil(() => !AdvertisementManager.isShowingFullScreenAd, 300));
        Host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Input.wantsPointerCapture);
        Assert.Equal(50f, Player.hitPoints);
    }

    /// <summary>
    /// Fire and a click on the ad share the left mouse button. In the held case it goes down before
    /// the ad is shown, in the other just after the creative appears; the release over the ad must
    /// not count in either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fire_held_or_clicked_as_an_interstitial_opens_is_no_click_on_the_ad(bool held)
    {
        Play();
        var centre = new System.Numerics.Vector2(640f, 360f);
        // Puts the pointer where the ad will be, so that a press counted by mistake would really
        // hit it.
        Input.SetPointer(centre);
        if (held) Input.SetMouseButton(MouseButton.Left, true);
        ShowAd();
        Assert.True(Host.RunUntil(() => GameObject.Find("AdCreative") != null, 60));
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Frame();
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();

        // A click the player begins on the ad once it shows is one, and the only one: the ad service reports on its
        // own thread, in order, so the count is read once the real click's report is in and a moment has passed.
        Host.Click("AdCreative");
        // Counts clicks by the ad service's log lines. The waits below use real time because
        // frames of the simulated clock give another thread no certain time to report.
        int Clicks() => LogSink.Messages(LogLevel.Info).Count(m => m.EndsWith("OnClick", StringComparison.Ordinal));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Clicks() == 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Host.Frame();
        var settle = System.Diagnostics.Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromMilliseconds(200)) Host.Frame();
        Assert.Equal(1, Clicks());
    }

    /// <summary>
    /// Two stops overlap here. While the ad shows, the key has no effect on the menu; when the ad
    /// closes, time stays at 0 because the menu is still open. The next press then resumes.
    /// </summary>
    [Fact]
    public void The_back_key_leaves_the_pause_menu_under_an_ad_alone_and_resumes_once_the_ad_closed()
    {
        Play();
        Press(Key.Escape);
        Host.RunSeconds(2.1);
        ShowAd();
        Press(Key.Escape);
        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(0f, Time.timeScale);

        Assert.True(Host.RunUntil(() => !AdvertisementManager.isShowingFullScreenAd, 300));
        Host.Frame();
        Assert.Equal(0f, Time.timeScale);
        Press(Key.Escape);
        Assert.Null(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_menu_restarts_the_level_at_time_scale_1_or_leaves_for_the_main_menu()
    {
        Play();
        Hud.PauseGame();
        Host.RunSeconds(2.1);
        var first = GameManager.Instance;
        Host.Click("GamePauseMenu/Card/Restart");
        // Compares with the earlier manager, since the old instance is still there for some frames
        // and a null check would pass too early.
        Assert.True(Host.RunUntil(() => GameManager.Instance is { } again && again != first, 120));
        Assert.Equal(1f, Time.timeScale);

        // Fetched again because the restart replaced the HUD that was used before.
        HudMenuListener.Instance!.PauseGame();
        Host.RunSeconds(2.1);
        Host.Click("GamePauseMenu/Card/Menu");
        Assert.Equal(0, Constants.sceneToLoad);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.MainMenu, 120));
        Host.Frame();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The medikit leaves the stock when the key is pressed, and the healing follows later: still
    /// 50 hit points after 1.1 seconds, 80 after 1.3. The flash starts with the healing and is gone
    /// 1.1 seconds later.
    /// </summary>
    [Fact]
    public void The_last_medikit_heals_30_after_1_25_s_with_a_white_flash_and_leaves_the_buy_button()
    {
        Prefs.SetInt(SavedKeys.TotalMedikits, 1);
        Play();
        Hud.BuyAndUpdateMedikitStatus();
        Assert.Equal("1", GameObject.Find("HudMenu/CanvasPanel/UseMedikitBtn/Count")!.GetComponent<Text>()!.text);

        Press(Key.H);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalMedikits));
        Assert.False(Shown("HudMenu/CanvasPanel/UseMedikitBtn"));
        Assert.True(Shown("HudMenu/CanvasPanel/BuyMedikitBtn"));
        Host.RunSeconds(1.1);
        Assert.Equal(50f, Player.hitPoints);
        Assert.False(Hud.healEffectComponent!.isPlaying);
        Host.RunSeconds(0.2);
        Assert.Equal(80f, Player.hitPoints);
        Assert.True(Hud.healEffectComponent.isPlaying);
        Assert.InRange(Hud.healEffectComponent.alpha, 0.8f, 1f);
        Assert.True(Shown("HudMenu/CanvasPanel/HealEffect"));
        Host.RunSeconds(1.1);
        Assert.False(Shown("HudMenu/CanvasPanel/HealEffect"));
        Assert.Equal(1, SourceOf(SoundNames.HealthUp).PlayCount);

        // With no stock left a further use must change nothing, so 80 remains after longer than
        // the healing delay.
        Hud.ConsumeAndUpdateMedikitStatus();
        Host.RunSeconds(2);
        Assert.Equal(80f, Player.hitPoints);
    }

    /// <summary>
    /// The saved stock and the ammo of the kit's grenade weapon must fall together, 2 to 1 by key
    /// and 1 to 0 by button. At 0 the buy button takes the place of the use button.
    /// </summary>
    [Fact]
    public void A_grenade_thrown_by_key_or_button_leaves_the_stock_and_none_is_thrown_without_stock()
    {
        Prefs.SetInt(SavedKeys.TotalGranades, 2);
        Play();
        Hud.BuyAndUpdateGranadesStatus();
        var set = Hud.player!.GetComponentInChildren<WeaponSet>()!;
        Assert.Equal(2, set.grenadeWeapon!.ammo);

        Press(Key.G);
        Assert.Single(GameObject.FindObjectsOfType<Grenade>());
        Assert.Equal(1, Prefs.GetInt(SavedKeys.TotalGranades));
        Assert.Equal("1", GameObject.Find("HudMenu/CanvasPanel/UseGrenadeBtn/Count")!.GetComponent<Text>()!.text);
        Host.Click("HudMenu/CanvasPanel/UseGrenadeBtn");
        Assert.Equal(2, GameObject.FindObjectsOfType<Grenade>().Count);
        Assert.Equal((0, 0), (Prefs.GetInt(SavedKeys.TotalGranades), set.grenadeWeapon.ammo));
        Assert.True(Shown("HudMenu/CanvasPanel/BuyGrenadeBtn"));
        Assert.False(Shown("HudMenu/CanvasPanel/UseGrenadeBtn"));

        // The count of grenades in the scene stays at 2 and the stock stays at 0, so it doesn't go
        // negative.
        Press(Key.G);
        Assert.Equal(2, GameObject.FindObjectsOfType<Grenade>().Count);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalGranades));
    }

    /// <summary>
    /// The setting exists in three places that must agree: the saved value, Constants.autoShoot and
    /// ShooterSettings.autoFire.
    /// </summary>
    [Fact]
    public void Automatic_fire_starts_on_for_a_fresh_player_and_each_switch_is_stored_at_once()
    {
        Play();
        Assert.Equal(1, Prefs.GetInt(SavedKeys.AutoOn));
        Assert.True(Constants.autoShoot);
        Assert.True(Shown("HudMenu/CanvasPanel/AutoOn"));
        Assert.False(Shown("HudMenu/CanvasPanel/AutoOff"));

        Assert.True(ShooterSettings.autoFire);

        Press(Key.T);
        Assert.Equal((0, false, false), (Prefs.GetInt(SavedKeys.AutoOn), Constants.autoShoot, ShooterSettings.autoFire));
        Assert.True(Shown("HudMenu/CanvasPanel/AutoOff"));
        Host.Click("HudMenu/CanvasPanel/AutoOff");
        Assert.Equal((1, true), (Prefs.GetInt(SavedKeys.AutoOn), Constants.autoShoot));

        // Changes the saved value alone while the static field still says true. After the reload
        // the field must be false, which shows that a new level takes its setting from the save.
        Prefs.SetInt(SavedKeys.AutoOn, 0);
        var first = GameManager.Instance;
        Templates.Instantiate(TemplatePaths.Loading);
        Assert.True(Host.RunUntil(() => GameManager.Instance is { } again && again != first, 120));
        Host.Frame();
        Assert.False(Constants.autoShoot);
        Assert.True(Shown("HudMenu/CanvasPanel/AutoOff"));
    }

    [Fact]
    public void A_killed_hostage_shows_the_message_for_2_s_then_fails_the_level()
    {
        // Automatic fire off: the level's one enemy stands in the player's sights.
        Prefs.SetInt(SavedKeys.AutoOn, 0);
        Play(2);
        var girl = GameObject.Find(ObjectNames.Girl)!.GetComponent<Character>()!;
        girl.TakeDamage(new DamageInfo { amount = 1000f });
        Host.Frame();
        Assert.True(girl.isDead);
        Assert.Equal("A Hostage has been Killed", DialogText());
        Assert.True(Hud.dialogPanel!.activeSelf);
        // The message stands for 2 seconds: the level is still going at 1.9 and has ended at 2.1,
        // when the sound is turned off. The failed menu follows about 4 seconds later.
        Host.RunSeconds(1.9);
        Assert.False(GameManager.Instance!.hasEnded);
        Host.RunSeconds(0.2);
        Assert.True(GameManager.Instance!.hasEnded);
        Assert.Equal(0f, AudioListener.volume);
        Host.RunSeconds(4.1);
        Assert.NotNull(GameObject.FindWithTag(Tags.FailedMenu));
    }

    /// <summary>
    /// Each row gives the shortcut's name, the tag of the panel that it opens and the path of that
    /// panel's close button.
    /// </summary>
    [Theory]
    [InlineData("Settings", "SettingsMenu", "SettingsMenu/Card/Close")]
    [InlineData("Medikits", "MedikitMenu", "MedikitPanel/Card/Close")]
    [InlineData("Grenades", "GranadeMenu", "GranadePanel/Card/Close")]
    [InlineData("FullPack", "FullPackPanel", "FullPackPanel/Card/Close")]
    public void A_side_panel_opens_over_the_pause_menu_and_closes_back_to_it(string shortcut, string tag, string close)
    {
        Play();
        Hud.PauseGame();
        Host.RunSeconds(2.1);

        var clicks = SourceOf(SoundNames.ButtonClick).PlayCount;
        Host.Click("GamePauseMenu/Card/Shortcuts/" + shortcut);
        Assert.NotNull(GameObject.FindWithTag(tag));
        // Exactly one more play: a click handled twice would raise the count by two.
        Assert.Equal(clicks + 1, SourceOf(SoundNames.ButtonClick).PlayCount);
        Host.Click(close);
        Assert.True(Host.RunUntil(() => GameObject.FindWithTag(tag) == null, 60));

        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(0f, Time.timeScale);
        // Resuming at the end checks that the pause menu still works after the panel, not just
        // that it is there.
        Host.Click("GamePauseMenu/Card/Resume");
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The shop is opened while the HUD is hidden, and the test doesn't ask the HUD to reread, so
    /// the purchase itself must update its text, its button and the weapon's ammo. The stock starts
    /// at 0 here, so Pack2 gives 2.
    /// </summary>
    [Fact]
    public void Grenades_bought_from_the_pause_menu_reach_the_hud_and_the_kit_s_hand()
    {
        Prefs.SetInt(SavedKeys.TotalCash, 10_000);
        Play();
        Hud.PauseGame();
        Host.RunSeconds(2.1);
        Host.Click("GamePauseMenu/Card/Shortcuts/Grenades");
        Host.Click("GranadePanel/Card/Pack2");

        Assert.Equal(2, Prefs.GetInt(SavedKeys.TotalGranades));
        Assert.Equal("2", Hud.granadesLeftText!.text);
        Assert.True(Hud.useGrenadeBtn!.activeSelf);
        Assert.Equal(2, Hud.player!.GetComponentInChildren<WeaponSet>()!.grenadeWeapon!.ammo);
    }

    [Fact]
    public void A_panel_that_cannot_be_made_leaves_the_game_running_instead_of_stopped_with_nothing_to_close()
    {
        Play();
        Hud.MoreOptions();
        Host.Frame();

        // The expected scale depends on whether the template exists: 0 with a panel to close, 1
        // without one.
        Assert.Equal(Templates.Exists(TemplatePaths.OtherOptions) ? 0f : 1f, Time.timeScale);
        Assert.Equal(Templates.Exists(TemplatePaths.OtherOptions), Shown("HudMenu/CanvasPanel/MoreOptionsBtn"));
    }

    /// <summary>
    /// Chains three panels that each affect time: pause menu, shop and store. With 0 cash the shop
    /// is replaced by the store, and closing that must find the pause menu still open and leave the
    /// scale at 0.
    /// </summary>
    [Fact]
    public void The_game_stays_stopped_under_the_pause_menu_after_the_store_that_replaced_a_shop_closes()
    {
        Prefs.SetInt(SavedKeys.TotalCash, 0);
        Play();
        Hud.PauseGame();
        Host.RunSeconds(2.1);
        Host.Click("GamePauseMenu/Card/Shortcuts/Grenades");
        // Too little cash: the shop says so and gives way to the store.
        Host.Click("GranadePanel/Card/Pack1");
        Assert.True(Host.RunUntil(() => GameObject.FindWithTag(Tags.StoreMenu) != null && GameObject.FindWithTag(Tags.GranadeMenu) == null, 300));
        Host.Click("StoreMenu/Card/Close");
        Assert.True(Host.RunUntil(() => GameObject.FindWithTag(Tags.StoreMenu) == null, 120));
        Host.RunFrames(2);

        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        Assert.Equal(0f, Time.timeScale);
    }
}
