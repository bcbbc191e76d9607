using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// What a shot looks and sounds like at the weapon: its sound, a muzzle flash (a star of light facing the camera
/// at the barrel, with a point light for a few hundredths of a second) and, for the player's guns, a shell
/// casing thrown to the right. Tracers and impacts are the scene's <see cref="ImpactEffects"/>. Main thread only.
/// </summary>
public sealed class ShotEffects : Component
{
    public Weapon? weapon;
    public AudioSource? shotSound;
    /// <summary>The duller shot heard beyond <see cref="NearShot"/> metres (spatial weapons only).</summary>
    public AudioSource? distantShotSound;
    public AudioSource? reloadSound;

    /// <summary>Width of the flash in metres.</summary>
    public float flashSize = 0.34f;

    /// <summary>The gun throws out shell casings (the player's guns: a soldier's would never be seen).</summary>
    public bool casings;

    /// <summary>Seconds the flash and its light last.</summary>
    public const float FlashTime = 0.05f;

    /// <summary>Within this distance of the listener a soldier's shot cracks; beyond it, it booms duller.</summary>
    public const float NearShot = 18f;

    private MeshRenderer? _flash;
    private Light? _light;
    private float _flashUntil;
    private float _roll;
    private ImpactEffects? _impacts;

    /// <summary>Gives a weapon its sound and muzzle flash; <paramref name="spatial"/> sounds fade and pan with distance (soldiers).</summary>
    public static ShotEffects Attach(Weapon weapon, AudioClip clip, bool spatial = false)
    {
        var fx = weapon.gameObject.AddComponent(new ShotEffects { weapon = weapon, casings = !spatial, flashSize = spatial ? 0.45f : 0.34f });
        fx.shotSound = weapon.gameObject.AddComponent<AudioSource>();
        fx.shotSound.clip = clip;
        fx.shotSound.volume = spatial ? 0.55f : 0.5f;
        fx.shotSound.spatial = spatial;
        if (spatial)
        {
            // Full and sharp close by; past the near range the far take carries it much further.
            fx.shotSound.minDistance = 4f;
            fx.shotSound.maxDistance = 70f;
            fx.distantShotSound = weapon.gameObject.AddComponent<AudioSource>();
            fx.distantShotSound.clip = ShooterSounds.DistantShot(weapon.data);
            fx.distantShotSound.spatial = true;
            fx.distantShotSound.minDistance = 8f;
            fx.distantShotSound.maxDistance = 160f;
            fx.distantShotSound.volume = 0.9f;
        }
        var reload = new GameObject("ReloadSound", weapon.gameObject);
        fx.reloadSound = reload.AddComponent<AudioSource>();
        fx.reloadSound.clip = ShooterSounds.Reload();
        fx.reloadSound.volume = 0.5f;
        fx.reloadSound.spatial = spatial;
        return fx;
    }

    protected override void Start()
    {
        if (weapon == null) return;
        weapon.fired += OnFired;
        weapon.reloading += OnReload;
        var parent = weapon.model ?? weapon.gameObject;
        var flash = Primitive.Create(PrimitiveShape.Plane, "MuzzleFlash", parent,
            new Material(new Color(1f, 0.86f, 0.5f, 0.98f), TextureKind.Flash) { unlit = true });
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
        _impacts = ImpactEffects.Ensure();
        ImpactSounds.Ensure();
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
        if (distantShotSound != null && Camera.main is { } ear && Vector3.DistanceSquared(ear.transform.position, transform.position) > NearShot * NearShot)
            distantShotSound.Play();
        else shotSound?.Play();
        _flashUntil = Time.time + FlashTime;
        // A different turn of the star every shot; from the shot count, not the fight's dice.
        _roll = (_roll + 2.4f) % (MathF.PI * 2f);
        if (_flash != null)
        {
            _flash.enabled = true;
            PlaceFlash();
        }
        // A soldier's light is softer: it stands right beside its own body.
        if (_light != null) _light.intensity = casings ? 1.6f : 1.1f;
        if (casings && _impacts != null && w.model != null)
        {
            var m = w.model.transform;
            var port = m.TransformPoint(new Vector3(0.03f, 0.04f, -0.06f));
            _impacts.Casing(port, m.right * 1.4f + m.up * 1.2f - m.forward * 0.4f);
        }
    }

    private void OnReload(Weapon w, bool started)
    {
        // The event carries a flag, and only a reload that starts makes a sound.
        if (started) reloadSound?.Play();
    }

    /// <summary>The flash just ahead of the barrel, its face to the camera.</summary>
    private void PlaceFlash()
    {
        if (_flash == null || weapon == null) return;
        var t = _flash.transform;
        var model = weapon.model != null ? weapon.model.transform : weapon.transform;
        var at = model.TransformPoint(weapon.muzzleLocal + new Vector3(0f, 0f, -0.03f));
        t.position = at;
        var cam = Camera.main;
        var toEye = cam != null ? cam.transform.position - at : model.forward * -1f;
        var face = toEye.LengthSquared() > 1e-6f ? Vector3.Normalize(toEye) : Vector3.UnitY;
        t.rotation = ImpactEffects.FaceAlong(face, _roll);
        var m = model.WorldMatrix;
        var parentScale = MathF.Max(1e-3f, new Vector3(m.M11, m.M12, m.M13).Length());
        // A little larger or smaller each shot, from the same turn.
        var size = flashSize * (0.85f + 0.3f * MathF.Abs(MathF.Sin(_roll * 3f)));
        // Held close to the eye it stays a flash at the barrel, not a burst over the view.
        if (cam != null) size = MathF.Min(size, toEye.Length() * ImpactEffects.MaxSpriteWidth);
        t.localScale = new Vector3(size / 10f / parentScale, 1f, size / 10f / parentScale);
    }

    protected override void LateUpdate()
    {
        if (Time.time < _flashUntil)
        {
            // The gun moves while the flash shows: keep it on the barrel.
            PlaceFlash();
            return;
        }
        if (_flash != null && _flash.enabled) _flash.enabled = false;
        if (_light != null && _light.intensity > 0f) _light.intensity = 0f;
    }
}
