using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>
/// The in-game HUD's controller (root tagged "HudMenu"), for story and survival alike: pause, the grenade and
/// medikit buttons with their stock counts, the medikit's heal, the automatic-fire switch and a timed message
/// dialog. On the desktop the same operations are on keys: Escape (through the kit's controls) or P pause, G
/// grenade, H medikit, T automatic fire; the grenades in the kit's hand are the stock "TotalGranades". It sits beside the HUD's root rather than on it, so a heal or a message under way when the
/// pause hides the HUD stands still and goes on after the resume instead of being cut off. Main thread only.
/// </summary>
public sealed class HudMenuListener : Component, Economy.IConsumablesDisplay
{
    private static HudMenuListener? _instance;

    public GameObject? player;

    /// <summary>The kit's player component on <see cref="player"/>: hit points and the heal.</summary>
    public FpsPlayer? playerHealth;

    /// <summary>The HUD's root (tag "HudMenu"); keys act only while it shows.</summary>
    public GameObject? root;

    /// <summary>The control overlay, hidden while the pause is prepared.</summary>
    public GameObject? canvasPanel;

    /// <summary>The minimap panel, hidden while the pause is prepared.</summary>
    public GameObject? miniMapPanel;

    /// <summary>The kit's minimap whose panel <see cref="miniMapPanel"/> is; its camera stops while it is hidden.</summary>
    public Minimap? miniMap;

    public Text? granadesLeftText;
    public Text? medikitsLeftText;
    public GameObject? buyGrenadeBtn;
    public GameObject? useGrenadeBtn;
    public GameObject? buyMedikitBtn;
    public GameObject? useMedikitBtn;

    /// <summary>The face of the automatic-fire switch shown while it is on.</summary>
    public GameObject? AutoOn;

    /// <summary>The face shown while it is off.</summary>
    public GameObject? AutoOff;

    /// <summary>The message dialog; its first text child carries the message.</summary>
    public GameObject? dialogPanel;

    /// <summary>The visual of a heal.</summary>
    public GameObject? healEffect;

    /// <summary>The kit's screen flash of a heal.</summary>
    public ScreenFlash? healEffectComponent;

    /// <summary>The kit's count of what the player did (shots, hits, kills, hit points lost), for the result menus.</summary>
    public CombatRecord? record;

    /// <summary>Seconds of play until the level ended (pauses and panels that stop the game do not count).</summary>
    public float playSeconds { get; private set; }

    private Routine? _pause;

