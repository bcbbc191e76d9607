/*
 * Shows and sounds each shot through two components joined by events. ShotEffects sits on one
 * weapon and answers its fired and reloading events with sound, flash and light, which its Update
 * turns off again. ImpactEffects serves the whole scene: it listens to the static Hitscan.pellet
 * and Grenade.exploding events, takes objects from its pools, and keeps them in one list until its
 * Update has animated them and handed them back. ShotEffects.Start calls Ensure, so the scene-wide
 * part exists once a weapon's effects have started. Both components unsubscribe when destroyed.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// What a shot looks and sounds like: the weapon's sound and a muzzle flash with a short light on the weapon,
/// and, scene-wide, tracers, impact puffs and blasts from pooled objects. Main thread only.
/// </summary>
public sealed class ShotEffects : Component
{
    public Weapon? weapon;
    public AudioSource? shotSound;
    public AudioSource? reloadSound;
    private MeshRenderer? _flash;
    private Light? _light;
    /// <summary>
    /// Time at which the flash goes out. Each shot moves it forward, so shots less than 0.05 s
    /// apart keep the flash lit without a gap.
    /// </summary>
    private float _flashUntil;

    /// <summary>Gives a weapon its sound and muzzle flash; <paramref name="spatial"/> sounds fade and pan with distance.</summary>
    public static ShotEffects Attach(Weapon weapon, AudioClip clip, bool spatial = false)
    {
        // The weapon is set as the component is added, since Start gives up without one.
        var fx = weapon.gameObject.AddComponent(new ShotEffects { weapon = weapon });
        fx.shotSound = weapon.gameObject.AddComponent<AudioSource>();
        fx.shotSound.clip = clip;
        fx.shotSound.volume = spatial ? 0.9f : 0.55f;
        fx.shotSound.spatial = spatial;
        // The reload sound has an AudioSource on a child object, so it keeps its own clip and
        // volume beside the shot's.
        var reload = new GameObject("ReloadSound", weapon.gameObject);
        fx.reloadSound = reload.AddComponent<AudioSource>();
        fx.reloadSound.clip = ShooterSounds.Reload();
        fx.reloadSound.volume = 0.5f;
        fx.reloadSound.spatial = spatial;
        return fx;
    }

    /// <summary>
    /// Reads the weapon's model and muzzle position once, so both must be set before Start runs;
    /// changing them later does not move the flash.
    /// </summary>
    protected override void Start()
    {
        if (weapon == null) return;
        weapon.fired += OnFired;
        weapon.reloading += OnReload;
        // Hanging the flash on the model hides it along with a gun that is put away. A weapon
        // without a model carries it itself.
        var parent = weapon.model ?? weapon.gameObject;
        var flash = Primitive.Create(PrimitiveShape.Sphere, "MuzzleFlash", parent, new Material(new Color(1f, 0.82f, 0.4f)) { unlit = true });
        flash.transform.localPosition = weapon.muzzleLocal;
        flash.transform.localScale = new Vector3(0.07f, 0.07f, 0.16f);
        // Switched on and off by its renderer, not its object: activation walks the hierarchy every shot.
        _flash = flash.GetComponent<MeshRenderer>();
        _flash!.enabled = false;
        var lightGo = new GameObject("MuzzleLight", parent);
        lightGo.transform.localPosition = weapon.muzzleLocal;
        _light = lightGo.AddComponent<Light>();
        _light.type = LightType.Point;
        _light.color = new Color(1f, 0.75f, 0.4f);
        _light.range = 6f;
        _light.intensity = 0f;
        ImpactEffects.Ensure();
    }

    protected override void OnDestroy()
    {
        if (weapon == null) return;
        // Removing a handler that was never added does nothing, so this also holds when the
        // component goes before Start has run.
        weapon.fired -= OnFired;
        weapon.reloading -= OnReload;
    }

    private void OnFired(Weapon w, ShotReport r)
    {
        shotSound?.Play();
        _flashUntil = Time.time + 0.05f;
        if (_flash != null)
        {
            _flash.enabled = true;
            _flash.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(0f, MathF.PI));
        }
        if (_light != null) _light.intensity = 2.2f;
    }

    private void OnReload(Weapon w, bool started)
    {
        // The event carries a flag, and only a reload that starts makes a sound.
        if (started) reloadSound?.Play();
    }

    protected override void Update()
    {
        if (Time.time < _flashUntil) return;
        // Both are tested before being written, so an idle weapon changes nothing on later frames.
        if (_flash != null && _flash.enabled) _flash.enabled = false;
        if (_light != null && _light.intensity > 0f) _light.intensity = 0f;
    }
}

/// <summary>Scene-wide tracers, impact puffs and blasts, drawn from pools. Made on first use; main thread only.</summary>
public sealed class ImpactEffects : Component
{
    private GameObjectPool? _tracers, _puffs, _blasts;
    /// <summary>
    /// The end is a point in time and life the full duration, both in seconds. Kind 0 is a tracer
    /// with its two ends, kind 1 a puff with hit point and normal, kind 2 a blast with its centre
    /// and its radius in every component of the last vector.
    /// </summary>
    private readonly List<(GameObject go, float end, float life, int kind, Vector3 from, Vector3 to)> _live = new();
    private AudioSource? _boom;

    /// <summary>
    /// Looks for an existing component first, so many weapons share one set of pools and each
    /// pellet is drawn once.
    /// </summary>
    public static ImpactEffects Ensure() =>
        GameObject.FindObjectOfType<ImpactEffects>() ?? new GameObject("ImpactEffects").AddComponent<ImpactEffects>();

    /// <summary>Effects on screen now (tests and benchmarks).</summary>
    public int liveCount => _live.Count;

    protected override void Awake()
    {
        var tracerMat = new Material(new Color(1f, 0.9f, 0.6f, 0.75f)) { unlit = true };
        var puffMat = new Material(new Color(0.72f, 0.68f, 0.6f, 0.8f));
        var blastMat = new Material(new Color(1f, 0.62f, 0.2f, 0.85f)) { unlit = true };
        // Tracers can share a material because their colour is never changed after this.
        _tracers = new GameObjectPool(() => Primitive.Create(PrimitiveShape.Box, "Tracer", gameObject, tracerMat), prewarm: 48);
        // Each puff has its own material: dust and blood puffs are tinted apart.
        _puffs = new GameObjectPool(() => Primitive.Create(PrimitiveShape.Sphere, "Puff", gameObject, new Material(puffMat.color)), prewarm: 48);
        _blasts = new GameObjectPool(() =>
        {
            var go = Primitive.Create(PrimitiveShape.Sphere, "Blast", gameObject, blastMat);
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.6f, 0.25f);
            l.range = 14f;
            return go;
        }, prewarm: 1);
        _boom = gameObject.AddComponent<AudioSource>();
        _boom.clip = ShooterSounds.Explosion();
        _boom.spatial = true;
        // These events are static and outlive the scene, so OnDestroy must take the handlers off;
        // otherwise they would go on calling a destroyed component.
        Hitscan.pellet += OnPellet;
        Grenade.exploding += OnBlast;
    }

    protected override void OnDestroy()
    {
        Hitscan.pellet -= OnPellet;
        Grenade.exploding -= OnBlast;
    }

    private void OnPellet(Vector3 from, Vector3 to, RaycastHit? hit)
    {
        var t = _tracers!.Get();
        _live.Add((t, Time.time + 0.06f, 0.06f, 0, from, to));
        Place(t, from, to, 1f);
        // A pellet that hit nothing leaves just its tracer.
        if (hit is not { } h) return;
        var p = _puffs!.Get();
        // Lifted 3 cm along the normal, so the puff is not centred in the surface it marks.
        p.transform.position = h.point + h.normal * 0.03f;
        p.transform.localScale = new Vector3(0.08f);
        // Limbs carry BodyPart on the same object as their collider, so looking at the collider
        // alone is enough.
        var flesh = h.collider.GetComponent<BodyPart>() != null;
        // Set on every hit, because a puff from the pool still has the tint of its last use.
        p.GetComponent<MeshRenderer>()!.material!.color = flesh ? new Color(0.55f, 0.05f, 0.04f, 0.9f) : new Color(0.72f, 0.68f, 0.6f, 0.8f);
        _live.Add((p, Time.time + 0.35f, 0.35f, 1, h.point, h.normal));
    }

    private void OnBlast(Vector3 at, float radius)
    {
        var b = _blasts!.Get();
        b.transform.position = at;
        // Starts small again: a reused blast still has the size at which it ended.
        b.transform.localScale = new Vector3(0.5f);
        _live.Add((b, Time.time + 0.5f, 0.5f, 2, at, new Vector3(radius)));
        if (_boom != null)
        {
            // One source serves all blasts and is moved to the latest before it plays.
            _boom.transform.position = at;
            _boom.Play();
        }
    }

    private static void Place(GameObject tracer, Vector3 from, Vector3 to, float k)
    {
        // A round coming at the camera ends a little before it: a tracer drawn through the eye fills the view.
        if (Camera.main is { } cam)
        {
            var eye = cam.transform.position;
            var seg = to - from;
            var len2 = seg.LengthSquared();
            // Skips segments of no length and shots that start within 2 m of the camera, such as
            // the player's own.
            if (len2 > 1e-6f && Vector3.DistanceSquared(from, eye) > 4f)
            {
                // Fraction along the path of the point nearest the eye, held between the two ends.
                var t = Math.Clamp(Vector3.Dot(eye - from, seg) / len2, 0f, 1f);
                // If that point is within 2 m of the eye (4 is the square), the tracer stops 2 m
                // before it. A round from 20 m out that ends 5 m behind the eye has t = 20 / 25 =
                // 0.8; taking off 2 / 25 leaves 0.72, so it is drawn for 18 m.
                if (Vector3.DistanceSquared(from + seg * t, eye) < 4f)
                    to = from + seg * MathF.Max(0f, t - 2f / MathF.Sqrt(len2));
            }
        }
        var d = to - from;
        var len = d.Length();
        // Too short to have a usable direction, and the division by the length below needs it
        // above zero.
        if (len < 0.01f) return;
        var mid = from + d * 0.5f;
        tracer.transform.position = mid;
        tracer.transform.rotation = MathUtil.LookRotation(d / len, Vector3.UnitY);
        // Centred at 90 % of the length, so a 20 m path shows 18 m with a 1 m gap at either end.
        tracer.transform.localScale = new Vector3(0.012f * k, 0.012f * k, len * 0.9f);
    }

    protected override void Update()
    {
        var now = Time.time;
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // one after each removal.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var (go, end, life, kind, a, b) = _live[i];
            // Share of life remaining, from 1 when new to 0 at the end. Dividing by life lets
            // effects of different lengths use the same formulas.
            var left = (end - now) / life;
            if (left <= 0f || !go.IsAlive())
            {
                var pool = kind == 0 ? _tracers : kind == 1 ? _puffs : _blasts;
                pool!.Release(go);
                _live.RemoveAt(i);
                continue;
            }
            // Grows from 0.08 towards 0.38; halfway through it measures 0.23. Tracers have no
            // branch, as they stay as placed.
            if (kind == 1) go.transform.localScale = new Vector3(0.08f + (1f - left) * 0.3f);
            else if (kind == 2)
            {
                // The radius travels in b. For a radius of 6 the scale is 3.2 at half-life and
                // nears 5.9 at the end, while light and opacity fall to zero.
                go.transform.localScale = new Vector3(0.5f + (1f - left) * b.X * 0.9f);
                var l = go.GetComponent<Light>();
                if (l != null) l.intensity = 3f * left;
                var m = go.GetComponent<MeshRenderer>()!.material!;
                m.color = m.color.WithAlpha(0.85f * left);
            }
        }
    }
}
