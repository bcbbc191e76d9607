using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions;

/// <summary>
/// The survival-mode level manager: sets up the player, the sound and the surroundings, hides and shows the
/// HUD for the pause menu, and runs the fail sequence when the player dies. A run has no winning end.
/// Main thread only.
/// </summary>
public sealed class GameManagerSurvival : LevelManager
{
    private static GameManagerSurvival? _instance;

    public GameObject? Player;
    public GameObject? playerObj;

    private bool _failed;

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => _instance = null);

    /// <summary>The live survival manager, set on its first frame.</summary>
    public static GameManagerSurvival? Instance => _instance.IsAlive() ? _instance : null;

    public override bool hasEnded => _failed;

    protected override void Awake() => playerObj?.SetActive(true);

    protected override void OnEnable()
    {
        Player = GameObject.FindWithTag(Tags.Player);
        handWeaponToKit?.Invoke(Constants.currentWeapon);
    }

    protected override void Start()
    {
        _instance = this;
        StartCoroutine(HideCloneMesh());
        StartLevelAudio();
        Environment?.SetActive(true);
        hudMenu = GameObject.FindWithTag(Tags.HudMenu);
    }

    /// <summary>Ends the run: silence, weapon and hostages gone, player hidden, then the fail menu.</summary>
    public override void FailMenu()
    {
        // One death ends one run: a second report must not open a second menu.
        if (_failed)
        {
            Log.Info("GameManagerSurvival: fail ignored; the run has already ended.");
            return;
        }
        _failed = true;
        AudioListener.volume = 0f;
        DestroyGunAndHostages();
        Player?.SetActive(false);
        StartCoroutine(FailSequence());
    }

    /// <summary>The wave manager counts the wave's enemies.</summary>
    public override void EnemyDied() => MyWaveManager.Instance?.CheckEnemiesStatus();

    /// <summary>The run ends and its time is stored.</summary>
    public override void PlayerDied()
    {
        FailMenu();
        var seconds = Time.timeSinceLevelLoad;
        Prefs.SetFloat(SavedKeys.SurvivalTime, seconds);
        Log.Error("Survival time    " + seconds.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator FailSequence()
    {
        HideEveryThing();
        DestroyCameraRig();
        yield return CoverThenOpen(TemplatePaths.LevelFailMenu);
    }

    /// <summary>Clears the run when all four objective flags hold; nothing in survival sets them, as designed.</summary>
    public void UpdateStatus()
    {
        if (!(Constants.allEnemiesDead && Constants.allPickupsCollected && Constants.allTargetsDestroyed && Constants.allHostagesSaved)) return;
        RequestInterstitial();
        Invoke(Clear, 3f);
    }

    public void Clear()
    {
        DestroyGunAndHostages();
        DestroyCameraRig();
        Player?.SetActive(false);
        GameObject.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>()?.HideEveryThing();
        Templates.Instantiate(TemplatePaths.LevelClearMenu);
    }
}
