using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>Result of one trigger pull, for effects and tests.</summary>
public readonly record struct ShotReport(bool fired, int pellets, int hits, Vector3 muzzle, Vector3 end);

/// <summary>One pellet's flight: from the muzzle to where it ended, what it hit (if anything), who fired, and whether it shows a tracer.</summary>
public readonly record struct Pellet(Vector3 from, Vector3 to, RaycastHit? hit, GameObject? shooter, bool tracer);

public delegate void PelletHandler(in Pellet pellet);

/// <summary>
/// One weapon of a set: its table entry, whether the player owns it, and its ammunition (rounds in the
/// clip plus spare rounds; for the grenade weapon, <see cref="ammo"/> is the grenades in play). Fires hitscan
/// shots with spread, recoil and a fire interval; reloads over the table's time. Main thread only.
/// </summary>
public sealed class Weapon : Component, IRagdollAware
{
    public WeaponData data = new();

    /// <summary>The player may hold this weapon.</summary>
    public bool owned;

    /// <summary>Rounds in the clip (grenades: grenades in play).</summary>
    public int ammo;

    /// <summary>Spare rounds beside the clip.</summary>
    public int reserveAmmo;

    /// <summary>The visible model (tagged "gun" on the player's weapons); shown only while held.</summary>
    public GameObject? model;

    /// <summary>Where shots leave the model, in the model's space.</summary>
    public Vector3 muzzleLocal;

    /// <summary>Shots are heard by enemies (the player's weapons); soldiers' own shots are not.</summary>
    public bool makesNoise = true;

    /// <summary>Every this many rounds one shows a tracer (0: none); the first round of a clip does.</summary>
    public int tracerEvery = 3;
    private int _rounds;

    public bool isReloading { get; private set; }
    public float reloadProgress { get; private set; }
    private float _nextShotTime;
    private float _reloadEnd;

    /// <summary>Raised after each trigger pull that fired (effects, sounds, HUD).</summary>
    public event Action<Weapon, ShotReport>? fired;

    /// <summary>Raised when a reload starts and when it ends.</summary>
    public event Action<Weapon, bool>? reloading;

    public bool isGrenade => data.kind == WeaponKind.Grenade;

    /// <summary>Ready to fire this frame: not reloading, rounds in the clip, the fire interval passed.</summary>
    public bool canFire => !isReloading && ammo > 0 && Time.time >= _nextShotTime && !isGrenade;

    /// <summary>Fills the clip and the spare rounds from the table (a new weapon as bought).</summary>
    public void FillAmmo()
    {
        ammo = isGrenade ? ammo : data.clipSize;
        reserveAmmo = data.reserve;
    }

    public Vector3 MuzzleWorld => model != null ? model.transform.TransformPoint(muzzleLocal) : transform.position;

    /// <summary>
    /// Fires one round (all pellets) from <paramref name="origin"/> along <paramref name="aim"/> with the weapon's
    /// spread widened by <paramref name="spreadScale"/>; hits go to the <see cref="IDamageable"/> under the hit collider.
    /// An empty clip starts a reload instead.
    /// </summary>
    public ShotReport Fire(Vector3 origin, Vector3 aim, GameObject? shooter, float spreadScale = 1f, int mask = ShooterLayers.ShotMask)
    {
        if (!canFire)
        {
            if (ammo <= 0 && !isReloading && !isGrenade) Reload();
            return default;
        }
        ammo--;
        _nextShotTime = Time.time + data.fireInterval;
        var tracer = tracerEvery > 0 && _rounds++ % tracerEvery == 0;
        var report = Hitscan.Fire(origin, aim, data, shooter, spreadScale, mask, MuzzleWorld, tracer);
        if (makesNoise) Noise.Emit(origin, 35f, shooter);
        fired?.Invoke(this, report);
        if (ammo <= 0 && reserveAmmo > 0) Reload();
        return report;
    }

    /// <summary>Starts a reload when the clip is not full and spare rounds are left.</summary>
    public bool Reload()
    {
        if (isReloading || isGrenade || ammo >= data.clipSize || reserveAmmo <= 0) return false;
        isReloading = true;
        reloadProgress = 0f;
        _reloadEnd = Time.time + data.reloadTime;
        reloading?.Invoke(this, true);
        return true;
    }

