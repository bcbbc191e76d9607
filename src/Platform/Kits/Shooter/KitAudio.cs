using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>
/// Steps of a walking character by the surface under it: one every stride while it moves on the ground, and one
/// when it lands. Spatial on soldiers, so they are heard from where they walk. Main thread only.
/// </summary>
public sealed class Footsteps : Component, IRagdollAware
{
    public AudioSource? source;
    public float walkStride = 1.6f;
    public float runStride = 2.3f;

    /// <summary>The surface of the last step, and how many steps were taken (tests).</summary>
    public ImpactSurface lastSurface { get; private set; }
    public int steps { get; private set; }

    private CharacterMover? _mover;
    private Vector3 _last;
    private float _travel;
    private int _take;
    private bool _wasGrounded = true;

    /// <summary>Gives <paramref name="go"/> (which moves by a <see cref="CharacterMover"/>) its steps.</summary>
    public static Footsteps Attach(GameObject go, bool spatial, float volume)
    {
        var steps = go.AddComponent<Footsteps>();
        var holder = new GameObject("Footsteps", go);
        steps.source = holder.AddComponent<AudioSource>();
        steps.source.volume = volume;
        steps.source.spatial = spatial;
        steps.source.minDistance = 2f;
        steps.source.maxDistance = 28f;
        // Made now, not at the first step of a fight.
        for (var surface = 0; surface < ShooterSounds.Surfaces; surface++)
            for (var take = 0; take < ShooterSounds.StepVariants; take++) ShooterSounds.Footstep((ImpactSurface)surface, take);
        return steps;
    }

    protected override void Start()
    {
        _mover = GetComponent<CharacterMover>();
        _last = transform.position;
    }

    protected override void Update()
    {
        if (_mover is not { enabled: true }) return;
        // The distance walked is read off the position: a mover's velocity stays at its last move's when nothing moves it.
        var at = transform.position;
        var moved = new Vector2(at.X - _last.X, at.Z - _last.Z).Length();
        _last = at;
        var grounded = _mover.isGrounded;
        var landed = grounded && !_wasGrounded;
        _wasGrounded = grounded;
        if (landed)
        {
            Step();
            _travel = 0f;
            return;
        }
        if (!grounded) return;
        var dt = Time.deltaTime;
        // A jump of several metres in a frame is a teleport (a spawn, a restart), not a walk.
        if (dt <= 0f || moved > 2f) return;
        var speed = moved / dt;
        if (speed < 0.4f)
        {
            // The first step after standing comes soon after the start, not a full stride later.
            _travel = MathF.Min(_travel, walkStride * 0.6f);
            return;
        }
        _travel += moved;
        var stride = speed > 5f ? runStride : walkStride;
        if (_travel < stride) return;
        _travel -= stride;
        Step();
    }

    private void Step()
    {
        if (source == null) return;
        var origin = transform.position + new Vector3(0f, 0.4f, 0f);
        lastSurface = Physics.Raycast(origin, -Vector3.UnitY, out var hit, 1.2f, ShooterLayers.SolidMask)
            ? ImpactSurfaces.Of(hit.collider)
            : ImpactSurface.Concrete;
        source.clip = ShooterSounds.Footstep(lastSurface, _take++);
        source.Play();
        steps++;
    }

    public void OnRagdoll() => enabled = false;
}

/// <summary>
/// The player's own sounds beside the shots: a tick for each hit it lands on a soldier (a distinct one for a head
/// shot and for a kill) and a heartbeat while it is alive under <see cref="LowHealth"/> hit points. Main thread only.
/// </summary>
public sealed class PlayerSounds : Component
{
    public const float LowHealth = 25f;

    public AudioSource? hitSound;
    public AudioSource? heartbeat;

    /// <summary>The kind of the last hit sound played (tests).</summary>
    public HitKind? lastHit { get; private set; }

    private FpsPlayer? _player;
    private long _hitFrame = -1;

