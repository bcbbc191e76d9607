using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions;

/// <summary>Why a story level was lost, for the fail menu to say.</summary>
public enum FailCause
{
    PlayerKilled = 0,
    HostageKilled = 1,
}

/// <summary>
/// The mission manager of the gameplay scene: builds the chosen story level, places the player, hands the
/// weapon to the shooter kit and spawns the enemies; judges the level cleared when every counted enemy is
/// dead and failed when the player dies, then tears play down and opens the result menu. In survival it
/// hands the scene to the survival group at creation. Main thread only.
/// </summary>
public sealed class GameManager : LevelManager
{
    private static GameManager? _instance;

    /// <summary>One layout per story level, level number minus one; an empty slot builds nothing.</summary>
    public LevelTemplate?[] Levels = [];

    /// <summary>The player rig, activated at creation and placed at the level's start point.</summary>
    public GameObject? PlayerObj;

    public GameObject? Player;
    public GameObject? PlayerSpawner;

    /// <summary>Creates one enemy; the manager places it on a spawn point.</summary>
    public Func<GameObject?>? enemyTemplate;

    public GameObject[] enemySpawnPoint = [];

    /// <summary>The survival manager and wave manager, switched on instead of this manager in survival.</summary>
    public GameObject? survivalComponents;

    private GameObject? _level;
    private string? _ended;

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => _instance = null);

    /// <summary>The manager of the current gameplay scene, set on its first frame.</summary>
    public static GameManager? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The level built for this run, if any.</summary>
    public GameObject? level => _level;

    /// <summary>Why the level was lost, once a fail has begun.</summary>
    public FailCause failCause { get; private set; }

    /// <summary>True once a clear or a fail has begun; later ends are ignored.</summary>
    public override bool hasEnded => _ended != null;

    protected override void Awake()
    {
        // A level restarted from the pause menu's loading panel arrives with the pause's time scale of 0.
        Time.timeScale = 1f;
        PlayerObj?.SetActive(true);
        enabled = true;
        if (Constants.sceneToLoad == PlayModes.Survival)
        {
            survivalComponents?.SetActive(true);
            gameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (Constants.sceneToLoad == PlayModes.Story) BuildLevel();
        PlayerSpawner = GameObject.FindWithTag(Tags.PlayerSpawner);
        if (PlayerSpawner != null) PlacePlayer(PlayerObj, PlayerSpawner.transform);
        Player = GameObject.FindWithTag(Tags.Player);
        handWeaponToKit?.Invoke(Constants.currentWeapon);
    }

    private void BuildLevel()
    {
        if (_level != null) return;
        var number = Constants.selectedLevel;
        var template = number >= 1 && number <= Levels.Length ? Levels[number - 1] : null;
        if (template == null)
        {
            Log.Warning($"GameManager: no layout for story level {number.ToString(CultureInfo.InvariantCulture)}; nothing is built.");
            return;
        }
        _level = template.Instantiate();
        // The kit scales the enemies it spawns from now on by the level's difficulty.
        Kits.ShooterSettings.difficulty = template.layout.difficulty;
        // Built now, behind the loading screen: made by the first soldier that looks for a path, it was a collection in play.
        Kits.NavGrid.BuildForScene(template.layout.points);
    }

    protected override void Start()
    {
        _instance = this;
        StartCoroutine(HideCloneMesh());
        Environment?.SetActive(true);
        StartLevelAudio();
        SpawnEnemies();
        Constants.allEnemiesDead = false;
        Constants.allHostagesSaved = false;
        Constants.allTargetsDestroyed = false;
        Constants.allPickupsCollected = false;
        Constants.enemiesLeft = enemySpawnPoint.Length;
        ApplyChapterPresets();
        hudMenu = GameObject.FindWithTag(Tags.HudMenu);
    }

    private void SpawnEnemies()
    {
        enemySpawnPoint = GameObject.FindGameObjectsWithTag(Tags.EnemySpawner);
        if (enemyTemplate == null) return;
        foreach (var point in enemySpawnPoint)
        {
            var enemy = enemyTemplate();
            if (enemy == null) continue;
            enemy.transform.position = point.transform.position;
            enemy.transform.rotation = point.transform.rotation;
        }
    }

    /// <summary>Objective presets by chapter; nothing sets the chapter, so they stay inert as designed.</summary>
    private static void ApplyChapterPresets()
    {
        switch (Constants.chapterToLoad)
        {
            case 1:
                Constants.allPickupsCollected = Constants.allTargetsDestroyed = Constants.allHostagesSaved = true;
                break;
            case 2:
                Constants.allPickupsCollected = Constants.allTargetsDestroyed = true;
                break;
            case 3:
                Constants.allHostagesSaved = true;
                break;
            case 4 when Constants.selectedLevel == 16:
                Constants.allPickupsCollected = true;
                break;
        }
    }

    /// <summary>Starts the clear sequence once every enemy is dead; called by the enemy-death hook.</summary>
    public void UpdateGameStatus()
    {
        if (!Constants.allEnemiesDead || !BeginEnd("clear")) return;
        StartCoroutine(ClearSequence());
    }

    /// <summary>The player died: the level fails.</summary>
    public override void FailMenu() => FailMenu(FailCause.PlayerKilled);

    /// <summary>Counts the death down to the clear; deaths past zero drive the count negative and ask again.</summary>
    public override void EnemyDied()
    {
        Constants.enemiesLeft--;
        if (Constants.enemiesLeft > 0) return;
        Constants.allEnemiesDead = true;
        UpdateGameStatus();
    }

    public override void PlayerDied() => FailMenu();

    /// <summary>Fails the level for <paramref name="cause"/>: silence, weapon and hostages gone, player hidden, then the fail sequence.</summary>
    public void FailMenu(FailCause cause)
    {
        if (!BeginEnd("fail")) return;
        failCause = cause;
        AudioListener.volume = 0f;
        DestroyGunAndHostages();
        Player?.SetActive(false);
        StartCoroutine(FailSequence());
    }

    /// <summary>The first end of a level wins: one result menu, one payment.</summary>
    private bool BeginEnd(string end)
    {
        if (_ended != null)
        {
            Log.Info($"GameManager: {end} ignored; the level has already ended with a {_ended}.");
            return false;
        }
        _ended = end;
        return true;
    }

    private IEnumerator ClearSequence()
    {
        yield return new WaitForSeconds(2f);
        DestroyGunAndHostages();
        DestroyCameraRig();
        Player?.SetActive(false);
        HideEveryThing();
        yield return CoverThenOpen(TemplatePaths.LevelClearMenu);
    }

    private IEnumerator FailSequence()
    {
        HideEveryThing();
        yield return new WaitForSeconds(2f);
        DestroyCameraRig();
        yield return CoverThenOpen(TemplatePaths.LevelFailMenu);
    }
}
