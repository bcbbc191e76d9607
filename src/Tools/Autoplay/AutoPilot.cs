using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Tools.Autoplay;

/// <summary>What the autopilot did in one run, for the report line.</summary>
public sealed class AutoPilotStats
{
    public int shotsFired;
    public int shotsHit;
    public int grenadesThrown;
    public int medikitsUsed;
    public float damageTaken;

    public float hitRatio => shotsFired == 0 ? 0f : shotsHit / (float)shotsFired;
}

/// <summary>
/// A bot that plays through the same input as a player: its hand moves the pointer and presses the keys. What it
/// knows of the soldiers is its <see cref="BotProfile"/>'s: every place (the sharp bot), or only what it has seen
/// on the screen, heard (shots, steps close by), been hit by or found on the minimap (the human one, which
/// searches the level when it knows of nobody). It walks the navigation grid towards the nearest it knows of and
/// fights only what it sees: it turns at the profile's rate, fires after a reaction delay once the crosshair is on
/// the target, reloads, throws a grenade at a group, takes a medikit when low, and holds fire while a hostage
/// stands near the line of fire. Main thread, read once a frame.
/// </summary>
public sealed class AutoPilot : IPlayerInputSource
{
    private const float EyeToChest = 0.55f;
    /// <summary>Metres within which a soldier's shots tell the human bot where he is.</summary>
    private const float HearShots = 80f;
    /// <summary>Metres within which it hears a soldier's steps, whichever way it looks.</summary>
    private const float HearSteps = 5f;
    /// <summary>Metres between the places the human bot looks into when it knows of no soldier.</summary>
    private const float ExploreStep = 7f;

    private readonly FpsController _controller;
    private readonly FpsPlayer? _health;
    private readonly SeededRandom _random;
    private readonly float _reaction;
    private readonly PathFollower _path = new();
    private readonly PointerHand _hand = new();
    // When each soldier in view may be fired on: the time it came into view plus a reaction time.
    private readonly Dictionary<Character, float> _readyAt = new();
    // Where the bot believes each soldier it knows of is, and since when.
    private readonly Dictionary<Character, Vector3> _known = new();
    private readonly Dictionary<EnemyAI, int> _shotsHeard = new();
    private readonly List<Vector3> _unexplored = new();
    private bool _exploreBuilt;
    private Vector3 _exploreGoal = new(float.NaN);
    private Vector3 _start;
    private Vector3 _startFacing;
    private float _nextLookAround;
    private float _minimapRange;
    private Vector2 _landing;
    private float _landedAt;
    private Character? _aimedAt;
    private Vector3 _goalAt = new(float.NaN);
    private float _dbgAt;
    private Vector3? _shotFrom;
    private readonly List<EnemyAI> _enemies = new();
    private readonly List<Character> _hostages = new();
    private WeaponSet? _weapons;
    private float _repathAt;
    private Character? _goal;
    private Character? _target;
    private float _nextScan;
    private float _nextGrenade;
    private float _nextMedikit;
    private int _medikitsSeen = -1;
    private Vector3 _stuckFrom;
    private float _stuckCheck;
    private float _unstickUntil;
    private float _unstickSide = 1f;
    private float _strafeSide = 1f;
    private float _strafeSwap;
    private float _nextTrigger;
    private readonly float _aimPhase;
    private readonly List<Vector3> _safeSpots = new();
    private float _nextSafeSpot;
    private int _visible;
    private Vector3? _fallBackTo;
    private float _holdUntil;
    private float _pushUntil;
    private Vector3 _lastSeenAt;
    private bool _sawAny;
    private float _lastFight = -100f;
    private Character? _fighting;
    private float _fightingSince;

    public AutoPilotStats stats { get; } = new();

    public BotProfile profile { get; }

    /// <summary>The enemy the bot is fighting now (seen for longer than its reaction time), if any.</summary>
    public Character? target => _target;

    /// <summary>
    /// Seconds the bot waits where it stands for enemies to come to it before it goes after them: 0 in a story
    /// level; in survival, where every wave hunts the player, holding a good spot is the better game.
    /// </summary>
    public float patience;
    private float _enemiesAppearedAt = -100f;
    private HoldSpot? _hold;

    /// <summary>The spot it holds in survival, worked out once on its first frame (null in a story level or when none fits).</summary>
    internal HoldSpot? holdSpot => _hold;
    private bool _holdLooked;
    private readonly PathFollower _holdPath = new();
    private float _holdRepathAt;
    private readonly List<(float at, GameObject? source)> _recentHits = new();
    private bool _deathLogged;
    private const float SafeBack = 2.5f;