    public static PlayerSounds Attach(GameObject player)
    {
        var sounds = player.AddComponent<PlayerSounds>();
        var holder = new GameObject("PlayerSounds", player);
        sounds.hitSound = holder.AddComponent<AudioSource>();
        sounds.hitSound.volume = 0.6f;
        sounds.heartbeat = holder.AddComponent<AudioSource>();
        sounds.heartbeat.clip = ShooterSounds.Heartbeat();
        sounds.heartbeat.loop = true;
        sounds.heartbeat.bus = AudioBus.Voices;
        foreach (var kind in Enum.GetValues<HitKind>()) ShooterSounds.Hit(kind);
        return sounds;
    }

    protected override void Awake() => _player = GetComponent<FpsPlayer>();

    protected override void OnEnable() => Hits.landed += OnHit;

    protected override void OnDisable() => Hits.landed -= OnHit;

    private void OnHit(HitLanded hit)
    {
        if (!hit.byPlayer || !hit.onEnemy || hitSound == null) return;
        // A shotgun's pellets land in one frame: the weightiest of them is heard (a kill over a head over a body).
        if (Time.frameCount == _hitFrame && lastHit is { } earlier && earlier >= hit.kind) return;
        _hitFrame = Time.frameCount;
        lastHit = hit.kind;
        hitSound.clip = ShooterSounds.Hit(hit.kind);
        hitSound.Play();
    }

    protected override void Update()
    {
        if (heartbeat == null || _player == null) return;
        var low = !_player.isDead && _player.hitPoints > 0f && _player.hitPoints < LowHealth;
        if (low)
        {
            // Louder the nearer the end.
            heartbeat.volume = 0.55f + 0.45f * (1f - _player.hitPoints / LowHealth);
            if (!heartbeat.isPlaying) heartbeat.Play();
        }
        else if (heartbeat.isPlaying) heartbeat.Stop();
    }
}

/// <summary>
/// A soldier's voice, placed where he stands, on the voices bus: a shout when he first notices the player, a
/// grunt when a hit does not drop him (not more than one a second), a cry as he falls. Main thread only.
/// </summary>
public sealed class SoldierVoice : Component
{
    public AudioSource? source;

    /// <summary>What was said last: 0 shout, 1 grunt, 2 cry, -1 nothing yet (tests).</summary>
    public int lastSaid { get; private set; } = -1;

    private EnemyAI? _ai;
    private Character? _character;
    private bool _aware;
    private float _nextGrunt;

    public static SoldierVoice Attach(GameObject soldier)
    {
        var voice = soldier.AddComponent<SoldierVoice>();
        voice.source = new GameObject("Voice", soldier).AddComponent<AudioSource>();
        voice.source.spatial = true;
        voice.source.bus = AudioBus.Voices;
        voice.source.minDistance = 3f;
        voice.source.maxDistance = 45f;
        voice.source.volume = 0.8f;
        for (var kind = 0; kind < 3; kind++) ShooterSounds.SoldierVoice(kind);
        return voice;
    }

    protected override void Awake()
    {
        _ai = GetComponent<EnemyAI>();
        _character = GetComponent<Character>();
    }

    protected override void OnEnable()
    {
        if (_character == null) return;
        _character.damaged += OnDamaged;
        _character.died += OnDied;
    }

    protected override void OnDisable()
    {
        if (_character == null) return;
        _character.damaged -= OnDamaged;
        _character.died -= OnDied;
    }

    protected override void Update()
    {
        if (_ai == null) return;
        var aware = _ai.state is EnemyState.Alerted or EnemyState.Combat or EnemyState.Cover or EnemyState.Hunt;
        // One shout as he turns from calm to the fight; his neighbours alerted with him shout too, each from his place.
        if (aware && !_aware) Say(0);
        _aware = aware;
    }

    private void OnDamaged(Character c, DamageInfo d)
    {
        if (c.hitPoints <= 0f || Time.time < _nextGrunt) return;
        _nextGrunt = Time.time + 1f;
        Say(1);
    }

    private void OnDied(Character c) => Say(2);

