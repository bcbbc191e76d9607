using System.Collections;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The selection screen between the inventory and the gameplay scene: the mode tiles, the grid of story
/// levels with their locks, the briefing, the chosen weapon, the energy charge and the level start.
/// Main thread.
/// </summary>
public sealed class LevelSelectionListener : Component
{
    /// <summary>Message shown when a start costs more energy than is left.</summary>
    public static string NotEnoughEnergy => Texts.Get("selection.not_enough_energy");
    public static string CannotLoad => UnplayableLevel.Message;

    /// <summary>Seconds of real time the refusal stays up.</summary>
    public const float MessageSeconds = 2.5f;

    public static LevelSelectionListener? Instance;

    public GameObject? modeSelectionPanel;
    public GameObject? levelSelection;
    public GameObject? MissionsPanel;
    public GameObject? ModeDescriptionPanel;
    public GameObject? modeDemoText;
    public GameObject?[] lockArray = [];
    public Scrollbar? scrollbar;
    public Image? weaponImg;
    public Text? weaponName;
    public Sprite?[] realWeaponsImges = [];
    public Sprite?[] weaponsImgesArray = [];

    /// <summary>The description's Continue button, shown only for a mode that can start.</summary>
    public GameObject? modeContinue;

    /// <summary>The message panel for the refused start; its first text receives the message.</summary>
    public GameObject? _DialoguePanel;

    private Dictionary<string, int>? _buttonNames;
    private Routine? _message;

    protected override void Start()
    {
        Instance = this;
        var weapon = Constants.currentWeapon;
        if (weapon >= 0 && weapon < realWeaponsImges.Length && realWeaponsImges[weapon] is { } picture)
        {
            if (weaponImg != null) weaponImg.sprite = picture;
            if (weaponName != null) weaponName.text = StoreWeapons.ShownName(picture.name);
        }
        for (var i = 0; i < weaponsImgesArray.Length && i < Constants.gunsImagesArray.Length; i++)
            Constants.gunsImagesArray[i] = weaponsImgesArray[i]?.name;

        var current = Prefs.GetInt(SavedKeys.CurrentLevel, 0);
        if (current != 0) Constants.selectedLevel = current;
        else
        {
            Prefs.SetInt(SavedKeys.CurrentLevel, 1);
            Constants.selectedLevel = 1;
        }
        if (Prefs.GetInt(SavedKeys.UnlockedLevels, 0) >= lockArray.Length)
            Prefs.SetInt(SavedKeys.UnlockedLevels, lockArray.Length - 1);

        var last = 0;
        for (var b = 0; b <= Prefs.GetInt(SavedKeys.UnlockedLevels, 0) && b < lockArray.Length; b++)
        {
            LockIcon(b)?.SetActive(false);
            last = b;
        }
        StartCoroutine(ScrollTo(last, lockArray.Length));
        ShowBestTimes();
    }

    /// <summary>Writes each cleared level's best time on its button.</summary>
    private void ShowBestTimes()
    {
        for (var i = 0; i < lockArray.Length; i++)
            if (lockArray[i]?.transform.Find("Best")?.gameObject.GetComponent<Text>() is { } label)
                label.text = RunFigures.BestTime(i + 1) is { } best ? Texts.Format("grid.best", RunFigures.Clock(best)) : "";
    }

    /// <summary>Child 1 of a level button: its lock icon.</summary>
    private GameObject? LockIcon(int index)
    {
        var entry = lockArray[index];
        return entry != null && entry.transform.childCount > 1 ? entry.transform.GetChild(1).gameObject : null;
    }

    /// <summary>Where the scroll routine moves the bar for last unlocked index <paramref name="last"/> of <paramref name="count"/> levels.</summary>
    public static float ScrollTarget(int last, int count) => count > 1 ? last / (float)(count - 1) : 0f;

