using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>What a round struck, for the look of its impact.</summary>
public enum ImpactSurface { Sand, Concrete, Metal, Wood, Flesh }

/// <summary>Tells surfaces apart by the limb or the material of what was hit.</summary>
public static class ImpactSurfaces
{
    public static ImpactSurface Of(Collider c)
    {
        if (c.GetComponent<BodyPart>() != null) return ImpactSurface.Flesh;
        var r = c.GetComponent<MeshRenderer>() ?? c.transform.parent?.gameObject.GetComponent<MeshRenderer>();
        var m = r?.material;
        return m?.texture switch
        {
            TextureKind.Sand => ImpactSurface.Sand,
            TextureKind.Metal => ImpactSurface.Metal,
            TextureKind.Crate => ImpactSurface.Wood,
            TextureKind.Concrete => ImpactSurface.Concrete,
            _ => m?.name == "Wood" ? ImpactSurface.Wood : ImpactSurface.Concrete,
        };
    }
}

/// <summary>
/// Scene-wide effects of the fight, from pools made once: tracers that fly from the muzzle to the hit, puffs by
/// surface (dust, grit, splinters, blood), sparks on metal, bullet marks on the level that fade, shell casings and
/// grenade blasts. Sprites turn to face the camera. Nothing is drawn closer to the eye than
/// <see cref="NearestToEye"/>: a hit on the player's own body makes no puff (the screen edge shows it), and an
/// effect that would come that close is hidden. Made on first use; main thread only; allocates nothing per frame
/// once its pools are warm.
/// </summary>
public sealed class ImpactEffects : Component
{
    /// <summary>No effect comes closer to the camera than this, in metres: far outside the near plane.</summary>
    public const float NearestToEye = 0.25f;

    /// <summary>A sprite is at most this wide per metre from the eye: about 30 degrees of the view.</summary>
    public const float MaxSpriteWidth = 0.5f;

    /// <summary>Bullet marks kept at once; the oldest goes first.</summary>
    public const int MaxMarks = 48;

    /// <summary>Seconds a bullet mark stays, its last third fading.</summary>
    public const float MarkLife = 12f;

    /// <summary>Metres a second a tracer flies.</summary>
    public const float TracerSpeed = 260f;

    private enum Kind : byte { Tracer, Puff, Spark, Mark, Casing, Flash }

    private struct Fx
    {
        public GameObject go;
        public Transform t;
        public MeshRenderer r;
        public Kind kind;
        public float born, life;
        public Vector3 pos, vel, dir;
        public float size0, size1, roll, floor, length;
        public Color color;
    }

    private GameObjectPool? _sprites, _streaks, _marks, _casings;
    private readonly List<Fx> _live = new(512);
    private Light? _blastLight;
    private float _blastUntil, _blastStart;
    private AudioSource? _boom;
    private Vector3 _eye;
    private bool _hasEye;

    // The effects' own random numbers: how a puff turns must never change what the fight's dice roll next.
    private readonly SeededRandom _dice = new(0x5EED);

    private float Range(float min, float max) => min + (max - min) * _dice.NextFloat();

