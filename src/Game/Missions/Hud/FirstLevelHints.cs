using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>The first level's lessons, in the order the bits of the saved key "Brastow.TutorialHints" keep them.</summary>
public enum TutorialHint
{
    Move = 0,
    Look = 1,
    Fire = 2,
    Reload = 3,
    Grenade = 4,
    Medikit = 5,
    Pause = 6,
}

/// <summary>
/// The first story level teaches the controls once per save: move, look and fire in turn at the start, reload when
/// the clip runs low, a grenade once the player has one and a soldier has them in sight, a medikit when hit points run low, and the
/// pause after the first kill. One hint at a time, naming the key bound now (or the pad's button); each goes when
/// the player has done it (the optional ones also after a few seconds) and is kept as taught. Main thread only.
/// </summary>
public sealed class FirstLevelHints : Component
{
    /// <summary>Seconds an optional hint (grenade, medikit, pause) stays when the player does not take it up.</summary>
    public const float OptionalSeconds = 8f;

    public GameObject? plate;
    public Text? text;
    public HudMenuListener? hud;

    private TutorialHint? _showing;
    private float _shownFor;
    private int _stamp = -1;
    private Vector3 _from;
    private float _yaw;
    private int _shots, _throws, _medikits;
    private bool _off;

    /// <summary>The hint on show, if any.</summary>
    public TutorialHint? showing => _showing;

    public static bool Taught(TutorialHint hint) => (Prefs.GetInt(SavedKeys.TutorialHints, 0) & (1 << (int)hint)) != 0;

    private static bool AllTaught => Prefs.GetInt(SavedKeys.TutorialHints, 0) == (1 << 7) - 1;