    private IEnumerator ScrollTo(int last, int count)
    {
        if (scrollbar == null) yield break;
        var target = ScrollTarget(last, count);
        var start = scrollbar.value;
        const float duration = 1f;
        var t = 0f;
        while (scrollbar.value < target)
        {
            scrollbar.value = start + (target - start) * Math.Min(t / duration, 1f);
            t += Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public void SelectMode(int modeNo)
    {
        Sfx.Play(SoundNames.ButtonClick);
        Constants.selectedMode = modeNo;
        ShowModessDesPanel();
    }

    public void ShowModessDesPanel()
    {
        Sfx.Play(SoundNames.ButtonClick);
        if (modeDemoText != null && modeDemoText.activeSelf) modeDemoText.SetActive(false);
        modeContinue?.SetActive(Constants.selectedMode is 1 or 2);
        ShowOrRefill<ModeDescription>(ModeDescriptionPanel, d => d.Fill());
    }

    public void InitializeMode()
    {
        Sfx.Play(SoundNames.ButtonClick);
        switch (Constants.selectedMode)
        {
            case 1:
                Constants.sceneToLoad = PlayModes.Story;
                levelSelection?.SetActive(true);
                modeSelectionPanel?.SetActive(false);
                break;
            case 2:
                if (UnplayableLevel.Refused(LevelLibrary.Current.WhySurvivalNotPlayable(), ShowMessage)) break;
                Constants.sceneToLoad = PlayModes.Survival;
                LoadGameplay();
                break;
        }
    }

    public void SelectLevel(int lvlNo)
    {
        Sfx.Play(SoundNames.ButtonClick);
        if (lvlNo >= Prefs.GetInt(SavedKeys.UnlockedLevels, 0) + 2) return;
        Prefs.SetInt(SavedKeys.CurrentLevel, lvlNo);
        Constants.selectedLevel = lvlNo;
        ShowMissionsPanel();
    }

    /// <summary>
    /// Opens straight on the story grid with <paramref name="level"/>'s briefing up (the main menu's Continue): the
    /// state choosing Story, Continue and the level would leave. Called right after the screen is made.
    /// </summary>
    public void OpenBriefing(int level)
    {
        Constants.selectedMode = 1;
        Constants.sceneToLoad = PlayModes.Story;
        modeDemoText?.SetActive(false);
        levelSelection?.SetActive(true);
        modeSelectionPanel?.SetActive(false);
        Prefs.SetInt(SavedKeys.CurrentLevel, level);
        Constants.selectedLevel = level;
        ShowOrRefill<MissionsPanelScript>(MissionsPanel, p => p.Fill());
    }

    public void ShowMissionsPanel()
    {
        Sfx.Play(SoundNames.ButtonClick);
        ShowOrRefill<MissionsPanelScript>(MissionsPanel, p => p.Fill());
    }

    /// <summary>Activates a description panel (it fills itself when enabled), or asks an open one to fill again.</summary>
    private static void ShowOrRefill<T>(GameObject? panel, Action<T> fill) where T : class
    {
        if (panel == null) return;
        if (!panel.activeSelf) panel.SetActive(true);
        else if (panel.GetComponent<T>() is { } controller) fill(controller);
    }

    public void CloseMissionsPanel()
    {
        Sfx.Play(SoundNames.Back);
        MissionsPanel?.SetActive(false);
    }

    public void SelectEnergy(int energy) => Constants.energyToReduce = energy;

    /// <summary>Takes the chosen price from "totalenergy" (the caller has checked it is there) and refreshes the display.</summary>
    public void ReduceEnergy()
    {
        Prefs.SetInt(SavedKeys.TotalEnergy, Prefs.GetInt(SavedKeys.TotalEnergy, 0) - Constants.energyToReduce);
        Prefs.Save();
        EnergyManager.Live?.UpdateEnergy();
    }

    /// <summary>Asks for an interstitial, then loads the gameplay scene behind the loading screen.</summary>
    public void InitializeMission()
    {
        AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any);
        LoadGameplay();
    }

    /// <summary>
    /// The start button of the briefing: charges <paramref name="energy"/> and starts the level, or, when less
    /// energy is left, refuses with a message and opens the store; energy never goes below zero through a start.
    /// </summary>
    public void StartLevel(int energy)
    {
        Sfx.Play(SoundNames.ButtonClick);
        if (UnplayableLevel.Refused(LevelLibrary.Current.WhyNotPlayable(Constants.selectedLevel), ShowMessage)) return;
        SelectEnergy(energy);
        if (Prefs.GetInt(SavedKeys.TotalEnergy, 0) < Constants.energyToReduce)
        {
            Log.Info($"Level {Constants.selectedLevel} not started: it costs {energy} energy, {Prefs.GetInt(SavedKeys.TotalEnergy, 0)} left.");
            ShowMessage(NotEnoughEnergy);
            Templates.Instantiate(TemplatePaths.StoreMenu);
            return;
        }
        ReduceEnergy();
        InitializeMission();
    }

    public void StoyLoad()
    {
        Constants.sceneToLoad = PlayModes.StoryLoad;
        Templates.Instantiate(TemplatePaths.Loading);
    }

    public void ChapterSelection(int chapNo)
    {
        if (chapNo is >= 1 and <= 4) Sfx.Play(SoundNames.ButtonClick);
    }

    public void BacktoModeSelectionfromStory()
    {
        Sfx.Play(SoundNames.Back);
        GameObject.FindWithTag(Tags.StoryMenu)?.SetActive(false);
        modeSelectionPanel?.SetActive(true);
    }

    public void BacktoMainMenu()
    {
        Sfx.Play(SoundNames.Back);
        GameObject.Destroy(GameObject.FindWithTag(Tags.ModeMenu));
        Templates.Instantiate(TemplatePaths.Inventory);
    }

    /// <summary>The back key: closes the briefing, else leaves the level grid for the modes, else goes back to the inventory.</summary>
    public void Back()
    {
        if (MissionsPanel != null && MissionsPanel.activeSelf) CloseMissionsPanel();
        else if (levelSelection != null && levelSelection.activeSelf) BacktoModeSelectionfromStory();
        else BacktoMainMenu();
    }

    public void ShowStore()
    {
        Sfx.Play(SoundNames.ButtonClick);
        Templates.Instantiate(TemplatePaths.StoreMenu);
    }

    /// <summary>The second level grid's buttons. That grid is not built; the operation keeps its rules for callers.</summary>
    public void OnClick(string? btnName)
    {
        _buttonNames ??= BuildButtonNames();
        if (btnName == null || !_buttonNames.TryGetValue(btnName, out var n)) return;
        switch (n)
        {
            case -1: InitializeMenu(); return;
            case -2: InitializeMission(); return;
        }
        if (n > Prefs.GetInt(SavedKeys.UnlockedLevelsSky, 0) + 1) return;
        Prefs.SetInt(SavedKeys.CurrentLevelSky, n);
        if (!int.TryParse(gameObject.name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)) return;
        Constants.selectedLevel = level;
        InitializeMission();
    }

    private static Dictionary<string, int> BuildButtonNames()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal) { ["BackButton"] = -1, ["NextButton"] = -2 };
        for (var i = 1; i <= 12; i++) names[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = i;
        return names;
    }

    public void InitializeMenu()
    {
        GameObject.Destroy(GameObject.FindWithTag(Tags.LevelSelection));
        Templates.Instantiate(TemplatePaths.VahicleSelectionSky);
    }

    private static void LoadGameplay() => SceneFlow.LoadBehindLoadingScreen(SceneNames.Desert);

    private void ShowMessage(string msg)
    {
        StopCoroutine(_message);
        _message = MessagePanel.Show(this, _DialoguePanel, msg, new WaitForSecondsRealtime(MessageSeconds));
    }

    internal static void ResetStatics() => Instance = null;
}