    private Vector3 AnyDirection()
    {
        var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
        return v.LengthSquared() > 1e-4f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    public static ImpactEffects Ensure() =>
        GameObject.FindObjectOfType<ImpactEffects>() ?? new GameObject("ImpactEffects").AddComponent<ImpactEffects>();

    /// <summary>Effects on screen now (tests and benchmarks).</summary>
    public int liveCount => _live.Count;

    /// <summary>Objects the pools have made so far: stays put once the fight has warmed them (tests).</summary>
    public int made => (_sprites?.Made ?? 0) + (_streaks?.Made ?? 0) + (_marks?.Made ?? 0) + (_casings?.Made ?? 0);

    protected override void Awake()
    {
        // Every object has its own material: tint and fade change per use.
        _sprites = new GameObjectPool(() => Sprite("Puff", TextureKind.Smoke), prewarm: 128);
        _marks = new GameObjectPool(() => Sprite("Mark", TextureKind.Mark, lit: true), prewarm: MaxMarks);
        _streaks = new GameObjectPool(() => Primitive.Create(PrimitiveShape.Box, "Streak", gameObject, new Material(Color.white) { unlit = true }), prewarm: 64);
        _casings = new GameObjectPool(() =>
        {
            var go = Primitive.Create(PrimitiveShape.Box, "Casing", gameObject, new Material(new Color(0.78f, 0.6f, 0.26f)) { name = "Brass" });
            go.transform.localScale = new Vector3(0.007f, 0.007f, 0.02f);
            return go;
        }, prewarm: 16);
        var lightGo = new GameObject("BlastLight", gameObject);
        _blastLight = lightGo.AddComponent<Light>();
        _blastLight.type = LightType.Point;
        _blastLight.color = new Color(1f, 0.6f, 0.25f);
        _blastLight.range = 14f;
        _blastLight.intensity = 0f;
        _boom = gameObject.AddComponent<AudioSource>();
        _boom.clip = ShooterSounds.Explosion();
        _boom.spatial = true;
        Hitscan.pellet += OnPellet;
        Grenade.exploding += OnBlast;
    }

    protected override void OnDestroy()
    {
        Hitscan.pellet -= OnPellet;
        Grenade.exploding -= OnBlast;
    }

    private GameObject Sprite(string name, TextureKind texture, bool lit = false)
    {
        var go = Primitive.Create(PrimitiveShape.Plane, name, gameObject, new Material(new Color(1f, 1f, 1f, 0.99f), texture) { unlit = !lit });
        return go;
    }

    private void OnPellet(in Pellet p)
    {
        UpdateEye();
        if (p.tracer) Tracer(p.from, p.to);
        if (p.hit is not { } h) return;
        // The player's own body: the red edge of the screen answers that hit, never a cloud at the eye.
        if (h.collider.layer == ShooterLayers.Player || h.collider.GetComponent<FpsPlayer>() != null) return;
        var surface = ImpactSurfaces.Of(h.collider);
        var n = h.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(h.normal) : -Vector3.Normalize(p.to - p.from);
        var at = h.point + n * 0.02f;
        switch (surface)
        {
            case ImpactSurface.Flesh:
                Puff(at, n * 0.6f, 0.08f, 0.34f, 0.32f, new Color(0.62f, 0.05f, 0.04f, 0.95f));
                break;
            case ImpactSurface.Sand:
                Puff(at, n * 0.9f + Vector3.UnitY * 0.6f, 0.12f, 0.6f, 0.75f, new Color(0.95f, 0.86f, 0.66f, 0.85f));
                Puff(at, n * 0.4f + Vector3.UnitY * 1.2f, 0.06f, 0.3f, 0.45f, new Color(0.66f, 0.52f, 0.33f, 0.95f));
                break;
            case ImpactSurface.Metal:
                Flash(at, 0.16f, 0.06f, new Color(1f, 0.85f, 0.5f, 0.95f));
                for (var i = 0; i < 5; i++) Spark(at, n);
                Puff(at, n * 0.5f, 0.06f, 0.22f, 0.35f, new Color(0.45f, 0.45f, 0.45f, 0.6f));
                break;
            case ImpactSurface.Wood:
                Puff(at, n * 0.7f, 0.08f, 0.4f, 0.5f, new Color(0.8f, 0.66f, 0.45f, 0.85f));
                Puff(at, n * 1.2f, 0.05f, 0.2f, 0.35f, new Color(0.42f, 0.28f, 0.15f, 0.95f));
                break;
            default:
                // Dust lighter than the wall it came from, or it vanishes against it.
                Puff(at, n * 0.8f, 0.1f, 0.5f, 0.6f, new Color(0.9f, 0.89f, 0.85f, 0.9f));
                Puff(at, n * 1.4f, 0.05f, 0.22f, 0.35f, new Color(0.62f, 0.6f, 0.57f, 0.95f));
                break;
        }
        // Marks stay on the level only: a moving body or a loose prop would leave them hanging in the air.
        if (surface is not (ImpactSurface.Flesh or ImpactSurface.Sand) && h.rigidbody is null or { isKinematic: true } && h.collider.layer == ShooterLayers.World)
            Mark(h.point + n * 0.008f, n, surface == ImpactSurface.Metal ? 0.07f : 0.09f);
    }

    private void OnBlast(Vector3 at, float radius)
    {
        UpdateEye();
        Flash(at, radius * 0.9f, 0.3f, new Color(1f, 0.62f, 0.22f, 0.95f), grow: 0.4f);
        for (var i = 0; i < 6; i++)
        {
            var d = AnyDirection();
            d.Y = MathF.Abs(d.Y) * 0.8f + 0.2f;
            Puff(at + d * 0.4f, d * 1.6f, 0.6f, radius * 0.45f, 1.6f, new Color(0.3f, 0.28f, 0.25f, 0.75f));
        }
        for (var i = 0; i < 10; i++) Spark(at, Vector3.UnitY, speed: 9f);
        if (_blastLight != null)
        {
            _blastLight.transform.position = at + Vector3.UnitY * 0.5f;
            _blastLight.intensity = 3f;
            _blastStart = Time.time;
            _blastUntil = Time.time + 0.5f;
        }
        if (_boom != null)
        {
            _boom.transform.position = at;
            _boom.Play();
        }
    }

    /// <summary>A shell casing thrown from <paramref name="at"/>; it falls, bounces once on the ground below and goes.</summary>
    public void Casing(Vector3 at, Vector3 velocity)
    {
        UpdateEye();
        var floor = Physics.Raycast(at, -Vector3.UnitY, out var ground, 3f, ShooterLayers.SolidMask) ? ground.point.Y + 0.006f : float.NegativeInfinity;
        Add(_casings!, Kind.Casing, at, velocity, 0.9f, 1f, 1f, Color.white, floor: floor);
    }

    // Far off, puffs and flashes are drawn larger, so a hit across the yard still shows.
    private float Reach(Vector3 at) => _hasEye ? 1f + Vector3.Distance(at, _eye) / 25f : 1f;

    private void Puff(Vector3 at, Vector3 vel, float size0, float size1, float life, Color color)
    {
        var k = Reach(at);
        Add(_sprites!, Kind.Puff, at, vel * k, life, size0 * k, size1 * k, color, TextureKind.Smoke);
    }

    private void Flash(Vector3 at, float size, float life, Color color, float grow = 1f)
    {
        var k = Reach(at);
        Add(_sprites!, Kind.Flash, at, Vector3.Zero, life, size * grow * k, size * k, color, TextureKind.Flash);
    }

    private void Spark(Vector3 at, Vector3 normal, float speed = 5f)
    {
        var d = Vector3.Normalize(normal + AnyDirection() * 0.8f);
        Add(_streaks!, Kind.Spark, at, d * speed * Range(0.6f, 1.3f), Range(0.15f, 0.3f), 0.012f, 0.012f, new Color(1f, 0.8f, 0.35f, 0.95f));
    }

    private void Tracer(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 0.5f) return;
        Add(_streaks!, Kind.Tracer, from, d / len, len / TracerSpeed + 0.02f, 0.016f, 0.016f, new Color(1f, 0.88f, 0.55f, 0.9f), length: len);
    }