    private void Say(int kind)
    {
        if (source == null) return;
        lastSaid = kind;
        source.clip = ShooterSounds.SoldierVoice(kind);
        source.Play();
    }
}

/// <summary>The sound of rounds striking by surface, from a few pooled spatial sources. Scene-wide, made on first use; main thread only.</summary>
public sealed class ImpactSounds : Component
{
    private const int Voices = 8;
    /// <summary>At most this many impacts start in one frame (a shotgun's pellets are one sound, not eight).</summary>
    private const int PerFrame = 2;

    private readonly AudioSource[] _voices = new AudioSource[Voices];
    private int _next;
    private long _frame = -1;
    private int _inFrame;

    /// <summary>The surface of the last impact heard (tests).</summary>
    public ImpactSurface lastSurface { get; private set; }

    public static ImpactSounds Ensure() =>
        GameObject.FindObjectOfType<ImpactSounds>() ?? new GameObject("ImpactSounds").AddComponent<ImpactSounds>();

    protected override void Awake()
    {
        for (var i = 0; i < Voices; i++)
        {
            var s = new GameObject("Impact", gameObject).AddComponent<AudioSource>();
            s.spatial = true;
            s.minDistance = 1.5f;
            s.maxDistance = 40f;
            s.volume = 0.8f;
            _voices[i] = s;
        }
        for (var surface = 0; surface < ShooterSounds.Surfaces; surface++) ShooterSounds.Impact((ImpactSurface)surface);
        Hitscan.pellet += OnPellet;
    }

    protected override void OnDestroy() => Hitscan.pellet -= OnPellet;

    private void OnPellet(in Pellet pellet)
    {
        if (pellet.hit is not { } h) return;
        if (Time.frameCount != _frame)
        {
            _frame = Time.frameCount;
            _inFrame = 0;
        }
        if (_inFrame++ >= PerFrame) return;
        lastSurface = ImpactSurfaces.Of(h.collider);
        var voice = _voices[_next];
        _next = (_next + 1) % Voices;
        voice.transform.position = h.point;
        voice.clip = ShooterSounds.Impact(lastSurface);
        voice.Play();
    }
}

/// <summary>
/// A level's air: the wind, looping, and now and then fighting far off, from a random side. Its own random
/// numbers, so the level's stay as they were. Main thread only.
/// </summary>
public sealed class LevelAmbience : Component
{
    public float windVolume = 0.5f;
    public float farOffVolume = 0.9f;
    public float minGap = 9f;
    public float maxGap = 22f;

    public AudioSource? wind;
    public AudioSource? farOff;

    private float _nextFarOff;
    private uint _x = 0x1b873593u;
    private int _take;

    protected override void Awake()
    {
        wind = gameObject.AddComponent<AudioSource>();
        wind.clip = ShooterSounds.Wind();
        wind.loop = true;
        wind.volume = windVolume;
        farOff = new GameObject("FarOff", gameObject).AddComponent<AudioSource>();
        farOff.spatial = true;
        farOff.minDistance = 40f;
        farOff.maxDistance = 400f;
        farOff.volume = farOffVolume;
    }

    protected override void Start()
    {
        wind?.Play();
        _nextFarOff = Time.time + Gap() * 0.5f;
    }

    protected override void Update()
    {
        if (farOff == null || Time.time < _nextFarOff) return;
        _nextFarOff = Time.time + Gap();
        var around = Camera.main?.transform.position ?? Vector3.Zero;
        var a = Next() * MathF.PI * 2f;
        farOff.transform.position = around + new Vector3(MathF.Cos(a), 0.1f, MathF.Sin(a)) * 80f;
        farOff.clip = ShooterSounds.FarOff(_take++);
        farOff.Play();
    }

    private float Gap() => minGap + (maxGap - minGap) * Next();

    private float Next()
    {
        _x ^= _x << 13; _x ^= _x >> 17; _x ^= _x << 5;
        return (_x & 0xFFFFFF) / 16777216f;
    }
}
