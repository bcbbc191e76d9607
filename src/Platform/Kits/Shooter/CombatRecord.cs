using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// What the player did in this run, counted as it happens: trigger pulls and those that struck a character,
/// hits, head shots and kills on enemies, grenades thrown and hit points lost. On the player's root; a new
/// player (a new level) starts at zero. Main thread only.
/// </summary>
public sealed class CombatRecord : Component
{
    /// <summary>Trigger pulls that fired a round (every pellet of a shotgun blast is one pull).</summary>
    public int shotsFired { get; private set; }

    /// <summary>Pulls of which at least one pellet struck a soldier or hostage.</summary>
    public int shotsHit { get; private set; }

    /// <summary>Hits of the player's rounds and blasts that took hit points from an enemy.</summary>
    public int hits { get; private set; }

    /// <summary>Of <see cref="hits"/>, those on the head (a killing head shot included).</summary>
    public int headShots { get; private set; }

    /// <summary>Enemies the player killed (hostages are not counted).</summary>
    public int kills { get; private set; }

    public int grenadesThrown { get; private set; }

    /// <summary>Hit points the player lost (a hit's amount beyond what was left counts in full).</summary>
    public float damageTaken { get; private set; }

    /// <summary>0 to 1: <see cref="shotsHit"/> over <see cref="shotsFired"/>, 0 before the first shot.</summary>
    public float accuracy => shotsFired == 0 ? 0f : shotsHit / (float)shotsFired;

    private FpsPlayer? _player;
    private WeaponSet? _weapons;

    protected override void Awake()
    {
        _player = GetComponent<FpsPlayer>();
        Hits.landed += OnHit;
        if (_player != null) _player.damaged += OnDamaged;
    }

    protected override void Start()
    {
        _weapons = GetComponentInChildren<WeaponSet>(true);
        if (_weapons == null) return;
        foreach (var w in _weapons.weapons) w.fired += OnFired;
        _weapons.grenadeThrown += OnGrenade;
    }

    protected override void OnDestroy()
    {
        Hits.landed -= OnHit;
        if (_player != null) _player.damaged -= OnDamaged;
        if (_weapons == null) return;
        foreach (var w in _weapons.weapons) w.fired -= OnFired;
        _weapons.grenadeThrown -= OnGrenade;
    }

    private void OnFired(Weapon w, ShotReport r)
    {
        shotsFired++;
        if (r.hits > 0) shotsHit++;
    }

    private void OnGrenade(Grenade g) => grenadesThrown++;

    private void OnDamaged(FpsPlayer p, DamageInfo d) => damageTaken += d.amount;

    private void OnHit(HitLanded h)
    {
        if (!h.byPlayer || !h.onEnemy || h.damage.source != gameObject) return;
        hits++;
        if (h.head) headShots++;
        if (h.kind == HitKind.Kill) kills++;
    }

    /// <summary>The record on the object tagged "Player", or null.</summary>
    public static CombatRecord? Find() => GameObject.FindWithTag("Player")?.GetComponent<CombatRecord>();
}