    // The marks' pool holds MaxMarks: a new one takes the place of the oldest.
    private void Mark(Vector3 at, Vector3 normal, float size) =>
        Add(_marks!, Kind.Mark, at, normal, MarkLife, size, size, new Color(1f, 1f, 1f, 0.95f));

    private void Add(GameObjectPool pool, Kind kind, Vector3 at, Vector3 vel, float life, float size0, float size1, Color color,
        TextureKind texture = TextureKind.None, float floor = float.NegativeInfinity, float length = 0f)
    {
        // A full list or an empty pool gives up its oldest effect: nothing is made once the fight is on.
        if (_live.Count == _live.Capacity) Remove(0);
        if (pool.FreeCount == 0) RemoveOldest(pool);
        var go = pool.Get();
        var r = go.GetComponent<MeshRenderer>()!;
        if (texture != TextureKind.None) r.material!.texture = texture;
        var fx = new Fx
        {
            go = go, t = go.transform, r = r, kind = kind, born = Time.time, life = life, pos = at, vel = vel, dir = vel,
            size0 = size0, size1 = size1, roll = Range(0f, MathF.PI * 2f), floor = floor, length = length, color = color,
        };
        if (!Place(ref fx, 0f, 0f)) r.enabled = false;
        _live.Add(fx);
    }