    /// <summary>Stops a reload without filling the clip (switching away).</summary>
    public void CancelReload()
    {
        if (!isReloading) return;
        isReloading = false;
        reloading?.Invoke(this, false);
    }

    protected override void Update()
    {
        if (!isReloading) return;
        reloadProgress = data.reloadTime > 0f ? MathUtil.Clamp01(1f - (_reloadEnd - Time.time) / data.reloadTime) : 1f;
        if (Time.time < _reloadEnd) return;
        var take = Math.Min(data.clipSize - ammo, reserveAmmo);
        ammo += take;
        reserveAmmo -= take;
        _rounds = 0;
        isReloading = false;
        reloadProgress = 1f;
        reloading?.Invoke(this, false);
    }

    public void OnRagdoll() => enabled = false;
}

/// <summary>Hitscan rounds: pellets spread in a cone, each a ray that hurts the first thing it meets.</summary>
public static class Hitscan
{
    private static readonly List<(IDamageable target, DamageInfo hit)> Pending = new();

    /// <summary>Raised for every pellet, hit or not; effects draw tracers and impacts from it.</summary>
    public static event PelletHandler? pellet;

    /// <param name="tracer">The round shows a tracer (one pellet of it).</param>
    public static ShotReport Fire(Vector3 origin, Vector3 aim, WeaponData data, GameObject? shooter, float spreadScale, int mask, Vector3 muzzle, bool tracer = false)
    {
        if (aim.LengthSquared() < 1e-8f) aim = -Vector3.UnitZ;
        aim = Vector3.Normalize(aim);
        var pellets = Math.Max(1, data.pellets);
        var hits = 0;
        var end = origin + aim * data.range;
        for (var i = 0; i < pellets; i++)
        {
            var dir = Spread(aim, data.spread * spreadScale);
            if (Physics.Raycast(origin, dir, out var hit, data.range, mask, ignore: shooter))
            {
                end = hit.point;
                pellet?.Invoke(new Pellet(muzzle, hit.point, hit, shooter, tracer && i == 0));
                var target = FindDamageable(hit.collider);
                if (target != null)
                {
                    hits++;
                    Pending.Add((target, new DamageInfo(data.damage, hit.point, dir, shooter, impulse: 1.5f + data.damage * 0.04f)));
                }
                else if (hit.rigidbody is { isKinematic: false } rb) rb.AddImpulse(dir * 0.5f, hit.point);
            }
            else pellet?.Invoke(new Pellet(muzzle, origin + dir * data.range, null, shooter, tracer && i == 0));
        }
        // Damage after all rays, so a pellet that kills never changes what the next pellet of the same shot meets.
        foreach (var (t, h) in Pending) t.TakeDamage(h);
        Pending.Clear();
        return new ShotReport(true, pellets, hits, muzzle, end);
    }

    public static IDamageable? FindDamageable(Collider c)
    {
        // An index loop: foreach over the read-only list boxes its enumerator on every hit.
        var list = c.gameObject.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is IDamageable d && list[i].isActiveAndEnabled) return d;
        return c.gameObject.GetComponentInParent<IDamageable>();
    }

    /// <summary>A direction within <paramref name="degrees"/> of <paramref name="aim"/>, denser towards the middle.</summary>
    public static Vector3 Spread(Vector3 aim, float degrees)
    {
        if (degrees <= 0f) return aim;
        var side = MathF.Abs(aim.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(aim, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, aim);
        var p = Rng.insideUnitCircle * MathF.Tan(degrees * MathUtil.Deg2Rad);
        return Vector3.Normalize(aim + side * p.X + up * p.Y);
    }

    internal static void Reset() => pellet = null;
}

/// <summary>
/// The ordered weapons of the object named "FPS Weapons": position 0 is the kit's sidearm, store weapon i
/// is position i + 1, position 12 is the grenade weapon. Holds one owned weapon at a time. Main thread only.
/// </summary>
public sealed class WeaponSet : Component
{
    public const string ObjectName = "FPS Weapons";

    /// <summary>The weapons in set order.</summary>
    public readonly List<Weapon> weapons = new();

    /// <summary>The weapon held on the first frame (the game sets it to its chosen weapon + 1).</summary>
    public int firstWeapon = 1;

    public int currentIndex { get; private set; } = -1;

    public Weapon? current => currentIndex >= 0 && currentIndex < weapons.Count ? weapons[currentIndex] : null;

