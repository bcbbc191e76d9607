using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

public enum EnemyState { Idle, Patrol, Alerted, Combat, Cover, Hunt, Dead }

/// <summary>Time counters of the kit for benchmarks (stopwatch ticks since <see cref="Reset"/>). Main thread only.</summary>
public static class KitProfile
{
    /// <summary>Time spent in the enemies' every-frame thinking, moving included.</summary>
    public static long AiTicks;

    public static void Reset() => AiTicks = 0;
}

/// <summary>
/// A soldier's behaviour. Idles or patrols; notices the player by sight (a view cone and an unblocked line to
/// the head) or by the noise of shots and blasts; alerts its neighbours; fights from where it sees the player,
/// keeping its distance, aims after a reaction delay with an accuracy that falls with distance and the
/// player's speed, fires in bursts and reloads behind cover; hunts the last seen position along a grid path
/// when the player hides. <see cref="ShooterSettings.difficulty"/> scales accuracy and reaction. Main thread only.
/// </summary>
public sealed class EnemyAI : Component, IRagdollAware
{
    public float sightRange = 38f;
    public float viewAngle = 65f;
    public float hearingScale = 1f;
    public float alertRadius = 16f;
    public float preferredMin = 7f;
    public float preferredMax = 20f;
    public float walkSpeed = 2.2f;
    public float runSpeed = 4.2f;
    public float turnSpeed = 300f;
    public float reactionTime = 0.7f;
    /// <summary>Spread in degrees at point blank, before distance and movement widen it.</summary>
    public float baseSpread = 2.2f;
    public int burstMin = 3;
    public int burstMax = 5;
    public float burstGap = 1.0f;
    /// <summary>Damage of one hit on the player.</summary>
    public float shotDamage = 7f;
    public List<Vector3> patrolPoints = new();
    /// <summary>Seconds between a hunter's news of where the player is (see <see cref="HuntPlayer"/>).</summary>
    public float huntTipInterval = 2f;

    public Weapon? weapon;
    /// <summary>Where the soldier looks from and shoots from (its head).</summary>
    public Transform? eye;
    public Transform? muzzle;

    public EnemyState state { get; private set; } = EnemyState.Idle;
    public bool seesPlayer { get; private set; }
    public Vector3 lastKnownPosition { get; private set; }
    public int shotsFired { get; private set; }

    private CharacterMover? _mover;
    private Character? _character;
    private HitReaction? _reaction;
    private Transform? _player;
    private FpsPlayer? _playerHealth;
    private CharacterMover? _playerBody;
    private float _noticeAt = float.MaxValue;
    private float _nextShot;
    private int _burstLeft;
    private float _repathAt;
    // Room for the longest raw grid path before it is straightened, so no search grows the list in play.
    private readonly List<Vector3> _path = new(1024);
    private int _pathIndex;
    private int _patrolIndex;
    private float _fall;
    private float _strafe = 1f;
    private float _strafeSwap;
    private float _lastSeen = -100f;
    private float _nextTip;
    private float _huntFrom = float.PositiveInfinity;
    private Vector3 _prevPlayerPos;
    private Vector3 _playerVelocity;
    private WeaponData _gun = new();

    private static readonly List<EnemyAI> Live = new();

    /// <summary>Every enabled soldier, for alerting neighbours without a scene search.</summary>
    public static IReadOnlyList<EnemyAI> All => Live;

    internal static void ResetAll() => Live.Clear();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    protected override void Awake()
    {
        _mover = GetComponent<CharacterMover>();
        _character = GetComponent<Character>();
        _reaction = GetComponent<HitReaction>() ?? gameObject.AddComponent<HitReaction>();
        Noise.Heard += OnNoise;
        if (_character != null) _character.damaged += OnDamaged;
    }