    protected override void Start()
    {
        _off = Constants.sceneToLoad != PlayModes.Story || Constants.selectedLevel != 1 || AllTaught;
        plate?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_off || hud?.player is not { } player) return;
        // Hints wait while time stands still (the pause, a shop) and go once the level has ended.
        if (LevelManager.Current is { hasEnded: true })
        {
            Hide();
            _off = true;
            return;
        }
        if (_showing == TutorialHint.Pause && hud.isPausing)
        {
            Finish(TutorialHint.Pause);
            return;
        }
        if (Time.timeScale <= 0f || hud.isPausing) return;
        if (_showing is { } on)
        {
            _shownFor += Time.deltaTime;
            if (Done(on, player)) Finish(on);
            else if (ActionHints.stamp != _stamp) Write(on);
            return;
        }
        if (Next(player) is { } next) Begin(next, player);
    }

    /// <summary>The lesson that matters now, if any.</summary>
    private TutorialHint? Next(GameObject player)
    {
        var weapon = Weapon();
        if (!Taught(TutorialHint.Reload) && weapon is { isReloading: false, reserveAmmo: > 0 } w && w.ammo <= w.data.clipSize / 3) return TutorialHint.Reload;
        if (!Taught(TutorialHint.Medikit) && hud?.playerHealth is { } hp && hp.hitPoints < hp.maxHitPoints * 0.5f) return TutorialHint.Medikit;
        if (!Taught(TutorialHint.Move)) return TutorialHint.Move;
        if (!Taught(TutorialHint.Look)) return TutorialHint.Look;
        if (!Taught(TutorialHint.Fire)) return TutorialHint.Fire;
        if (!Taught(TutorialHint.Grenade) && Prefs.GetInt(SavedKeys.TotalGranades, 0) > 0 && SoldierSeesPlayer()) return TutorialHint.Grenade;
        if (!Taught(TutorialHint.Pause) && (hud?.record?.kills ?? 0) > 0) return TutorialHint.Pause;
        return null;
    }

    private WeaponSet? _weapons;
    private List<EnemyAI>? _soldiers;

    /// <summary>A soldier of the level has the player in sight: a grenade matters now.</summary>
    private bool SoldierSeesPlayer()
    {
        // The level's soldiers are all there from its start.
        _soldiers ??= GameObject.FindObjectsOfType<EnemyAI>();
        foreach (var s in _soldiers)
            if (s.IsAlive() && s.seesPlayer) return true;
        return false;
    }

    private Weapon? Weapon() => (_weapons ??= hud?.player?.GetComponentInChildren<WeaponSet>(includeInactive: true))?.current;

    private void Begin(TutorialHint hint, GameObject player)
    {
        _showing = hint;
        _shownFor = 0f;
        _from = player.transform.position;
        _yaw = player.GetComponent<FpsController>()?.yaw ?? 0f;
        _turned = 0f;
        _shots = hud?.record?.shotsFired ?? 0;
        _throws = hud?.record?.grenadesThrown ?? 0;
        _medikits = Prefs.GetInt(SavedKeys.TotalMedikits, 0);
        Write(hint);
        plate?.SetActive(true);
    }

    private bool Done(TutorialHint hint, GameObject player) => hint switch
    {
        TutorialHint.Move => Flat(player.transform.position - _from) >= 2f,
        TutorialHint.Look => Turned(player) >= LookDegrees,
        TutorialHint.Fire => (hud?.record?.shotsFired ?? 0) > _shots,
        TutorialHint.Reload => Weapon() is not { } w || w.isReloading || w.reserveAmmo <= 0,
        TutorialHint.Grenade => (hud?.record?.grenadesThrown ?? 0) > _throws || _shownFor >= OptionalSeconds,
        TutorialHint.Medikit => Prefs.GetInt(SavedKeys.TotalMedikits, 0) < _medikits || GameObject.FindWithTag(Tags.MedikitMenu) != null || _shownFor >= OptionalSeconds,
        TutorialHint.Pause => hud?.isPausing == true || _shownFor >= OptionalSeconds,
        _ => true,
    };

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    /// <summary>Degrees of turning, left and right added up, that count as having looked around.</summary>
    public const float LookDegrees = 25f;

    private float _turned;

    /// <summary>Degrees turned since the look hint showed, each way counting (a look left and back is a look).</summary>
    private float Turned(GameObject player)
    {
        var yaw = player.GetComponent<FpsController>()?.yaw ?? _yaw;
        var step = MathF.Abs(yaw - _yaw) % 360f;
        _turned += MathF.Min(step, 360f - step);
        _yaw = yaw;
        return _turned;
    }

    private void Finish(TutorialHint hint)
    {
        Prefs.SetInt(SavedKeys.TutorialHints, Prefs.GetInt(SavedKeys.TutorialHints, 0) | (1 << (int)hint));
        Hide();
        if (AllTaught) _off = true;
    }

    private void Hide()
    {
        _showing = null;
        plate?.SetActive(false);
    }

    private void Write(TutorialHint hint)
    {
        _stamp = ActionHints.stamp;
        if (text == null) return;
        text.text = hint switch
        {
            TutorialHint.Move => Texts.Format("hint.move", MoveKeys()),
            TutorialHint.Look => Texts.Get(ActionHints.showingPad ? "hint.look_pad" : "hint.look"),
            TutorialHint.Fire => Texts.Format("hint.fire", ActionHints.For(PlayerAction.Fire)),
            TutorialHint.Reload => Texts.Format("hint.reload", ActionHints.For(PlayerAction.Reload)),
            TutorialHint.Grenade => Texts.Format("hint.grenade", ActionHints.For(PlayerAction.Grenade)),
            TutorialHint.Medikit => Texts.Format("hint.medikit", ActionHints.For(PlayerAction.Medikit)),
            _ => Texts.Format("hint.pause", ActionHints.For(PlayerAction.Pause)),
        };
    }

    /// <summary>The four moving keys bound now ("W A S D"), or the pad's stick once (its four directions share a name).</summary>
    private static string MoveKeys()
    {
        PlayerAction[] moves = [PlayerAction.MoveForward, PlayerAction.MoveLeft, PlayerAction.MoveBack, PlayerAction.MoveRight];
        return string.Join(" ", moves.Select(ActionHints.ShortFor).Where(n => n.Length > 0).Distinct());
    }
}