    // Play stands still under a full-screen ad, as it did under the phone's own ad screen: nobody can aim or
    // close the ad while the game runs and holds the pointer.
    private bool _heldForAd;
    private FpsController? _controller;
    private WeaponSet? _weapons;

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => _instance = null);

    public static HudMenuListener? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>True from a pause request until the pause menu is up (and while it is).</summary>
    public bool isPausing => _pause is { IsDone: false } || GameObject.FindWithTag(Tags.PausedMenu) != null;

    protected override void Start()
    {
        _instance = this;
        player = GameObject.FindWithTag(Tags.Player);
        playerHealth = player?.GetComponent<FpsPlayer>();
        record = player?.GetComponent<CombatRecord>();
        if (!Prefs.HasKey(SavedKeys.AutoOn)) Prefs.SetInt(SavedKeys.AutoOn, 1);
        SetAuto(Prefs.GetInt(SavedKeys.AutoOn) == 1, store: false);
        BindKit();
    }

    /// <summary>The kit's own keys (Escape, H, T) and grenade throws (G or the button) reach the HUD's operations.</summary>
    private void BindKit()
    {
        _controller = player?.GetComponent<FpsController>();
        _weapons = player?.GetComponentInChildren<WeaponSet>(includeInactive: true);
        if (_controller != null)
        {
            _controller.pauseRequested += PauseGame;
            _controller.medikitRequested += MedikitKey;
            _controller.autoFireToggled += AutoFireKey;
        }
        if (_weapons != null) _weapons.grenadeThrown += GrenadeThrown;
        SyncGrenades();
    }

    protected override void OnDestroy()
    {
        if (_controller != null)
        {
            _controller.pauseRequested -= PauseGame;
            _controller.medikitRequested -= MedikitKey;
            _controller.autoFireToggled -= AutoFireKey;
        }
        if (_weapons != null) _weapons.grenadeThrown -= GrenadeThrown;
    }

    private void MedikitKey()
    {
        if (IsLive) UseOrBuy(useMedikitBtn, ConsumeAndUpdateMedikitStatus, ShowMedikitMenu);
    }

    private void AutoFireKey(bool on) => SetAuto(on, store: true);

    private void GrenadeThrown(Grenade _) => ConsumeAndUpdateGranadesStatus();

    /// <summary>The grenades in the kit's hand are the stock, so a throw is only possible while there is one.</summary>
    private void SyncGrenades()
    {
        if (_weapons?.grenadeWeapon is { } g) g.ammo = Math.Max(0, Prefs.GetInt(SavedKeys.TotalGranades));
    }

    /// <summary>Play runs: time moves, no pause under way, the HUD shows and the level has not ended.</summary>
    private bool IsLive => Time.timeScale > 0f && !isPausing && root is not { activeInHierarchy: false } && LevelManager.Current is not { hasEnded: true };

    protected override void Update()
    {
        if (LevelManager.Current is not { hasEnded: true }) playSeconds += Time.deltaTime;
        if (Ostrel.AdvertisementManager.isShowingFullScreenAd)
        {
            if (_heldForAd || !IsLive) return;
            _heldForAd = true;
            Time.timeScale = 0f;
        }
        else if (_heldForAd)
        {
            _heldForAd = false;
            if (Time.timeScale == 0f) Time.timeScale = 1f;
        }
    }

    protected override void LateUpdate()
    {
        // Mouse-look holds the pointer only in live play, so the pause menu, shops and result menus can be clicked.
        var look = Time.timeScale > 0f && _controller is { isActiveAndEnabled: true } && playerHealth is { isDead: false }
            && root is { activeInHierarchy: true } && GameObject.FindWithTag(Tags.PausedMenu) == null;
        if (_controller != null && Input.wantsPointerCapture != look) Input.wantsPointerCapture = look;
    }

    /// <summary>A key does what the button on show would do: use while there is stock, otherwise open the shop.</summary>
    private static void UseOrBuy(GameObject? useButton, Action use, Action buy)
    {
        if (useButton != null && useButton.activeInHierarchy) use();
        else buy();
    }

    /// <summary>The use-grenade button: one throw through the kit, which takes one off the stock as it leaves the hand.</summary>
    public void UseGrenade()
    {
        if (Prefs.GetInt(SavedKeys.TotalGranades) <= 0) return;
        if (_controller != null && _weapons != null)
        {
            var (origin, aim) = _controller.Aim();
            _weapons.ThrowGrenade(origin + aim * 0.6f, aim, player);
        }
        else ConsumeAndUpdateGranadesStatus();
    }

    public void PauseGame()
    {
        if (isPausing || Time.timeScale == 0f || LevelManager.Current is { hasEnded: true }) return;
        // The fight stops the moment Pause is pressed: a player who asked for a pause is not shot behind its cover.
        Time.timeScale = 0f;
        _pause = StartCoroutine(PauseRoutine());
    }

    private IEnumerator PauseRoutine()
    {
        canvasPanel?.SetActive(false);
        ShowMiniMap(false);
        var manager = LevelManager.Current;
        manager?.loadingPanel?.SetActive(true);
        Ostrel.AdvertisementManager.ShowInterstitial(0, null, Ostrel.InterstitialKind.Any);
        // Game time stands still, so the cover's two seconds are real ones.
        yield return new WaitForSecondsRealtime(2f);
        manager?.loadingPanel?.SetActive(false);
        manager?.HideEveryThing();
        // A level that ended meanwhile gets its result menu (its sequence needs time to run), not a pause menu
        // whose Resume would bring the HUD back over it.
        if (manager is { hasEnded: true })
        {
            Time.timeScale = 1f;
            yield break;
        }
        Templates.Instantiate(TemplatePaths.GamePauseMenu);
        Time.timeScale = 0f;
    }

    /// <summary>Shows or hides the minimap panel and the kit's minimap with it.</summary>
    public void ShowMiniMap(bool show)
    {
        if (miniMap != null)
        {
            if (show) miniMap.Show();
            else miniMap.Hide();
        }
        else miniMapPanel?.SetActive(show);
    }

    public void ShowGranadesMenu() => OpenStopped(TemplatePaths.GranadePanel);

    public void ShowMedikitMenu() => OpenStopped(TemplatePaths.MedikitPanel);

    /// <summary>Stops the game and opens a panel over it; when no panel could be made, the game runs on instead of standing still with nothing to close.</summary>
    private static void OpenStopped(string path)
    {
        Time.timeScale = 0f;
        if (Templates.Instantiate(path) == null) Time.timeScale = 1f;
    }

    public void ConsumeAndUpdateGranadesStatus()
    {
        var left = Prefs.GetInt(SavedKeys.TotalGranades);
        if (left <= 0) return;
        Take(Economy.Stock.Granades, "grenade thrown");
        BuyAndUpdateGranadesStatus();
    }

    public void ConsumeAndUpdateMedikitStatus()
    {
        var left = Prefs.GetInt(SavedKeys.TotalMedikits);
        if (left <= 0) return;
        StartCoroutine(Heal());
        Take(Economy.Stock.Medikits, "medikit used");
        BuyAndUpdateMedikitStatus();
    }

    private static void Take(Economy.Stock stock, string reason) => Economy.Wallet.TryTake(stock, 1, reason);

    public void BuyAndUpdateGranadesStatus()
    {
        Refresh(SavedKeys.TotalGranades, useGrenadeBtn, buyGrenadeBtn, granadesLeftText);
        SyncGrenades();
    }

    public void BuyAndUpdateMedikitStatus() => Refresh(SavedKeys.TotalMedikits, useMedikitBtn, buyMedikitBtn, medikitsLeftText);

    /// <summary>The use button while there is stock (with the count), the buy button when there is none.</summary>
    private static void Refresh(string key, GameObject? use, GameObject? buy, Text? count)
    {
        var left = Prefs.GetInt(key);
        if (left <= 0)
        {
            use?.SetActive(false);
            buy?.SetActive(true);
            return;
        }
        buy?.SetActive(false);
        use?.SetActive(true);
        if (count != null) count.text = left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes both consumables at once (the scene does this when the HUD is built).</summary>
    public void RefreshConsumables()
    {
        BuyAndUpdateGranadesStatus();
        BuyAndUpdateMedikitStatus();
    }

    private IEnumerator Heal()
    {
        yield return new WaitForSeconds(0.5f);
        AudioManager.Instance?.Play(SoundNames.HealthUp);
        yield return new WaitForSeconds(0.75f);
        healEffect?.SetActive(true);
        healEffectComponent?.FadeIn(Color.white, 2f);
        playerHealth?.Heal(30f);
        yield return new WaitForSeconds(1f);
        healEffect?.SetActive(false);
    }

    /// <summary>Tapped while automatic fire is on: switches it off.</summary>
    public void AutoOnFunc() => SetAuto(false, store: true);

    /// <summary>Tapped while automatic fire is off: switches it on.</summary>
    public void AutoOffFunc() => SetAuto(true, store: true);

    private void SetAuto(bool on, bool store)
    {
        if (store) Prefs.SetInt(SavedKeys.AutoOn, on ? 1 : 0);
        Constants.autoShoot = on;
        ShooterSettings.autoFire = on;
        AutoOn?.SetActive(on);
        AutoOff?.SetActive(!on);
    }

    public void MoreOptions()
    {
        AudioManager.Instance?.Play(SoundNames.ButtonClick);
        OpenStopped(TemplatePaths.OtherOptions);
    }

    /// <summary>A hostage died: says so for two seconds, then fails the level.</summary>
    public void ShowDialogAndFail() => ShowDialogue(Texts.Get("message.hostage_killed"), Fail);

    /// <summary>
    /// The dialog routine: shows <paramref name="msg"/> for two seconds of game time, hides the panel, then runs
    /// <paramref name="func"/>. It runs on <paramref name="runOn"/> (the wave manager runs it on itself), else on the HUD.
    /// </summary>
    public Routine ShowDialogue(string msg, Action? func, Component? runOn = null) =>
        MessagePanel.Show(runOn ?? this, dialogPanel, msg, new WaitForSeconds(2f), func);

    /// <summary>Fails the level for a killed hostage through the mission manager on the object tagged "GameManager".</summary>
    public void Fail() => GameObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>()?.FailMenu(FailCause.HostageKilled);

    public void CloseDialogPanel(GameObject panel)
    {
        panel.SetActive(false);
        Time.timeScale = 1f;
    }
}