    protected override void Start()
    {
        var d = MathF.Max(0.25f, ShooterSettings.difficulty);
        if (_character != null) _character.SetHitPoints(_character.maxHitPoints * (0.6f + 0.4f * d));
        reactionTime /= MathF.Sqrt(d);
        // Aim follows the difficulty in full: an easy level's soldiers spray (a new player gets the first look),
        // a hard one's are as steady as ever (the same at 1).
        baseSpread /= d;
        _gun = weapon?.data ?? new WeaponData { name = "Rifle", damage = shotDamage, fireRate = 8f, clipSize = 24, reloadTime = 2.4f, range = 60f, spread = 0f, reserve = 9999 };
        _gun = _gun with { damage = shotDamage, spread = 0f };
        if (weapon != null) { weapon.data = weapon.data with { damage = shotDamage, spread = 0f, reserve = 9999 }; weapon.FillAmmo(); }
        state = patrolPoints.Count > 1 ? EnemyState.Patrol : EnemyState.Idle;
    }

    protected override void OnDestroy()
    {
        Noise.Heard -= OnNoise;
        if (_character != null) _character.damaged -= OnDamaged;
    }

    public void OnRagdoll()
    {
        state = EnemyState.Dead;
        enabled = false;
    }

    private bool FindPlayer()
    {
        if (_player != null && _player.gameObject.IsAlive() && _player.gameObject.activeInHierarchy) return true;
        var go = GameObject.FindWithTag("Player");
        _player = go?.transform;
        _playerHealth = go?.GetComponent<FpsPlayer>();
        _playerBody = go?.GetComponent<CharacterMover>();
        if (_player != null) _prevPlayerPos = _player.position;
        return _player != null;
    }

    private Vector3 Eye => eye?.position ?? transform.position + new Vector3(0f, 1.65f, 0f);
    // Sight and aim go to the player's body as it stands now: a crouch lowers the head and the chest with it.
    private float PlayerHeight => _playerBody?.height ?? StandingHeight;
    private const float StandingHeight = 1.8f;
    private Vector3 PlayerHead => _player!.position + new Vector3(0f, PlayerHeight * (1.5f / StandingHeight), 0f);
    private Vector3 PlayerChest => _player!.position + new Vector3(0f, PlayerHeight * (1.1f / StandingHeight), 0f);

    /// <summary>
    /// Sends the soldier after the player (a survival wave) in <paramref name="after"/> seconds: from then on it is
    /// told every few seconds where the player is and hunts them down, instead of idling where it was made until it
    /// sees or hears them. Until then it waits, deaf to shots and to its neighbours' calls, so a wave comes one
    /// soldier after another; it still fights what it sees and what hits it.
    /// </summary>
    public void HuntPlayer(float after = 0f) => _huntFrom = Time.time + MathF.Max(0f, after);

    /// <summary>True once the soldier has been sent after the player.</summary>
    public bool huntsPlayer => Time.time >= _huntFrom;

    private bool waitingToHunt => float.IsFinite(_huntFrom) && Time.time < _huntFrom;

    private void OnNoise(Vector3 at, float radius, GameObject? source)
    {
        if (state == EnemyState.Dead || !isActiveAndEnabled || waitingToHunt) return;
        if (source != null && source.GetComponent<EnemyAI>() != null) return;
        if (Vector3.Distance(at, transform.position) > radius * hearingScale) return;
        Alert(source != null ? source.transform.position : at, delay: 0.4f);
    }

    private void OnDamaged(Character c, DamageInfo d)
    {
        if (d.source != null) Alert(d.source.transform.position, delay: 0.15f);
    }

    /// <summary>Makes the soldier aware of the player at <paramref name="position"/> (after a short delay).</summary>
    public void Alert(Vector3 position, float delay = 0.3f)
    {
        if (state == EnemyState.Dead) return;
        lastKnownPosition = position;
        if (state is EnemyState.Idle or EnemyState.Patrol)
        {
            state = EnemyState.Alerted;
            _noticeAt = Time.time + delay + reactionTime * 0.5f;
        }
    }