    private GameObjectPool PoolOf(Kind kind) => kind switch
    {
        Kind.Tracer or Kind.Spark => _streaks!,
        Kind.Mark => _marks!,
        Kind.Casing => _casings!,
        _ => _sprites!,
    };

    private void Remove(int index)
    {
        var fx = _live[index];
        _live.RemoveAt(index);
        PoolOf(fx.kind).Release(fx.go);
    }

    private void RemoveOldest(GameObjectPool pool)
    {
        for (var i = 0; i < _live.Count; i++)
            if (PoolOf(_live[i].kind) == pool)
            {
                Remove(i);
                return;
            }
    }

    private void UpdateEye()
    {
        var cam = Camera.main;
        _hasEye = cam != null;
        if (cam != null) _eye = cam.transform.position;
    }

    protected override void LateUpdate()
    {
        UpdateEye();
        var now = Time.time;
        var dt = Time.deltaTime;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var fx = _live[i];
            var age = now - fx.born;
            if (age >= fx.life || !fx.go.IsAlive())
            {
                Remove(i);
                continue;
            }
            var shown = Place(ref fx, age / fx.life, dt);
            if (fx.r.enabled != shown) fx.r.enabled = shown;
            _live[i] = fx;
        }
        if (_blastLight != null && _blastLight.intensity > 0f)
            _blastLight.intensity = now >= _blastUntil ? 0f : 3f * (1f - (now - _blastStart) / (_blastUntil - _blastStart));
    }

    /// <summary>Moves and shapes one effect at <paramref name="k"/> (0 to 1) of its life; false when it must not be drawn now.</summary>
    private bool Place(ref Fx fx, float k, float dt)
    {
        var t = fx.t;
        var m = fx.r.material!;
        switch (fx.kind)
        {
            case Kind.Tracer:
            {
                // A short streak whose head runs from the muzzle to the hit.
                var head = MathF.Min(fx.length, (Time.time - fx.born) * TracerSpeed + 1.5f);
                var tail = MathF.Max(0f, head - 3f);
                var a = fx.pos + fx.dir * tail;
                var b = fx.pos + fx.dir * head;
                if (!ClearOfEye(ref a, ref b)) return false;
                Streak(t, a, b, fx.size0);
                m.color = fx.color;
                return true;
            }
            case Kind.Spark:
            {
                fx.vel.Y -= 9.8f * dt;
                fx.pos += fx.vel * dt;
                var a = fx.pos - fx.vel * 0.02f;
                var b = fx.pos;
                if (!ClearOfEye(ref a, ref b)) return false;
                Streak(t, a, b, fx.size0);
                m.color = fx.color.WithAlpha(fx.color.a * (1f - k));
                return true;
            }
            case Kind.Casing:
            {
                fx.vel.Y -= 9.8f * dt;
                fx.pos += fx.vel * dt;
                if (fx.pos.Y < fx.floor)
                {
                    fx.pos.Y = fx.floor;
                    fx.vel = new Vector3(fx.vel.X * 0.4f, MathF.Abs(fx.vel.Y) * 0.3f, fx.vel.Z * 0.4f);
                }
                fx.roll += dt * 14f;
                t.position = fx.pos;
                t.rotation = Quaternion.CreateFromYawPitchRoll(fx.roll, fx.roll * 0.7f, 0f);
                return !_hasEye || Vector3.Distance(fx.pos, _eye) > NearestToEye;
            }
            case Kind.Mark:
            {
                t.position = fx.pos;
                t.rotation = FaceAlong(fx.dir, fx.roll);
                t.localScale = new Vector3(fx.size0 / 10f, 1f, fx.size0 / 10f);
                var fade = MathUtil.Clamp01((1f - k) * 3f);
                m.color = fx.color.WithAlpha(MathF.Min(0.99f, fx.color.a * fade));
                return true;
            }
            default:
            {
                // Puffs drift, slow down and rise a little; flashes stand still. Both swell and fade.
                if (fx.kind == Kind.Puff)
                {
                    fx.pos += fx.vel * dt;
                    fx.vel = fx.vel * MathF.Max(0f, 1f - 3f * dt) + Vector3.UnitY * (0.25f * dt);
                }
                var grow = 1f - (1f - k) * (1f - k);
                var size = fx.size0 + (fx.size1 - fx.size0) * grow;
                if (_hasEye)
                {
                    // A sprite turns its face to the eye, so its centre is its nearest point. Close up it is drawn
                    // smaller, so no puff ever fills the view.
                    var d = Vector3.Distance(fx.pos, _eye);
                    if (d < NearestToEye) return false;
                    size = MathF.Min(size, d * MaxSpriteWidth);
                    t.rotation = FaceAlong((_eye - fx.pos) / d, fx.roll);
                }
                t.position = fx.pos;
                t.localScale = new Vector3(size / 10f, 1f, size / 10f);
                var alpha = fx.kind == Kind.Flash ? 1f - k * k : (1f - k) * MathUtil.Clamp01(k * 8f + 0.3f);
                m.color = fx.color.WithAlpha(MathF.Min(0.99f, fx.color.a * alpha));
                return true;
            }
        }
    }

    /// <summary>
    /// Shortens a segment so it keeps <see cref="NearestToEye"/> away from the camera: a round coming at the player
    /// ends before it reaches the eye. False when nothing of it is left to draw.
    /// </summary>
    private bool ClearOfEye(ref Vector3 a, ref Vector3 b)
    {
        if (!_hasEye) return true;
        var seg = b - a;
        var len2 = seg.LengthSquared();
        if (len2 < 1e-8f) return Vector3.Distance(a, _eye) > NearestToEye;
        var s = Math.Clamp(Vector3.Dot(_eye - a, seg) / len2, 0f, 1f);
        var margin = NearestToEye + 0.05f;
        if (Vector3.Distance(a + seg * s, _eye) > margin) return true;
        var len = MathF.Sqrt(len2);
        // Keep the part before the eye, ending a little short of it.
        var cut = s - margin * 2f / len;
        if (cut <= 0.02f) return false;
        b = a + seg * cut;
        return Vector3.Distance(b, _eye) > margin;
    }

    private static void Streak(Transform t, Vector3 a, Vector3 b, float width)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-4f) { t.localScale = Vector3.Zero; return; }
        t.position = a + d * 0.5f;
        t.rotation = MathUtil.LookRotation(d / len, MathF.Abs(d.Y) < len * 0.99f ? Vector3.UnitY : Vector3.UnitX);
        t.localScale = new Vector3(width, width, len);
    }

    /// <summary>A rotation that turns a plane's face (+Y) to <paramref name="normal"/>, turned by <paramref name="roll"/> about it.</summary>
    public static Quaternion FaceAlong(Vector3 normal, float roll)
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, roll);
        var dot = Vector3.Dot(Vector3.UnitY, normal);
        if (dot > 0.9999f) return spin;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * spin;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot)) * spin;
    }
}
