using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Tools.Autoplay;

/// <summary>
/// How the bot plays a survival run, laid over the <see cref="AutoPilot"/>, which still picks, aims at and shoots
/// what it sees. The waves come for the player, so the bot does not go out to meet them: it holds a post with
/// few lines onto it, turns towards the nearest soldier it knows of (the sharp bot knows them all), and steps behind
/// cover when two guns see it at once or when it must reload or heal with one on it; it reloads and heals only out
/// of sight, and goes back to its post between waves. Main thread, read once a frame; nothing allocated a frame.
/// </summary>
public sealed class SurvivalTactics : IPlayerInputSource
{
    /// <summary>Hit points at or below which a medikit (30) is taken out of sight: none of it is wasted.</summary>
    private const float HealAt = 70f;
    /// <summary>Hit points at or below which a medikit is taken even under fire.</summary>
    private const float HealUnderFireAt = 45f;
    private const float EnemyEye = 1.65f;
    /// <summary>Open air a grenade needs ahead of the thrower: more than its blast's reach.</summary>
    private const float GrenadeClearance = 8f;
    private const float PlayerEye = 1.55f;

    private readonly AutoPilot _pilot;
    private readonly FpsController _controller;
    private readonly FpsPlayer? _health;
    private readonly PathFollower _path = new();
    private HoldSpot? _post;
    private bool _postLooked;
    private Vector3 _pathGoal = new(float.NaN);
    private float _repathAt;
    private Vector3? _cover;
    private float _coverUntil;
    private float _nextCoverSearch;
    private float _nextMedikit;
    private float _nextPostCheck;
    private bool _postCovered;
    private int _waveOn;
    private readonly Action<Character> _soldierDied;
    private float _waveStartedAt;
    private float _waveDamageBefore;

    public SurvivalTactics(AutoPilot pilot, FpsController controller)
    {
        _pilot = pilot;
        _controller = controller;
        _health = controller.GetComponent<FpsPlayer>();
        _soldierDied = SoldierDied;
    }

    public PlayerActions Read()
    {
        var a = _pilot.Read();
        if (_health is { isDead: true }) return a;
        var now = Time.time;
        var dt = Time.deltaTime;
        if (!_postLooked)
        {
            _postLooked = true;
            // The pilot has worked it out on its first frame, just now: one search of the arena, not two.
            _post = _pilot.holdSpot;
        }
        NoteWaves(now);
        var me = _controller.transform.position;
        var (eye, aim) = _controller.Aim();
        // A grenade that meets a door frame or a wall close by bounces back at the thrower's feet.
        if (a.grenade && Physics.Raycast(eye, aim, out _, GrenadeClearance, ShooterLayers.SolidMask)) a.grenade = false;
        var weapon = _controller.weapons?.current;
        var hp = _health?.hitPoints ?? 100f;
        var seenBy = SeenBy();
        var reloading = weapon is { isReloading: true } || weapon is { ammo: 0 };

        // Two guns at once, or one while the clip is empty or the hit points low: out of their sight first.
        var wantCover = seenBy >= 2 || seenBy >= 1 && (reloading || hp <= HealUnderFireAt);
        if (wantCover && now >= _nextCoverSearch)
        {
            _nextCoverSearch = now + 0.25f;
            var found = FindCover(me, seenBy);
            if (found != null) { _cover = found; _coverUntil = now + 1.2f; }
        }
        if (_cover is { } c && (now < _coverUntil || reloading || seenBy >= 2))
        {
            a.move = Toward(me, c, 0.35f);
            a.crouch = false;
            a.sprint = false;
        }
        else
        {
            _cover = null;
            // Back to the post only when at most one gun would see it there: the others are let come round the
            // cover one at a time.
            if (now >= _nextPostCheck)
            {
                _nextPostCheck = now + 0.25f;
                _postCovered = _post != null && Flat(_post.position - me).Length() > 0.8f && Exposure(_post.position) >= 2;
            }
            a.move = _post is { } p && !_postCovered ? Toward(me, p.position, 0.8f) : Vector2.Zero;
            if (a.move != Vector2.Zero) a.crouch = false;
            a.sprint = false;
        }

        // With nothing to shoot at, face the soldier that will come round the corner first.
        if (_pilot.target == null)
        {
            var threat = NearestSoldier(me, out var threatAt);
            Vector3? look = threat != null ? threatAt + new Vector3(0f, 1.2f, 0f)
                : _post != null ? eye + _post.facing * 10f : null;
            if (look is { } l) a.look = _pilot.Turn(eye, l, dt);
            a.fire = a.firePressed = false;
            if (seenBy == 0 && weapon is { isReloading: false } && weapon.ammo < weapon.data.clipSize * 0.75f && weapon.reserveAmmo > 0) a.reload = true;
        }

        a.medikit = false;
        var stock = Prefs.GetInt(SavedKeys.TotalMedikits);
        if (stock > 0 && now >= _nextMedikit && (hp <= HealAt && seenBy == 0 || hp <= HealUnderFireAt))
        {
            a.medikit = true;
            // The heal takes a moment to arrive; one at a time.
            _nextMedikit = now + 2.5f;
        }
        return a;
    }