    /// <summary>The weapon at position 12, whose ammunition is the grenades in play.</summary>
    public Weapon? grenadeWeapon => weapons.Count > WeaponTable.GrenadeIndex ? weapons[WeaponTable.GrenadeIndex] : null;

    /// <summary>Raised when another weapon is taken in hand.</summary>
    public event Action<WeaponSet, Weapon>? switched;

    /// <summary>Raised after a grenade left the hand (the HUD takes one from its stock).</summary>
    public event Action<Grenade>? grenadeThrown;

    /// <summary>The weapon at a set position, or null with a warning for a position outside the set.</summary>
    public Weapon? this[int index]
    {
        get
        {
            if (index >= 0 && index < weapons.Count) return weapons[index];
            Log.Warning($"WeaponSet: weapon index {index} is outside the set of {weapons.Count}; skipped.");
            return null;
        }
    }

    /// <summary>Marks a weapon owned (or not); an unknown index is skipped with a warning.</summary>
    public void SetOwned(int index, bool isOwned = true)
    {
        var w = this[index];
        if (w != null) w.owned = isOwned;
    }

    protected override void Start()
    {
        if (currentIndex >= 0) return;
        if (firstWeapon < 0 || firstWeapon >= weapons.Count)
        {
            Log.Warning($"WeaponSet: first weapon {firstWeapon} is outside the set of {weapons.Count}; taking the first owned weapon.");
            firstWeapon = 0;
        }
        if (!Select(firstWeapon)) SelectNext(1);
        foreach (var w in weapons)
            if (w.model != null) w.model.SetActive(w == current);
    }

    /// <summary>Takes the weapon at <paramref name="index"/> in hand when it is owned and not the grenade; false otherwise.</summary>
    public bool Select(int index)
    {
        if (index < 0 || index >= weapons.Count)
        {
            Log.Warning($"WeaponSet: weapon index {index} is outside the set of {weapons.Count}; skipped.");
            return false;
        }
        var w = weapons[index];
        if (!w.owned || w.isGrenade) return false;
        if (index == currentIndex) return true;
        current?.CancelReload();
        if (current?.model != null) current.model.SetActive(false);
        currentIndex = index;
        if (w.model != null) w.model.SetActive(true);
        switched?.Invoke(this, w);
        return true;
    }

    /// <summary>The next (+1) or previous (-1) owned gun, wrapping round.</summary>
    public bool SelectNext(int direction)
    {
        var n = weapons.Count;
        if (n == 0) return false;
        var start = currentIndex < 0 ? (direction > 0 ? -1 : 0) : currentIndex;
        for (var k = 1; k <= n; k++)
        {
            var i = ((start + k * Math.Sign(direction == 0 ? 1 : direction)) % n + n) % n;
            if (weapons[i].owned && !weapons[i].isGrenade) return Select(i);
        }
        return false;
    }

    /// <summary>The owned guns in set order; number key k picks the k-th of them.</summary>
    public bool SelectOwnedSlot(int slot)
    {
        var k = 0;
        for (var i = 0; i < weapons.Count; i++)
        {
            if (!weapons[i].owned || weapons[i].isGrenade) continue;
            if (++k == slot) return Select(i);
        }
        return false;
    }

    /// <summary>
    /// Throws one grenade from <paramref name="origin"/> along <paramref name="aim"/> when the grenade weapon
    /// has ammunition; returns the grenade, or null when there is none left.
    /// </summary>
    public Grenade? ThrowGrenade(Vector3 origin, Vector3 aim, GameObject? thrower)
    {
        var g = grenadeWeapon;
        if (g == null || g.ammo <= 0) return null;
        g.ammo--;
        var grenade = Grenade.Throw(origin, aim, g.data, thrower);
        grenadeThrown?.Invoke(grenade);
        return grenade;
    }

    /// <summary>The weapon set on the object named "FPS Weapons", or null.</summary>
    public static WeaponSet? Find() => GameObject.Find(ObjectName)?.GetComponent<WeaponSet>();
}

/// <summary>The camera's link to the player's weapons (the grenade shop reaches the weapon set through it).</summary>
public sealed class CameraControl : Component
{
    /// <summary>The weapon holder; the weapon set is on it or among its children.</summary>
    public GameObject? weaponObj;
}
