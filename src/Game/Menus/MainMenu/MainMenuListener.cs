using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The main menu: cash, story progress and the last survival time, and the buttons to every other
/// screen. The back key opens the exit confirmation once. Main thread.
/// </summary>
public sealed class MainMenuListener : CashDisplay
{
    /// <summary>The store page the rate button opens (a setting; the services' rate prompt uses the same page).</summary>
    public static string RateUrl = Economy.StoreSettings.RateGooglePlayUrl;

    /// <summary>The main menu that started last; other screens refresh its cash through it.</summary>
    public static MainMenuListener? instance;

    /// <summary>The Continue button's line under its caption: the mission it opens and the weapon taken.</summary>
    public Text? continueNote;

    public Text? totalCash;
    public Text? missionsProgress;
    public Text? longestSurvivalTime;

    /// <summary>Where the menu says that a link was copied for want of a browser.</summary>
    public GameObject? linkMessage;

    protected override void Start()
    {
        instance = this;
        if (!Prefs.HasKey(SavedKeys.TotalCash))
        {
            Prefs.SetInt(SavedKeys.TotalCash, SavedKeys.MainMenuCashSeed);
            CashStatus.RefreshVisible();
        }
        AudioListener.volume = 1f;
        UpdateCash();
        if (missionsProgress != null) missionsProgress.text = ProgressText(Prefs.GetInt(SavedKeys.UnlockedLevels, 0));
        if (longestSurvivalTime != null) longestSurvivalTime.text = SurvivalText(Prefs.GetFloat(SavedKeys.SurvivalTime, 0f));
        if (continueNote != null)
        {
            var weapon = ArmoryWeapon();
            var name = weapon < Economy.StoreWeapons.All.Count ? Economy.StoreWeapons.All[weapon].shownName : "";
            continueNote.text = Texts.Format("main.continue_mission", ContinueLevel()) + (name.Length > 0 ? " · " + name : "");
        }
    }

    /// <summary>The highest open story level (levels 1 to "UnlockedLevels" + 1 are open, 15 at most).</summary>
    public static int ContinueLevel() => Math.Clamp(Prefs.GetInt(SavedKeys.UnlockedLevels, 0), 0, LevelSelectionTemplate.LevelCount - 1) + 1;

    /// <summary>The weapon in the armory's hands: the one it showed last this run, else the one it opens on.</summary>
    public static int ArmoryWeapon() =>
        InventoryManager.Instance != null ? Constants.currentWeapon : InventoryManager.OpeningWeapon(Economy.StoreWeapons.All.Count);

    /// <summary>
    /// Straight to the briefing of the highest open level with the armory's weapon: one click here, one on Start
    /// (which charges the energy as ever). Back from there walks the usual screens: grid, modes, armory.
    /// </summary>
    public void Continue()
    {
        Sfx.Play(SoundNames.ButtonClick);
        Constants.sceneToLoad = PlayModes.Story;
        Constants.currentWeapon = ArmoryWeapon();
        InventoryManager.GrantFirstGranade();
        GameObject.Destroy(GameObject.FindWithTag(Tags.MainMenu));
        Templates.Instantiate(TemplatePaths.LevelSelectionMenu)?.GetComponent<LevelSelectionListener>()?.OpenBriefing(ContinueLevel());
    }

    public static string ProgressText(int unlocked) => (unlocked + 1).ToString(CultureInfo.InvariantCulture) + "/15";

    /// <summary>Seconds survived, rounded half to even, followed by " Sec".</summary>
    public static string SurvivalText(float seconds) =>
        Math.Round(seconds, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + Texts.Get("main.seconds_suffix");

    protected override void Update()
    {
        // A panel open over the menu takes the back key itself.
        if (Input.backPressed && GameObject.FindWithTag(Tags.QuitMenu) == null && !BackKey.AnyOpen) Templates.Instantiate(TemplatePaths.QuitMenu);
    }

    public override void UpdateCash()
    {
        if (totalCash != null) totalCash.text = Prefs.GetInt(SavedKeys.TotalCash, 0).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCashStatus() => UpdateCash();

    public void MissionsSelection()
    {
        Constants.sceneToLoad = PlayModes.Story;
        OpenInventory();
    }

    public void SurvivalMode()
    {
        Constants.sceneToLoad = PlayModes.Survival;
        OpenInventory();
    }

    public void Inventory() => OpenInventory();

    private static void OpenInventory()
    {
        Sfx.Play(SoundNames.ButtonClick);
        GameObject.Destroy(GameObject.FindWithTag(Tags.MainMenu));
        Templates.Instantiate(TemplatePaths.Inventory);
    }

    /// <summary>Shows the daily-rewards panel of this scene.</summary>
    public void DailyReward()
    {
        Sfx.Play(SoundNames.ButtonClick);
        var panel = GameObject.FindObjectOfType<DailyRewardsPanel>();
        if (panel == null) Log.Warning("MainMenu: no daily-rewards panel in this scene.");
        panel?.Show();
    }

    public void Store() => Open(TemplatePaths.StoreMenu);

    public void RateUs() => MenuLinks.Open(RateUrl, this, linkMessage);

    public void MoreGames() => Open(TemplatePaths.MoreGamesMenu);

    public void Settings() => Open(TemplatePaths.SettingsMenu);

    public void ShowExitPanel() => Open(TemplatePaths.QuitMenu);

    public void Yes() => Application.Quit();

    public void No() => GameObject.Destroy(GameObject.FindWithTag(Tags.QuitMenu));

    private static void Open(string path)
    {
        Sfx.Play(SoundNames.ButtonClick);
        Templates.Instantiate(path);
    }

    internal static void ResetStatics()
    {
        instance = null;
        RateUrl = Economy.StoreSettings.RateGooglePlayUrl;
    }
}
