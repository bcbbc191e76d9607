using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>
/// A thrown grenade: a small ball that bounces and rolls, then explodes when its fuse runs out. The blast
/// hurts every character and the player within the radius, less with distance, unless level geometry
/// stands between; it shakes the camera, lights the area for a moment and is heard by enemies.
/// </summary>
public sealed class Grenade : Component
{
    public float damage = 160f;
    public float radius = 6f;
    public float fuse = 2.8f;
    public GameObject? thrower;
    public bool exploded { get; private set; }
    private float _explodeAt;
    // Thrown from just before the eye: drawn only once it is out of the hand's reach, where it filled the view.
    private List<MeshRenderer>? _unseen;
    private float _seenFrom;
    private const float UnseenSeconds = 0.08f;
    private static readonly Collider[] Found = new Collider[128];
    private static readonly List<IDamageable> Hurt = new();

    /// <summary>Raised when any grenade explodes, with its position and radius (effects, sounds, shake).</summary>
    public static event Action<Vector3, float>? exploding;

    public static Grenade Throw(Vector3 origin, Vector3 aim, WeaponData data, GameObject? thrower)
    {
        var go = WeaponModels.Build("grenade", "Grenade");
        go.transform.position = origin;
        var col = go.AddComponent<SphereCollider>();
        col.radius = 0.07f;
        col.layer = ShooterLayers.Debris;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.4f;
        rb.bounciness = 0.35f;
        rb.friction = 0.8f;
        rb.drag = 0.004f;
        var dir = aim.LengthSquared() > 1e-6f ? Vector3.Normalize(aim) : -Vector3.UnitZ;
        // Thrown a little upwards, so the arc carries it over low cover.
        rb.velocity = Vector3.Normalize(dir + new Vector3(0f, 0.25f, 0f)) * (data.throwSpeed > 0f ? data.throwSpeed : 14f);
        rb.angularVelocity = new Vector3(6f, 0f, 2f);
        var g = go.AddComponent<Grenade>();
        g.damage = data.damage > 0f ? data.damage : g.damage;
        g.radius = data.radius > 0f ? data.radius : g.radius;
        g.fuse = data.fuse > 0f ? data.fuse : g.fuse;
        g.thrower = thrower;
        g._unseen = go.GetComponentsInChildren<MeshRenderer>();
        foreach (var r in g._unseen) r.enabled = false;
        g._seenFrom = Time.time + UnseenSeconds;
        return g;
    }

    protected override void Start() => _explodeAt = Time.time + fuse;

    protected override void Update()
    {
        if (_unseen != null && Time.time >= _seenFrom)
        {
            for (var i = 0; i < _unseen.Count; i++) _unseen[i].enabled = true;
            _unseen = null;
        }
        if (!exploded && Time.time >= _explodeAt) Explode();
    }

    /// <summary>Explodes now (also used by tests and chain reactions).</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var center = transform.position + new Vector3(0f, 0.1f, 0f);
        var n = Physics.OverlapSphere(center, radius, Found, ShooterLayers.ShotMask);
        Hurt.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = Found[i];
            Found[i] = null!;
            if (c.gameObject == gameObject) continue;
            var target = Hitscan.FindDamageable(c);
            if (target == null) continue;
            var owner = target is BodyPart bp ? (object?)bp.character : target;
            var key = owner as IDamageable ?? target;
            if (Hurt.Contains(key)) continue;
            var point = c.transform.position;
            var d = Vector3.Distance(center, point);
            if (d > radius) continue;
            // Level geometry between the blast and the target shields it.
            if (Physics.Linecast(center, point, out _, ShooterLayers.SolidMask)) continue;
            Hurt.Add(key);
            var falloff = 1f - MathUtil.Clamp01(d / radius);
            var amount = damage * (0.25f + 0.75f * falloff);
            var dir = d > 0.01f ? (point - center) / d : Vector3.UnitY;
            key.TakeDamage(new DamageInfo(amount, point, dir + Vector3.UnitY * 0.6f, thrower, impulse: 4f + 10f * falloff, explosion: true));
        }
        Hurt.Clear();
        Noise.Emit(center, 60f, thrower);
        exploding?.Invoke(center, radius);
        GameObject.Destroy(gameObject);
    }

    internal static void Reset() => exploding = null;
}