    private void AlertNeighbours()
    {
        foreach (var other in Live)
        {
            if (other == this || other.state is not (EnemyState.Idle or EnemyState.Patrol) || other.waitingToHunt) continue;
            if (Vector3.Distance(other.transform.position, transform.position) <= alertRadius)
                other.Alert(lastKnownPosition, delay: 0.5f);
        }
    }

    /// <summary>True when the player is in the view cone (or close) and no level geometry blocks the line to the head.</summary>
    public bool CanSee()
    {
        if (!FindPlayer() || _playerHealth is { isDead: true }) return false;
        var eyePos = Eye;
        var to = PlayerHead - eyePos;
        var dist = to.Length();
        if (dist > sightRange) return false;
        var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        var fwd = transform.forward;
        var cos = Vector3.Dot(flat, Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z)));
        var aware = state is EnemyState.Combat or EnemyState.Cover or EnemyState.Hunt;
        if (!aware && dist > 3f && cos < MathF.Cos(viewAngle * MathUtil.Deg2Rad)) return false;
        return !Physics.Linecast(eyePos, PlayerHead, out _, ShooterLayers.SolidMask)
            || !Physics.Linecast(eyePos, PlayerChest, out _, ShooterLayers.SolidMask);
    }

    protected override void Update()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Think();
        KitProfile.AiTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void Think()
    {
        if (state == EnemyState.Dead || _character is { isDead: true }) return;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (!FindPlayer()) { MoveAlong(Vector3.Zero, dt); return; }
        var pp = _player!.position;
        _playerVelocity = (pp - _prevPlayerPos) / dt;
        _prevPlayerPos = pp;

        var saw = seesPlayer;
        seesPlayer = CanSee();
        // Sight found again (round a corner, over cover) takes a moment to aim, as it does for the player.
        if (seesPlayer && !saw && state is EnemyState.Combat or EnemyState.Cover or EnemyState.Hunt)
            _nextShot = MathF.Max(_nextShot, Time.time + reactionTime * 0.5f);
        if (seesPlayer)
        {
            // A hunter that comes upon the player after a while out of sight needs a moment to react, as one that
            // was idling does: otherwise it fires the frame it rounds the corner.
            var regained = state == EnemyState.Hunt && Time.time - _lastSeen > 1.5f;
            lastKnownPosition = pp;
            _lastSeen = Time.time;
            if (state is EnemyState.Idle or EnemyState.Patrol || regained)
            {
                state = EnemyState.Alerted;
                _noticeAt = Time.time + reactionTime;
            }
        }
        if (_playerHealth is { isDead: true }) { state = EnemyState.Idle; MoveAlong(Vector3.Zero, dt); return; }
        if (huntsPlayer && !seesPlayer && Time.time >= _nextTip)
        {
            _nextTip = Time.time + huntTipInterval;
            Alert(pp, delay: 0.2f);
        }

        switch (state)
        {
            case EnemyState.Idle:
                MoveAlong(Vector3.Zero, dt);
                break;
            case EnemyState.Patrol:
                Patrol(dt);
                break;
            case EnemyState.Alerted:
                Face(lastKnownPosition, dt);
                MoveAlong(Vector3.Zero, dt);
                if (Time.time >= _noticeAt)
                {
                    state = seesPlayer ? EnemyState.Combat : EnemyState.Hunt;
                    _nextShot = Time.time + reactionTime * 0.5f;
                    AlertNeighbours();
                }
                break;
            case EnemyState.Combat:
                Combat(dt);
                break;
            case EnemyState.Cover:
                TakeCover(dt);
                break;
            case EnemyState.Hunt:
                Hunt(dt);
                break;
        }
    }

    private void Patrol(float dt)
    {
        var target = patrolPoints[_patrolIndex % patrolPoints.Count];
        var d = target - transform.position;
        d.Y = 0f;
        if (d.Length() < 0.6f) _patrolIndex++;
        Face(target, dt);
        MoveAlong(d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) * walkSpeed : Vector3.Zero, dt);
    }

    private void Combat(float dt)
    {
        if (!seesPlayer)
        {
            MoveAlong(Vector3.Zero, dt);
            if (Time.time - _lastSeen > 1.2f) { state = EnemyState.Hunt; _repathAt = 0f; }
            return;
        }
        Face(_player!.position, dt);
        var to = _player.position - transform.position;
        to.Y = 0f;
        var dist = to.Length();
        var dir = dist > 0.01f ? to / dist : Vector3.UnitZ;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        if (Time.time > _strafeSwap) { _strafe = Rng.value < 0.5f ? -1f : 1f; _strafeSwap = Time.time + Rng.Range(1.2f, 2.6f); }
        var move = side * (_strafe * walkSpeed * 0.5f);
        if (dist > preferredMax) move += dir * walkSpeed;
        else if (dist < preferredMin) move -= dir * walkSpeed;
        MoveAlong(move, dt);
        Shoot();
        var lowHealth = _character != null && _character.hitPoints < _character.maxHitPoints * 0.45f;
        // A search for cover costs a few dozen rays and a path, so a soldier with none near waits before looking again.
        if ((weapon is { isReloading: true } || lowHealth && Rng.value < dt * 0.5f) && Time.time >= _nextCoverSearch)
        {
            _nextCoverSearch = Time.time + 2f;
            if (FindCover()) state = EnemyState.Cover;
        }
    }

    private void Shoot()
    {
        if (Time.time < _nextShot || weapon == null) return;
        // A hit throws the aim off: no round leaves until the flinch is over.
        if (weapon.isReloading || _reaction is { holdsFire: true }) return;
        if (weapon.ammo <= 0) { weapon.Reload(); return; }
        if (_burstLeft <= 0) _burstLeft = Rng.Range(burstMin, burstMax + 1);
        var from = muzzle?.position ?? Eye;
        var target = PlayerChest;
        var dist = Vector3.Distance(from, target);
        var playerSpeed = new Vector2(_playerVelocity.X, _playerVelocity.Z).Length();
        var spread = baseSpread + dist * 0.09f + playerSpeed * 0.55f;
        // A soldier never fires without a clear line; the ray ignores its own body.
        if (Physics.Linecast(Eye, target, out _, ShooterLayers.SolidMask)) return;
        var aim = Hitscan.Spread(Vector3.Normalize(target - from), spread);
        // Captors do not shoot through their own prisoners: with a hostage in the line, or in this round's way, they hold.
        if (HostageFirst(from, target - from) || HostageFirst(from, aim)) return;
        var shot = weapon.Fire(from, aim, gameObject, spreadScale: 0f, mask: ShooterLayers.ShotMask);
        if (!shot.fired) return;
        shotsFired++;
        _burstLeft--;
        _nextShot = Time.time + (_burstLeft > 0 ? _gun.fireInterval * 1.3f : burstGap * Rng.Range(0.8f, 1.4f));
        _spreadNow = spread;
    }

    private float _spreadNow;

    private bool HostageFirst(Vector3 from, Vector3 dir) =>
        Physics.Raycast(from, dir, out var first, _gun.range, ShooterLayers.ShotMask, ignore: gameObject)
        && first.collider.GetComponent<BodyPart>()?.character is { isHostage: true, isDead: false };

    /// <summary>The spread in degrees used for the last shot (for tests and tuning).</summary>
    public float lastSpread => _spreadNow;

    private bool FindCover()
    {
        if (_player == null) return false;
        var grid = NavGrid.ForScene();
        var here = transform.position;
        var threat = PlayerHead;
        Vector3? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < 24; i++)
        {
            var a = i / 24f * MathF.PI * 2f;
            for (var r = 2f; r <= 8f; r += 3f)
            {
                var p = here + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!grid.IsWalkable(p)) continue;
                if (!Physics.Linecast(threat, p + new Vector3(0f, 1.2f, 0f), out _, ShooterLayers.SolidMask)) continue;
                var cost = r + Vector3.Distance(p, _player.position) * 0.1f;
                if (cost < bestCost) { bestCost = cost; best = p; }
            }
        }
        if (best is not { } b || !grid.FindPath(here, b, _path)) return false;
        _pathIndex = 0;
        _coverUntil = Time.time + 2.5f + Rng.Range(0f, 1.5f);
        return true;
    }

    private float _coverUntil;
    private float _nextCoverSearch;

    private void TakeCover(float dt)
    {
        var arrived = FollowPath(runSpeed, dt);
        if (arrived) Face(lastKnownPosition, dt);
        if (weapon is { isReloading: false, ammo: 0 }) weapon.Reload();
        if (Time.time < _coverUntil || weapon is { isReloading: true }) return;
        state = seesPlayer ? EnemyState.Combat : EnemyState.Hunt;
        _repathAt = 0f;
    }

    private void Hunt(float dt)
    {
        if (seesPlayer) { state = EnemyState.Combat; return; }
        if (Time.time >= _repathAt)
        {
            _repathAt = Time.time + 1f;
            if (!NavGrid.ForScene().FindPath(transform.position, lastKnownPosition, _path)) _path.Clear();
            _pathIndex = 0;
        }
        if (FollowPath(runSpeed * 0.85f, dt) && Time.time - _lastSeen > 12f) state = EnemyState.Idle;
    }

    /// <summary>Walks the current path; true once at its end.</summary>
    private bool FollowPath(float speed, float dt)
    {
        while (_pathIndex < _path.Count)
        {
            var d = _path[_pathIndex] - transform.position;
            d.Y = 0f;
            if (d.Length() > 0.35f) break;
            _pathIndex++;
        }
        if (_pathIndex >= _path.Count) { MoveAlong(Vector3.Zero, dt); return true; }
        var target = _path[_pathIndex];
        var dir = target - transform.position;
        dir.Y = 0f;
        Face(target, dt);
        MoveAlong(Vector3.Normalize(dir) * speed, dt);
        return false;
    }

    /// <summary>The path the soldier follows now (for tests and debugging).</summary>
    public IReadOnlyList<Vector3> path => _path;

    private void Face(Vector3 target, float dt)
    {
        var d = target - transform.position;
        if (d.X * d.X + d.Z * d.Z < 1e-4f) return;
        var want = MathF.Atan2(-d.X, -d.Z) * MathUtil.Rad2Deg;
        var have = transform.localEulerAngles.Y;
        var step = Math.Clamp(MathUtil.DeltaAngle(have, want), -turnSpeed * dt, turnSpeed * dt);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (have + step) * MathUtil.Deg2Rad);
    }

    private Vector3 _horizontal;

    private void MoveAlong(Vector3 horizontalVelocity, float dt)
    {
        if (_mover == null) return;
        // A stagger stops the soldier's own walk and pushes it the way the round went.
        if (_reaction is { staggering: true }) horizontalVelocity = _reaction.staggerVelocity;
        horizontalVelocity += Separation();
        _horizontal += (horizontalVelocity - _horizontal) * MathF.Min(1f, dt * 8f);
        _fall = _mover.isGrounded ? -1f : _fall - 19f * dt;
        _mover.Move(new Vector3(_horizontal.X, _fall, _horizontal.Z) * dt);
    }

    /// <summary>A push away from soldiers closer than a body's width: their movers do not collide with each other.</summary>
    private Vector3 Separation()
    {
        const float reach = 0.9f;
        var push = Vector3.Zero;
        var me = transform.position;
        for (var i = 0; i < Live.Count; i++)
        {
            var other = Live[i];
            if (other == this) continue;
            var d = me - other.transform.position;
            d.Y = 0f;
            var dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            var dist = MathF.Sqrt(dist2);
            // Two soldiers on the very same spot part along a direction of their own.
            var away = dist > 1e-3f ? d / dist : new Vector3(MathF.Sin(_strafe + i), 0f, MathF.Cos(_strafe + i));
            push += away * ((reach - dist) * 4f);
        }
        return push;
    }
}