    public AutoPilot(FpsController controller, ulong seed, BotProfile? profile = null)
    {
        this.profile = profile ?? BotProfile.Sharp;
        _controller = controller;
        _start = controller.transform.position;
        _startFacing = Vector3.Normalize(Flat(controller.transform.forward) + new Vector3(0f, 0f, 1e-6f));
        _health = controller.GetComponent<FpsPlayer>();
        if (_health != null)
            _health.damaged += (_, d) =>
            {
                stats.damageTaken += d.amount;
                _recentHits.RemoveAll(h => Time.time - h.at > 3f);
                _recentHits.Add((Time.time, d.source));
                // A hit shows where it came from (the HUD's hint).
                if (d.source?.GetComponent<Character>() is { isDead: false } shooter)
                {
                    _known[shooter] = shooter.transform.position;
                    _shotFrom = shooter.transform.position;
                    if (Log.DebugEnabled)
                    {
                        var (eye, _) = _controller.Aim();
                        var (r, u) = Errors(eye, Chest(shooter));
                        Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Autoplay: hit by {shooter.name} at {Vector3.Distance(eye, Chest(shooter)):0} m, {r:0} deg right, {u:0} up, sees {Sees(eye, shooter)}, target {_target?.name}"));
                    }
                }
                if (_health.hitPoints <= 0f) LogDeath(Time.time);
            };
        _random = new SeededRandom(seed * 7919UL + 17UL);
        _reaction = this.profile.reactionMin + (this.profile.reactionMax - this.profile.reactionMin) * _random.NextFloat();
        _aimPhase = _random.NextFloat() * 10f;
        Watch(controller.weapons);
    }

    private void Watch(WeaponSet? set)
    {
        if (set == null || set == _weapons) return;
        _weapons = set;
        foreach (var w in set.weapons)
            w.fired += (_, report) =>
            {
                if (!report.fired) return;
                stats.shotsFired++;
                if (report.hits > 0) stats.shotsHit++;
            };
        set.grenadeThrown += _ => stats.grenadesThrown++;
    }