    /// <summary>Notes when each wave begins and watches its soldiers fall: the last one's death says what the wave cost.</summary>
    private void NoteWaves(float now)
    {
        var waves = MyWaveManager.Instance;
        if (waves == null || waves.enemies <= 0 || waves.waveNumber == _waveOn) return;
        _waveOn = waves.waveNumber;
        _waveStartedAt = now;
        _waveDamageBefore = _pilot.stats.damageTaken;
        var all = EnemyAI.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].GetComponent<Character>() is { isDead: false } c) c.died += _soldierDied;
    }

    /// <summary>A soldier fell; when it was the wave's last, one line says how long the wave took and what it cost.</summary>
    private void SoldierDied(Character soldier)
    {
        soldier.died -= _soldierDied;
        // The death is counted by the wave manager just after this event.
        if (MyWaveManager.Instance is not { enemies: 1 } waves) return;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: survival wave={waves.waveNumber} soldiers={waves.totalEnemies} time={Time.time - _waveStartedAt:0.0} damage={_pilot.stats.damageTaken - _waveDamageBefore:0} hp={_health?.hitPoints ?? 0f:0} medikits={Prefs.GetInt(SavedKeys.TotalMedikits)}"));
    }

    /// <summary>How many soldiers have the bot in sight now.</summary>
    private int SeenBy()
    {
        var n = 0;
        var all = EnemyAI.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].seesPlayer && all[i].state != EnemyState.Dead && _pilot.Knows(all[i], out _)) n++;
        return n;
    }

    /// <summary>The soldier to face: the nearest of those that see the bot, else the nearest on its way, else the nearest.</summary>
    private EnemyAI? NearestSoldier(Vector3 me, out Vector3 at)
    {
        at = default;
        EnemyAI? best = null;
        var bestCost = float.MaxValue;
        var all = EnemyAI.All;
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.state == EnemyState.Dead || !_pilot.Knows(e, out var p)) continue;
            var cost = Flat(p - me).Length() + (e.seesPlayer ? 0f : e.huntsPlayer ? 100f : 200f);
            if (cost < bestCost) { bestCost = cost; best = e; at = p; }
        }
        return best;
    }

    /// <summary>
    /// The spot a few steps away, walkable in a straight line, that the fewest soldiers who know of the bot can see;
    /// null when none is better than where it stands.
    /// </summary>
    private Vector3? FindCover(Vector3 me, int seenNow)
    {
        var grid = NavGrid.ForScene();
        Vector3? best = null;
        var bestCost = seenNow * 10f;
        for (var ring = 1; ring <= 3; ring++)
        {
            var r = ring * 1.5f;
            for (var i = 0; i < 16; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.PI / 8f);
                var p = me + new Vector3(c * r, 0f, s * r);
                if (!grid.IsWalkable(p) || !grid.ClearLine(me, p)) continue;
                var cost = Exposure(p) * 10f + r;
                if (cost < bestCost) { bestCost = cost; best = p; }
            }
        }
        return best;
    }

    /// <summary>How many soldiers who know of the bot would see it standing at <paramref name="p"/>.</summary>
    private int Exposure(Vector3 p)
    {
        var n = 0;
        var head = p with { Y = p.Y + PlayerEye };
        var all = EnemyAI.All;
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.state is EnemyState.Dead or EnemyState.Idle or EnemyState.Patrol || !_pilot.Knows(e, out var at)) continue;
            var from = at + new Vector3(0f, EnemyEye, 0f);
            if (Vector3.Distance(from, head) > e.sightRange) continue;
            if (!Physics.Linecast(from, head, out _, ShooterLayers.SolidMask)) n++;
        }
        return n;
    }

    /// <summary>The stick movement towards <paramref name="goal"/> along the grid; none within <paramref name="near"/> metres.</summary>
    private Vector2 Toward(Vector3 me, Vector3 goal, float near)
    {
        if (Flat(goal - me).Length() <= near) return Vector2.Zero;
        var now = Time.time;
        if (Flat(goal - _pathGoal).Length() > 0.3f || now >= _repathAt)
        {
            _pathGoal = goal;
            _repathAt = now + 1f;
            _path.Plan(me, goal);
        }
        return _pilot.LocalMove(Flat(_path.Next(me, goal, 0.4f) - me));
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
