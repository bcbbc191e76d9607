using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>Told whether the player rated; called on the main thread.</summary>
public delegate void RateCallback(bool rated);

/// <summary>
/// Decides when to ask the player to rate the game (not rated yet, level reached, enough play time since
/// the last prompt), shows the rate dialog, remembers the answer and opens the store page when the player
/// agrees. Play time is game time, carried across runs in the preference store. One manager per process;
/// all members run on the main thread.
/// </summary>
public sealed class RateManager : Component
{
    public const string PlayerPrefGameTime = "RateManager::gameTime";
    public const string PlayerPrefNextInterval = "RateManager::nextInterval";
    public const string PlayerPrefRated = "RateManager::rated";
    public const string OpenLevelKey = "OpenLevel";

    /// <summary>The tag of the dialog buttons that rate the game.</summary>
    public const string RateTag = "RATE";

    public static RateManager? instance;

    /// <summary>Complete store links, set on the scene from the game's settings; nothing is appended.</summary>
    public string rateGooglePlayURL = "https://play.google.com/store/apps/details";
    public string rateIOSURL = "https://apps.apple.com/app";
    public string rateAmazonURL = "https://www.amazon.com/gp/mas/dl/android";
    public bool isAmazonStore;
    public int firstTriggerInMinutes = 90;
    public int intervalMinutes = 20;
    public int afterLevel = 20;
    public int debugTriggerInMinutes = 5;
    public RateCallback? rateCallback;

    /// <summary>Template path of the dialog to create.</summary>
    public string rateDialog = RateDialogTemplate.Path;

    public float _gameTime;
    public int _nextInterval;
    public GameObject? dialog;
    public bool rated;

    public static RateManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The player's level for the level condition: "OpenLevel" (default 1) minus 1.</summary>
    public int _maxLevel => Prefs.GetInt(OpenLevelKey, 1) - 1;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
    }

    // Until the saved values are loaded, _gameTime and _nextInterval are zeros that must never be saved.
    private bool _loaded;

    protected override void Start() => Load();

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _gameTime = Prefs.HasKey(PlayerPrefGameTime) ? Prefs.GetFloat(PlayerPrefGameTime) : Time.time;
        _nextInterval = Application.isDebugBuild ? debugTriggerInMinutes : Prefs.GetInt(PlayerPrefNextInterval, firstTriggerInMinutes);
    }

    /// <summary>Real seconds after which the play time is put into the store even when nothing else is saved.</summary>
    public const double PlayTimeSaveInterval = 60.0;

    private double _nextPlayTimeSave = PlayTimeSaveInterval;
    private MemoryPreferenceStore? _savingWith;

    // Every write of the store carries the play time, so a killed run loses seconds of it, not the session.
    private void PutPlayTime()
    {
        if (instance != this || !_loaded) return;
        _nextPlayTimeSave = Time.realtimeSinceStartupAsDouble + PlayTimeSaveInterval;
        Prefs.SetFloat(PlayerPrefGameTime, _gameTime + Time.time);
    }

    private void WatchSaves(MemoryPreferenceStore? store)
    {
        if (_savingWith != null) _savingWith.Saving -= PutPlayTime;
        _savingWith = store;
        if (store != null) store.Saving += PutPlayTime;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(_savingWith, Prefs.Store)) WatchSaves(Prefs.Store as MemoryPreferenceStore);
        // With nothing else changing the store never writes; the play time then makes a write of its own.
        if (Time.realtimeSinceStartupAsDouble >= _nextPlayTimeSave) PutPlayTime();
    }

    protected override void OnDisable()
    {
        WatchSaves(null);
        if (instance == this && _loaded) SaveProgress();
    }

    /// <summary>Asks the decision and opens the dialog when it says yes; false with no live manager.</summary>
    public static bool TryToShowRate(RateCallback? callback)
    {
        if (Instance is not { } manager) return false;
        manager.rateCallback = callback;
        return manager.makeDecision() && manager.launchForm();
    }

    /// <summary>For a rate button outside the dialog: rates, then calls <paramref name="callback"/> with true.</summary>
    public static void ButtonRateAction(RateCallback? callback)
    {
        if (Instance is not { } manager) return;
        manager.rateEvent();
        callback?.Invoke(true);
    }

    public bool makeDecision()
    {
        Load();
        if (Prefs.GetInt(PlayerPrefRated, 0) >= 1 && !Application.isDebugBuild) return false;
        if (_maxLevel < afterLevel && !Application.isDebugBuild) return false;
        SaveProgress();
        return (Time.time + _gameTime) / 60f >= _nextInterval;
    }

    private bool launchForm()
    {
        rated = false;
        _nextInterval = (int)MathF.Ceiling((Time.time + _gameTime) / 60f) + intervalMinutes;
        SaveProgress();
        dialog = Templates.Instantiate(rateDialog);
        if (dialog == null) return false;
        foreach (var button in dialog.GetComponentsInChildren<Button>())
        {
            if (button.gameObject.CompareTag(RateTag)) button.onClick.AddListener(rateEvent);
            button.onClick.AddListener(closeEvent);
        }
        MessageManager.main.PostNotification(AnalyticsManager.TrackShowRatePopupMessageID, null, null);
        return true;
    }

    private void rateEvent()
    {
        rated = true;
        Prefs.SetInt(PlayerPrefRated, 1);
        var link = Application.platform == StorePlatforms.ApplePhone ? rateIOSURL
            : isAmazonStore ? rateAmazonURL : rateGooglePlayURL;
        StoreReview.AskForReview(link);
        MessageManager.main.PostNotification(AnalyticsManager.TrackRateMessageID, null, null);
    }

    private void closeEvent()
    {
        if (!rated && dialog.IsAlive()) dialog!.SetActive(false);
        rateCallback?.Invoke(false);
        if (dialog != null) GameObject.Destroy(dialog);
    }

    private void SaveProgress()
    {
        Prefs.SetFloat(PlayerPrefGameTime, _gameTime + Time.time);
        Prefs.SetInt(PlayerPrefNextInterval, _nextInterval);
        Prefs.Save();
    }
}

/// <summary>The default rate dialog: a question, a "RATE" button (tagged <see cref="RateManager.RateTag"/>) and a "LATER" button.</summary>
public static class RateDialogTemplate
{
    public const string Path = "Ostrel/RateDialog";

    public static void Register() => Templates.Register(Path, Build);

    public static GameObject Build()
    {
        var (root, card) = Ui.Modal("RateDialog", new Vector2(600f, 300f), 900);
        Ui.Label(card, "Title", "Enjoying the game?", UiRect.Row(30f, 44f, 20f), 32, style: FontStyle.Bold);
        Ui.Label(card, "Message", "A rating helps a lot. It takes a moment.", UiRect.Row(90f, 60f, 20f), 22);
        var bottom = new Vector2(0.5f, 1f);
        Ui.Button(card, "Rate", "RATE", UiRect.At(bottom, new Vector2(-130f, -60f), new Vector2(220f, 64f)), UiTheme.Confirm, fontSize: 24).gameObject.tag = RateManager.RateTag;
        Ui.Button(card, "Later", "LATER", UiRect.At(bottom, new Vector2(130f, -60f), new Vector2(220f, 64f)), UiTheme.Cancel, fontSize: 24);
        return root;
    }
}