    public PlayerActions Read()
    {
        var a = new PlayerActions();
        var now = Time.time;
        if (_health is { isDead: true }) return a;
        if (!_holdLooked && patience > 0f)
        {
            _holdLooked = true;
            _hold = HoldSpot.Find(_controller.transform.position);
            if (_hold != null) Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Autoplay: holds at ({_hold.position.X:0.0}, {_hold.position.Z:0.0}), seen from {_hold.exposure} places."));
        }
        var dt = Time.deltaTime;
        if (now >= _nextScan) Scan(now);
        Watch(_controller.weapons);
        CheckMedikit(now);

        var me = _controller.transform.position;
        var (eye, _) = _controller.Aim();
        if (!profile.knowsAll) Perceive(me, now);
        if (Log.DebugEnabled && now >= _dbgAt) { _dbgAt = now + 5f; Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Autoplay: t={now:0} me=({me.X:0.0},{me.Z:0.0}) known={_known.Count} unexplored={_unexplored.Count} goal=({_exploreGoal.X:0.0},{_exploreGoal.Z:0.0}) enemies={_enemies.Count}")); }
        _target = PickTarget(eye, now);
        var weapon = _weapons?.current;

        if (_visible == 0 && now >= _nextSafeSpot)
        {
            _nextSafeSpot = now + 0.4f;
            if (_safeSpots.Count == 0 || Flat(_safeSpots[^1] - me).Length() > 1.5f) _safeSpots.Add(me);
            if (_safeSpots.Count > 30) _safeSpots.RemoveAt(0);
        }

        Vector3? lookAt = null;
        if (FallBack(ref a, me, eye, now, out var look))
        {
            lookAt = look;
            if (_target != null) Fight(ref a, eye, me, weapon, now, moving: false);
        }
        else if (_target != null)
        {
            lookAt = AimPoint(eye, now);
            // At the hold spot the cover does the dodging: stepping aside would step out of it.
            var holding = _hold != null && Flat(_hold.position - me).Length() < 2.5f && Vector3.Distance(eye, Chest(_target)) < 40f;
            Fight(ref a, eye, me, weapon, now, moving: !holding);
        }
        else
        {
            if (weapon is { isReloading: false } && weapon.ammo < weapon.data.clipSize * 0.5f && weapon.reserveAmmo > 0) a.reload = true;
            lookAt = Walk(ref a, me, now);
        }
        // Shot at by someone out of view: turn to where the shots come from, as the hit hint shows.
        if (!profile.knowsAll && _target == null && _shotFrom is { } from && _health is { sinceLastDamage: < 2f }) lookAt = from + new Vector3(0f, 1.2f, 0f);
        if (weapon is { ammo: 0, isReloading: false }) a.reload = weapon.reserveAmmo > 0;
        if (weapon is { ammo: 0, reserveAmmo: 0, isReloading: false }) a.weaponScroll = 1;

        // Only with one in stock: with none the key opens the shop and stops the game.
        // With nobody about a medikit is taken as soon as it heals in full (a player tops up between waves).
        // Under fire from more than one gun the hit points go fast: heal sooner.
        var heal = _hold != null && _enemies.Count == 0 || Shooters(now, 2f) >= 2 ? 0.7f : 0.55f;
        if (_health != null && _health.hitPoints <= _health.maxHitPoints * heal && now >= _nextMedikit && Prefs.GetInt(SavedKeys.TotalMedikits) > 0)
        {
            a.medikit = true;
            // The heal takes a moment to arrive; one at a time.
            _nextMedikit = now + 2.5f;
        }
        if (lookAt is { } p) a.look = Turn(eye, p, dt);
        Unstick(ref a, me, now);
        return a;
    }

    /// <summary>Medikits used are the ones gone from the stock the HUD shows.</summary>
    private void CheckMedikit(float now)
    {
        var stock = Prefs.GetInt(SavedKeys.TotalMedikits);
        if (_medikitsSeen > stock) stats.medikitsUsed += _medikitsSeen - stock;
        _medikitsSeen = stock;
    }

    private void Scan(float now)
    {
        _nextScan = now + 0.5f;
        var before = _enemies.Count;
        _enemies.Clear();
        foreach (var e in GameObject.FindObjectsOfType<EnemyAI>())
            if (e.GetComponent<Character>() is { isDead: false }) _enemies.Add(e);
        if (before == 0 && _enemies.Count > 0) _enemiesAppearedAt = now;
        foreach (var c in _known.Keys)
            if (c.isDead) { _known.Remove(c); break; } // one a scan: removing while walking the keys ends the walk
        if (_minimapRange == 0f) _minimapRange = Minimap.Instance?.range ?? -1f;
        _hostages.Clear();
        foreach (var c in GameObject.FindObjectsOfType<Character>())
            if (c.isHostage && !c.isDead) _hostages.Add(c);
    }

    private static Vector3 Chest(Character c) => c.transform.position + new Vector3(0f, 1.2f, 0f);

    /// <summary>True when a ray from the eye reaches this soldier's body before any wall.</summary>
    private bool Sees(Vector3 eye, Character c)
    {
        var to = Chest(c) - eye;
        var dist = to.Length();
        if (dist > 70f) return false;
        // A player sees what is on the screen, and hears whoever is at arm's length.
        if (!profile.knowsAll && dist > HearSteps && !OnScreen(to)) return false;
        if (!Physics.Raycast(eye, to, out var hit, dist + 0.6f, ShooterLayers.ShotMask, ignore: _controller.gameObject)) return false;
        return hit.collider.GetComponent<BodyPart>()?.character == c;
    }

    /// <summary>The nearest enemy seen for longer than the reaction time (seen enemies are remembered with the time they came into view).</summary>
    private Character? PickTarget(Vector3 eye, float now)
    {
        Character? best = null;
        var bestDist = float.MaxValue;
        _visible = 0;
        foreach (var e in _enemies)
        {
            var c = e.GetComponent<Character>();
            if (c == null || c.isDead) continue;
            if (!Sees(eye, c)) { _readyAt.Remove(c); continue; }
            _visible++;
            _sawAny = true;
            _lastSeenAt = c.transform.position;
            if (!profile.knowsAll) _known[c] = c.transform.position;
            if (!_readyAt.TryGetValue(c, out var ready)) _readyAt[c] = ready = now + (profile.perSighting ? Reaction() : _reaction);
            if (now < ready) continue;
            var d = Vector3.Distance(eye, c.transform.position);
            // Stay on the current target unless another is much closer.
            if (c == _target) d *= 0.7f;
            if (d < bestDist) { bestDist = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// Whether the bot knows of this soldier, and where it believes him to be: the sharp bot knows every live one
    /// where he is; the human one only those it has seen, heard, been hit by or found on the minimap.
    /// </summary>
    internal bool Knows(EnemyAI soldier, out Vector3 at)
    {
        at = soldier.transform.position;
        if (profile.knowsAll) return true;
        return soldier.GetComponent<Character>() is { } c && _known.TryGetValue(c, out at);
    }

    private float Reaction() => profile.reactionMin + (profile.reactionMax - profile.reactionMin) * _random.NextFloat();

    /// <summary>True when a point <paramref name="to"/> away from the eye shows inside the camera's picture.</summary>
    private bool OnScreen(Vector3 to)
    {
        var local = Vector3.Transform(to, Quaternion.Inverse(View.rotation));
        if (local.Z >= 0f) return false;
        var tanV = MathF.Tan((_controller.view?.fieldOfView ?? 60f) * MathUtil.Deg2Rad / 2f);
        var tanH = tanV * (_controller.view?.aspect ?? 16f / 9f);
        return MathF.Abs(local.X) <= -local.Z * tanH && MathF.Abs(local.Y) <= -local.Z * tanV;
    }

    /// <summary>
    /// What the human bot learns this frame without seeing: shots fired within earshot, steps close by, and the
    /// soldiers the minimap shows round it.
    /// </summary>
    private void Perceive(Vector3 me, float now)
    {
        for (var i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e.GetComponent<Character>() is not { isDead: false } c) continue;
            var d = Flat(c.transform.position - me).Length();
            var shots = e.shotsFired;
            var heard = _shotsHeard.TryGetValue(e, out var before) && shots > before && d < HearShots;
            _shotsHeard[e] = shots;
            if (heard || d < HearSteps || d < _minimapRange) _known[c] = c.transform.position;
        }
    }

    /// <summary>
    /// Where the bot aims at its target: the sharp bot at the chest with a small wobble; the human's hand lands off
    /// by a share of the turn it made, corrects over its settle time, and wanders by its tremor while it tracks.
    /// </summary>
    private Vector3 AimPoint(Vector3 eye, float now)
    {
        var chest = Chest(_target!);
        var dist = Vector3.Distance(eye, chest);
        if (profile.knowsAll) return chest + AimWobble(now, dist);
        if (_target != _aimedAt)
        {
            _aimedAt = _target;
            _landedAt = now;
            var (r, u) = Errors(eye, chest);
            var k = profile.landing * MathF.Sqrt(r * r + u * u) + 0.5f;
            _landing = new Vector2((_random.NextFloat() * 2f - 1f) * k, (_random.NextFloat() * 2f - 1f) * k * 0.6f);
        }
        var t = now + _aimPhase;
        var off = _landing * MathF.Exp(-(now - _landedAt) / profile.settle)
            + new Vector2(MathF.Sin(t * 2.3f) + 0.5f * MathF.Sin(t * 5.3f), MathF.Sin(t * 3.1f + 1f) * 0.7f) * (profile.tremor / 1.5f);
        var v = View;
        return chest + (v.right * MathF.Tan(off.X * MathUtil.Deg2Rad) + v.up * MathF.Tan(off.Y * MathUtil.Deg2Rad)) * dist;
    }

    private Vector3 AimWobble(float now, float distance)
    {
        var k = 0.12f + distance * 0.004f;
        var t = now + _aimPhase;
        return new Vector3(MathF.Sin(t * 2.3f) * k, MathF.Sin(t * 3.1f + 1f) * k * 0.6f, MathF.Cos(t * 1.7f) * k);
    }

    /// <summary>
    /// Hurt while several enemies see it, or just after a fight (the others come to where the shots were), the bot
    /// goes back to the last place where no enemy could see it, shooting on the way, and holds there, fighting
    /// whoever comes round the corner, until nobody has shown up for a few seconds.
    /// </summary>
    private bool FallBack(ref PlayerActions a, Vector3 me, Vector3 eye, float now, out Vector3? look)
    {
        look = null;
        var hp = _health == null ? 1f : _health.hitPoints / _health.maxHitPoints;
        // Only guns that are firing send it back: soldiers idling out of reach, or not yet aware of it, never come,
        // and backing off at the sight of them would go on for ever. Caught reloading, it reloads behind cover.
        var underFire = _health is { sinceLastDamage: < 1.5f };
        var dry = _weapons?.current is { isReloading: true } || _weapons?.current is { ammo: 0 };
        var retreat = _visible > 0 && underFire && (hp < 0.5f || _visible >= 2 && (hp < 0.85f || dry));
        // In survival the hold spot is where it regroups (see Hold).
        // After a hold that nobody came to, the enemy is waiting too: push on for a while rather than back off again.
        var regroup = patience == 0f && _visible == 0 && _target == null && now - _lastFight < 0.3f && now >= _pushUntil;
        if (_fallBackTo == null && (retreat || regroup))
        {
            _fallBackTo = SafeSpot(me);
            if (_fallBackTo == null) return false;
            _holdUntil = 0f;
            _path.Plan(me, _fallBackTo.Value);
        }
        if (_fallBackTo is not { } spot) return false;
        if (_target != null) look = AimPoint(eye, now);
        else if (_sawAny) look = _lastSeenAt + new Vector3(0f, 1.2f, 0f);
        if (Flat(spot - me).Length() > 0.7f && _holdUntil == 0f)
        {
            a.move = LocalMove(Flat(_path.Next(me, spot, 0.5f) - me));
            return true;
        }
        if (_holdUntil == 0f || _visible > 0) _holdUntil = now + 4f;
        if (now < _holdUntil) return true;
        _pushUntil = now + 8f;
        _fallBackTo = null;
        _repathAt = 0f;
        return false;
    }

    /// <summary>
    /// The most recent place passed out of every enemy's sight that no enemy can see now (the enemies move), or
    /// failing that the most recent one; never the spot the bot stands on.
    /// </summary>
    private Vector3? SafeSpot(Vector3 me)
    {
        Vector3? recent = null;
        for (var i = _safeSpots.Count - 1; i >= 0; i--)
        {
            var spot = _safeSpots[i];
            if (Flat(spot - me).Length() <= SafeBack) continue;
            recent ??= spot;
            if (!SeenByAny(spot)) return spot;
        }
        return recent;
    }

    /// <summary>True when a live enemy within sight range has a clear line from its eyes to a head standing at <paramref name="spot"/>.</summary>
    private bool SeenByAny(Vector3 spot)
    {
        var head = spot + new Vector3(0f, 1.5f, 0f);
        foreach (var e in _enemies)
        {
            if (e.GetComponent<Character>() is not { isDead: false } c) continue;
            // The human bot judges by where it believes they are.
            Vector3 at;
            if (profile.knowsAll) at = c.transform.position;
            else if (!_known.TryGetValue(c, out at)) continue;
            var from = at + new Vector3(0f, 1.65f, 0f);
            if (Vector3.Distance(from, head) > 40f) continue;
            if (!Physics.Linecast(from, head, out _, ShooterLayers.SolidMask)) return true;
        }
        return false;
    }

    /// <summary>The stick movement that walks along a world direction, whatever way the view faces.</summary>
    internal Vector2 LocalMove(Vector3 worldDir)
    {
        if (worldDir.LengthSquared() < 1e-4f) return Vector2.Zero;
        worldDir = Vector3.Normalize(worldDir);
        // The body's own axes: the stick pushes along where it faces, whatever sign the heading has.
        var body = _controller.transform;
        var forward = Vector3.Normalize(Flat(body.forward));
        var right = Vector3.Normalize(Flat(body.right));
        return new Vector2(Vector3.Dot(worldDir, right), Vector3.Dot(worldDir, forward));
    }

    private void Fight(ref PlayerActions a, Vector3 eye, Vector3 me, Weapon? weapon, float now, bool moving)
    {
        var target = _target!;
        var chest = Chest(target);
        var dist = Vector3.Distance(eye, chest);
        var (yawErr, pitchErr) = Errors(eye, chest);
        // A body is about 0.5 m wide: fire once the crosshair sits on it.
        var tolerance = MathF.Max(1.2f, MathF.Atan2(0.3f, dist) * MathUtil.Rad2Deg);
        var onTarget = MathF.Abs(yawErr) < tolerance && MathF.Abs(pitchErr) < tolerance * 1.5f;
        // The rounds' cone plus the bot's own wobble; out to the weapon's reach, as a miss flies on.
        var hostageInLine = _controller.HostageNearLine(eye, chest - eye, weapon?.data.range ?? 90f, weapon?.data.spread ?? 1.5f, margin: 2.5f);

        if (TryGrenade(ref a, eye, target, dist, now)) return;

        if (onTarget && !hostageInLine && weapon is { isReloading: false, ammo: > 0 } && dist <= weapon.data.range)
        {
            if (weapon.data.automatic) a.fire = true;
            else if (now >= _nextTrigger)
            {
                a.firePressed = a.fire = true;
                _nextTrigger = now + MathF.Max(weapon.data.fireInterval, 0.2f);
            }
        }

        // Standing to shoot at range, down on one knee: a steadier aim spends fewer rounds.
        if (a.fire && dist > 8f && a.move == Vector2.Zero) a.crouch = true;
        if (!moving) return;
        // Stand and shoot at range; side-step when hurt, close or blocked by a hostage; close in from far off.
        if (now > _strafeSwap) { _strafeSide = _random.NextFloat() < 0.5f ? -1f : 1f; _strafeSwap = now + 0.8f + _random.NextFloat() * 1.2f; }
        var hurt = _health != null && _health.sinceLastDamage < 0.6f;
        _lastFight = now;
        if (target != _fighting) { _fighting = target; _fightingSince = now; }
        // Let a far enemy come, but not for ever: one that stays far off is closed in on.
        var closeIn = dist > 40f || dist > 25f && now - _fightingSince > 4f;
        if (hostageInLine) a.move = new Vector2(_strafeSide, 0f);
        else if (closeIn) a.move = new Vector2(_strafeSide * 0.3f, 1f);
        else if (hurt || dist < 6f) a.move = new Vector2(_strafeSide * 0.8f, dist < 4f ? -0.5f : 0f);
    }

    /// <summary>Lobs a grenade at a target standing with another enemy close by, at a throwable distance and away from hostages.</summary>
    private bool TryGrenade(ref PlayerActions a, Vector3 eye, Character target, float dist, float now)
    {
        if (now < _nextGrenade || dist < 9f || dist > 18f) return false;
        if (_weapons?.grenadeWeapon is not { ammo: > 0 }) return false;
        var near = 0;
        foreach (var e in _enemies)
            if (e.GetComponent<Character>() is { isDead: false } c && c != target && (profile.knowsAll || _known.ContainsKey(c))
                && Vector3.Distance(c.transform.position, target.transform.position) < 5f) near++;
        if (near == 0) return false;
        // A grenade bounces and rolls on past where it lands before it goes off: keep well clear of any hostage.
        foreach (var h in _hostages)
            if (!h.isDead && Vector3.Distance(h.transform.position, target.transform.position) < 15f) return false;
        // The kit throws at the aim plus a quarter up; lift the view so the arc lands at the target.
        const float speed = 14f, built = 14f;
        var elevation = 0.5f * MathF.Asin(MathF.Min(1f, dist * 9.81f / (speed * speed))) * MathUtil.Rad2Deg;
        var (yawErr, _) = Errors(eye, target.transform.position);
        var pitchErr = elevation - built - ViewPitch;
        if (MathF.Abs(yawErr) > 2f) return false;
        if (MathF.Abs(pitchErr) > 1.5f)
        {
            // Raise the arm first; the throw waits for the next frames.
            _pendingPitch = elevation - built;
            return true;
        }
        a.grenade = true;
        _pendingPitch = null;
        _nextGrenade = now + 6f;
        return true;
    }

    private float? _pendingPitch;

    /// <summary>
    /// Degrees the view must still turn, to the right and up, to put the crosshair on <paramref name="p"/>: read off
    /// the view itself, as a player reads the screen, never off the controller's heading.
    /// </summary>
    private (float right, float up) Errors(Vector3 eye, Vector3 p)
    {
        var local = Vector3.Transform(p - eye, Quaternion.Inverse(View.rotation));
        var right = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
        var up = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * MathUtil.Rad2Deg;
        return (right, up);
    }

    /// <summary>What the player sees through: the camera, else the pitch pivot, else the body.</summary>
    private Transform View => _controller.view?.transform ?? _controller.cameraRig ?? _controller.transform;

    /// <summary>Degrees the view looks above the horizon now, read off the view.</summary>
    private float ViewPitch => MathF.Asin(Math.Clamp(View.forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>
    /// The look of one frame's hand movement towards <paramref name="p"/>: the turn still wanted, eased as a hand
    /// does (quick over large angles, careful at the end) and capped at the turn rate, made into a pointer movement
    /// in whole counts and read back through the mouse's own conversion (<see cref="KeyboardMouseInput.LookFromPointer"/>).
    /// The controller turns the view from that look as it does from the mouse, so a wrong sign there shows here.
    /// </summary>
    internal Vector2 Turn(Vector3 eye, Vector3 p, float dt)
    {
        var (right, up) = Errors(eye, p);
        if (_pendingPitch is { } pp) up = pp - ViewPitch;
        var max = profile.turnRate * dt;
        var gain = MathF.Min(1f, dt * profile.turnGain);
        return _hand.Move(Math.Clamp(right * gain, -max, max), Math.Clamp(up * gain, -max, max));
    }

    /// <summary>
    /// Walks towards the nearest enemy it knows of along the grid, or, knowing of none, into the nearest part of the
    /// level it has not looked into; returns where to look (ahead along the path).
    /// </summary>
    private Vector3? Walk(ref PlayerActions a, Vector3 me, float now)
    {
        _pendingPitch = null;
        Vector3 at = default;
        Character? goal;
        if (profile.knowsAll) { goal = NearestEnemy(me); if (goal != null) at = goal.transform.position; }
        else goal = NearestKnown(me, out at);
        var waiting = now - MathF.Max(_lastFight, _enemiesAppearedAt) < patience;
        var waveOn = goal != null || !profile.knowsAll && _enemies.Count > 0;
        if (waiting || goal == null && (profile.knowsAll || patience > 0f || !Explore(me, now, out at)))
            return Hold(ref a, me, now, waveOn);
        // Come to where it was believed to be and nobody there: forget it.
        if (goal != null && !profile.knowsAll && Flat(at - me).Length() < 2.5f && !_readyAt.ContainsKey(goal)) _known.Remove(goal);
        if (goal != _goal || now >= _repathAt || Flat(at - _goalAt).Length() > 1f)
        {
            _goal = goal;
            _goalAt = at;
            _repathAt = now + 1f;
            _path.Plan(me, at);
        }
        var next = _path.Next(me, at, 0.6f);
        var (eye, _) = _controller.Aim();
        var (yawErr, _) = Errors(eye, next with { Y = eye.Y });
        a.move = new Vector2(0f, MathF.Abs(yawErr) < 35f ? 1f : 0.25f);
        // Sprinting into the open draws every eye: only while the nearest enemy is still far off.
        a.sprint = Flat(at - me).Length() > 40f && _health is not { hitPoints: < 50f };
        return next with { Y = eye.Y };
    }

    /// <summary>The soldier it believes nearest, at the place it believes him to be.</summary>
    private Character? NearestKnown(Vector3 me, out Vector3 at)
    {
        Character? best = null;
        at = default;
        var bestDist = float.MaxValue;
        foreach (var (c, p) in _known)
        {
            if (c.isDead) continue;
            var d = Flat(p - me).Length();
            if (d < bestDist) { bestDist = d; best = c; at = p; }
        }
        return best;
    }

    /// <summary>
    /// The part of the level that is built on (walls, buildings, props, as a player sees them from the start), a
    /// few metres round; the open desert beyond is not searched.
    /// </summary>
    private static (Vector3 lo, Vector3 hi) BuiltArea(NavGrid grid)
    {
        var layout = Constants.sceneToLoad == PlayModes.Survival ? LevelLibrary.Current.Survival?.layout : LevelLibrary.Current.Level(Constants.selectedLevel)?.layout;
        if (layout == null) return (grid.min, grid.max);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var g in layout.geometry)
        {
            if (g.size.X > 80f || g.size.Z > 80f) continue; // the ground
            lo = Vector3.Min(lo, g.position - g.size / 2f);
            hi = Vector3.Max(hi, g.position + g.size / 2f);
        }
        foreach (var prop in layout.props)
        {
            lo = Vector3.Min(lo, prop.point.position);
            hi = Vector3.Max(hi, prop.point.position);
        }
        if (lo.X > hi.X) return (grid.min, grid.max);
        var margin = new Vector3(4f, 0f, 4f);
        return (Vector3.Max(lo - margin, grid.min), Vector3.Min(hi + margin, grid.max));
    }

    /// <summary>
    /// Where to search next: places of the level on a lattice, each struck off once the bot has stood near it or
    /// had it in view; the next is the nearest, leaning away from the start (the soldiers hold the far side).
    /// </summary>
    private bool Explore(Vector3 me, float now, out Vector3 at)
    {
        var grid = NavGrid.ForScene();
        if (!_exploreBuilt)
        {
            _exploreBuilt = true;
            var (lo, hi) = BuiltArea(grid);
            for (var x = lo.X + ExploreStep / 2f; x < hi.X; x += ExploreStep)
                for (var z = lo.Z + ExploreStep / 2f; z < hi.Z; z += ExploreStep)
                {
                    var p = new Vector3(x, 0f, z);
                    if (grid.IsWalkable(p)) _unexplored.Add(p);
                }
        }
        if (now >= _nextLookAround)
        {
            _nextLookAround = now + 0.25f;
            var (eye, _) = _controller.Aim();
            for (var i = _unexplored.Count - 1; i >= 0; i--)
            {
                var p = _unexplored[i];
                var d = Flat(p - me).Length();
                if (d < 3f || d < 25f && OnScreen(p with { Y = p.Y + 1f } - eye)
                    && !Physics.Linecast(eye, p with { Y = p.Y + 1f }, out _, ShooterLayers.SolidMask))
                    _unexplored.RemoveAt(i);
            }
        }
        at = default;
        var best = float.MaxValue;
        var found = false;
        if (!float.IsNaN(_exploreGoal.X) && _unexplored.Contains(_exploreGoal)) { at = _exploreGoal; return true; }
        foreach (var p in _unexplored)
        {
            var cost = Flat(p - me).Length() - 0.5f * Vector3.Dot(Flat(p - _start), _startFacing);
            if (cost < best) { best = cost; at = p; found = true; }
        }
        _exploreGoal = found ? at : new Vector3(float.NaN);
        return found;
    }

    /// <summary>Walks back to the hold spot and watches from it: its lane, or where an enemy was last seen while a wave is on.</summary>
    private Vector3? Hold(ref PlayerActions a, Vector3 me, float now, bool waveOn)
    {
        var (eye, _) = _controller.Aim();
        if (_hold == null) return waveOn && _sawAny ? _lastSeenAt + new Vector3(0f, 1.2f, 0f) : null;
        var spot = _hold.position;
        if (Flat(spot - me).Length() > 0.8f)
        {
            if (now >= _holdRepathAt)
            {
                _holdRepathAt = now + 1f;
                _holdPath.Plan(me, spot);
            }
            var next = _holdPath.Next(me, spot, 0.5f);
            a.move = LocalMove(Flat(next - me));
            if (waveOn && _sawAny) return _lastSeenAt + new Vector3(0f, 1.2f, 0f);
            return next with { Y = eye.Y };
        }
        if (waveOn && _sawAny && now - _lastFight < 3f) return _lastSeenAt + new Vector3(0f, 1.2f, 0f);
        return eye + _hold.facing * 10f;
    }

    // By hand rather than a query: it runs every frame of a survival run, and a frame allocates nothing.
    private int Shooters(float now, float seconds)
    {
        var count = 0;
        for (var i = 0; i < _recentHits.Count; i++)
        {
            var (at, source) = _recentHits[i];
            if (now - at >= seconds || source == null) continue;
            var first = true;
            for (var j = 0; j < i && first; j++)
                first = now - _recentHits[j].at >= seconds || !ReferenceEquals(_recentHits[j].source, source);
            if (first) count++;
        }
        return count;
    }

    /// <summary>Says once how the bot died: how many shooters hit it in its last seconds, where it stood, what it had left.</summary>
    private void LogDeath(float now)
    {
        if (_deathLogged) return;
        _deathLogged = true;
        var shooters = Shooters(now, 3f);
        var hits = _recentHits.Count(h => now - h.at < 3f);
        var p = _controller.transform.position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Autoplay: killed at ({p.X:0.0}, {p.Z:0.0}) by {hits} hits from {shooters} shooters in its last 3 s; {_visible} enemies in sight, {_enemies.Count} alive, {Prefs.GetInt(SavedKeys.TotalMedikits)} medikits and {_weapons?.current?.ammo ?? 0}+{_weapons?.current?.reserveAmmo ?? 0} rounds left."));
    }

    private Character? NearestEnemy(Vector3 me)
    {
        Character? best = null;
        var bestDist = float.MaxValue;
        foreach (var e in _enemies)
        {
            var c = e.GetComponent<Character>();
            if (c == null || c.isDead) continue;
            var d = Flat(c.transform.position - me).Length();
            if (d < bestDist) { bestDist = d; best = c; }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>When the bot has barely moved for a while although it meant to, it jumps and side-steps, then finds a new path.</summary>
    private void Unstick(ref PlayerActions a, Vector3 me, float now)
    {
        if (now < _unstickUntil)
        {
            a.move = new Vector2(_unstickSide, -0.3f);
            return;
        }
        if (now < _stuckCheck) return;
        var wanted = a.move.LengthSquared() > 0.05f;
        if (wanted && Flat(me - _stuckFrom).Length() < 0.4f)
        {
            _unstickUntil = now + 0.6f;
            _unstickSide = _random.NextFloat() < 0.5f ? -1f : 1f;
            a.jump = true;
            _repathAt = 0f;
        }
        _stuckFrom = me;
        _stuckCheck = now + 1.5f;
    }
}
