using System.Globalization;
using Brastow.Engine;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Tools.Autoplay;

/// <summary>How an autoplayed story level or survival run ended, with what it cost.</summary>
public sealed record AutoplayResult(
    bool survival, int level, string name, bool won, string reason, float seconds, float hitPoints, int waves, AutoPilotStats stats)
{
    /// <summary>One line of key=value pairs, easy to read and to parse: <c>autoplay level=3 name="Crossroads" result=won …</c>.</summary>
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        var what = survival ? string.Create(c, $"survival waves={waves}") : string.Create(c, $"level={level} name=\"{name}\"");
        return string.Create(c,
            $"autoplay {what} result={(won ? "won" : "lost")} reason={reason} time={seconds:0.0} hp={hitPoints:0} shots={stats.shotsFired} hit={stats.hitRatio:0.00} damage={stats.damageTaken:0} grenades={stats.grenadesThrown} medikits={stats.medikitsUsed}");
    }
}

/// <summary>
/// Plays the gameplay scene with the <see cref="AutoPilot"/> in the player's place: it takes over the kit's
/// controller once the player is up, judges the end the way the managers do (every enemy dead, the player dead,
/// a hostage killed; in survival the asked number of waves ended), reports it, lets the result menu open and
/// quits. It lives on a surviving object so a scene load does not end it. Main thread.
/// </summary>
public sealed class AutoplayDirector : Component
{
    /// <summary>Grenades and medikits in stock for the run, as a player would carry by then.</summary>
    public const int StartingStock = 5;

    /// <summary>The store weapon the bot carries: the assault rifle, a weapon a player owns by the middle of the story.</summary>
    public const int BotWeapon = 4;

    /// <summary>Seconds the bot holds its spot in survival before it goes after a wave that does not come.</summary>
    public const float SurvivalPatience = 6f;

    public ulong seed = 1;
    /// <summary>How well the bot plays and what it knows.</summary>
    public BotProfile profile = BotProfile.Sharp;
    /// <summary>Called once the result menu has been up for <see cref="lingerSeconds"/>; without it the game quits then.</summary>
    public Action? lingered;
    public int waves = 1;
    /// <summary>Game seconds after which a story level that has not ended counts as lost.</summary>
    public float timeLimit = 300f;

    /// <summary>Game seconds each survival wave adds to the time limit (the waves wait 12 s between them).</summary>
    public const float SecondsPerWave = 120f;
    /// <summary>Seconds the result menu is left up before the game quits.</summary>
    public float lingerSeconds = 5f;
    /// <summary>Called once with the result.</summary>
    public Action<AutoplayResult>? finished;

    private AutoPilot? _pilot;
    private FpsPlayer? _player;
    private float _startedAt;
    private int _wavesEnded;
    private int _waveSeen;
    private bool _waveRunning;
    private float _quitAt = -1f;

    public AutoplayResult? result { get; private set; }

    /// <summary>
    /// Sets up the menus' state a run starts from and creates the director: the sharp bot carries the assault
    /// rifle and <see cref="StartingStock"/> of each consumable; the human one what a new player has (the first
    /// weapon, the first visit's grenade, no medikit). Main thread, after the game is installed and before the
    /// gameplay scene opens.
    /// </summary>
    public static AutoplayDirector Create(ulong seed, int waves, Action<AutoplayResult> finished, BotProfile? profile = null)
    {
        profile ??= BotProfile.Sharp;
        var human = !profile.knowsAll;
        Constants.currentWeapon = human ? 0 : BotWeapon;
        Prefs.SetInt(SavedKeys.TotalGranades, human ? NewPlayerGrenades : StartingStock);
        Prefs.SetInt(SavedKeys.TotalMedikits, human ? 0 : StartingStock);
        return Attach(seed, waves, finished, profile);
    }

    /// <summary>A new player's grenades: the armory's first-visit gift.</summary>
    public const int NewPlayerGrenades = 1;

    /// <summary>Creates the director for a run whose weapon and stock are already what the save holds (a campaign).</summary>
    public static AutoplayDirector Attach(ulong seed, int waves, Action<AutoplayResult> finished, BotProfile profile)
    {
        Rng.Seed(seed);
        var go = new GameObject("Autoplay");
        GameObject.DontDestroyOnLoad(go);
        var director = go.AddComponent<AutoplayDirector>();
        director.seed = seed;
        director.waves = Math.Max(1, waves);
        director.finished = finished;
        director.profile = profile;
        return director;
    }

    protected override void Update()
    {
        if (_quitAt >= 0f)
        {
            if (Time.unscaledTime < _quitAt) return;
            if (lingered == null) { Application.Quit(); return; }
            var then = lingered;
            lingered = null;
            GameObject.Destroy(gameObject);
            then();
            return;
        }
        if (_pilot == null)
        {
            Attach();
            return;
        }
        var survival = Constants.sceneToLoad == PlayModes.Survival;
        if (_player is { isDead: true }) { End(false, "killed"); return; }
        if (survival) JudgeWaves();
        else if (Constants.allEnemiesDead) End(true, "cleared");
        else if (GameManager.Instance is { hasEnded: true }) End(false, "failed");
        if (result == null && Time.time - _startedAt > (survival ? SecondsPerWave * waves : timeLimit)) End(false, "timeout");
    }

    private void Attach()
    {
        var controller = GameObject.FindObjectOfType<FpsController>();
        if (controller == null || !controller.isActiveAndEnabled) return;
        _pilot = new AutoPilot(controller, seed, profile) { patience = Constants.sceneToLoad == PlayModes.Survival ? SurvivalPatience : 0f };
        controller.input = Constants.sceneToLoad == PlayModes.Survival ? new SurvivalTactics(_pilot, controller) : _pilot;
        _player = controller.GetComponent<FpsPlayer>();
        _startedAt = Time.time;
        Log.Info($"Autoplay: the {profile.name} bot plays (seed {seed.ToString(CultureInfo.InvariantCulture)}).");
    }

    private void JudgeWaves()
    {
        var waveManager = MyWaveManager.Instance;
        if (waveManager == null) return;
        if (waveManager.waveNumber != _waveSeen && waveManager.enemies > 0)
        {
            _waveSeen = waveManager.waveNumber;
            _waveRunning = true;
        }
        if (!_waveRunning || waveManager.enemies > 0) return;
        _waveRunning = false;
        _wavesEnded++;
        Log.Info($"Autoplay: wave {_wavesEnded.ToString(CultureInfo.InvariantCulture)} survived at {(Time.time - _startedAt).ToString("0.0", CultureInfo.InvariantCulture)} s.");
        if (_wavesEnded >= waves) End(true, "survived");
    }

    private void End(bool won, string reason)
    {
        if (result != null) return;
        var survival = Constants.sceneToLoad == PlayModes.Survival;
        var number = Constants.selectedLevel;
        var name = survival ? LevelLibrary.Current.Survival?.layout.name : LevelLibrary.Current.Level(number)?.layout.name;
        result = new AutoplayResult(survival, number, name ?? "?", won, reason, Time.time - _startedAt, _player?.hitPoints ?? 0f, _wavesEnded,
            _pilot!.stats);
        // The bot lets go, as a player would once the level is over.
        if (GameObject.FindObjectOfType<FpsController>() is { } c) c.input = new ScriptedInput();
        Log.Info("Autoplay: " + result.Line());
        finished?.Invoke(result);
        _quitAt = Time.unscaledTime + lingerSeconds;
    }
}
