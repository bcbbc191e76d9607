using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>
/// First-person control of the player: mouse-look (yaw on the player, pitch on the camera rig), walking,
/// sprinting, crouching and jumping through the <see cref="CharacterMover"/>, and the weapon actions, all read
/// from one <see cref="IPlayerInputSource"/> per frame. Captures the pointer while it runs. Main thread only.
/// </summary>
public sealed class FpsController : Component, IPlayerDeathAware
{
    public IPlayerInputSource input = new PlayerControls();

    public float walkSpeed = 4.6f;
    public float sprintSpeed = 7.4f;
    public float crouchSpeed = 2.3f;
    public float jumpSpeed = 6.2f;
    public float gravity = 19f;
    public float standHeight = 1.8f;
    public float crouchHeight = 1f;
    public float eyeBelowTop = 0.16f;

    /// <summary>The pitch pivot; the camera sits under it.</summary>
    public Transform? cameraRig;
    public Camera? view;
    public WeaponSet? weapons;

    /// <summary>
    /// The heading in degrees, as the body's rotation about the up axis: positive turns LEFT (counter-clockwise seen
    /// from above), so a look to the right lowers it. Read it as a heading, never add a look to it.
    /// </summary>
    public float yaw { get; private set; }
    /// <summary>Degrees above the horizon (positive looks up), -85 to 85.</summary>
    public float pitch { get; private set; }
    public bool isCrouching { get; private set; }
    public bool isSprinting { get; private set; }

    /// <summary>The actions read this frame (for the HUD and tests).</summary>
    public PlayerActions actions { get; private set; }

    /// <summary>The medikit key was pressed (the game's HUD decides whether one is in stock).</summary>
    public event Action? medikitRequested;

    /// <summary>The pause key was pressed.</summary>
    public event Action? pauseRequested;

    /// <summary>The auto-fire switch was flipped from the keyboard; the new value is in <see cref="ShooterSettings.autoFire"/>.</summary>
    public event Action<bool>? autoFireToggled;

    private CharacterMover? _mover;
    private CapsuleCollider? _body;
    private FpsPlayer? _player;
    private float _eyeHeight;
    private Vector3 _velocity;
    private float _recoil;
    private float _shake;
    private bool _dead;
    private float _autoNext;
    private float _lookSettle = 0.2f;

    protected override void Awake()
    {
        _mover = GetComponent<CharacterMover>();
        _body = GetComponent<CapsuleCollider>();
        _player = GetComponent<FpsPlayer>();
        SetCrouch(false);
        _eyeHeight = standHeight - eyeBelowTop;
        yaw = transform.localEulerAngles.Y;
        Grenade.exploding += OnExplosion;
    }

    protected override void OnDestroy() => Grenade.exploding -= OnExplosion;

    protected override void OnEnable()
    {
        if (!_dead) Input.wantsPointerCapture = true;
    }

    protected override void OnDisable() => Input.wantsPointerCapture = false;

    public void OnPlayerDeath()
    {
        _dead = true;
        Input.wantsPointerCapture = false;
    }

    /// <summary>Sets the view direction at once (spawn points, tests).</summary>
    public void SetLook(float yawDegrees, float pitchDegrees)
    {
        yaw = yawDegrees;
        pitch = Math.Clamp(pitchDegrees, -85f, 85f);
        ApplyLook();
    }

    private void OnExplosion(Vector3 at, float radius)
    {
        var d = Vector3.Distance(at, transform.position);
        _shake = MathF.Max(_shake, MathUtil.Clamp01(1.2f - d / (radius * 3f)));
    }

    protected override void Update()
    {
        if (_dead || _player is { isDead: true }) return;
        // A pause (time stopped) gives the pointer back to the menus; play takes it again.
        Input.wantsPointerCapture = Time.timeScale > 0f;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        var a = input.Read();
        // The first moments after the pointer is taken bring the jump to the window centre, not a look.
        if (_lookSettle > 0f) { _lookSettle -= Time.unscaledDeltaTime; a.look = Vector2.Zero; }
        actions = a;

        // A look to the right (look.X > 0) turns clockwise seen from above: the heading about the up axis goes down.
        yaw -= a.look.X;
        pitch = Math.Clamp(pitch + a.look.Y, -85f, 85f);
        _recoil = MathF.Max(0f, _recoil - dt * (6f + _recoil * 8f));
        ApplyLook();

        Move(a, dt);
        Act(a);
        _shake = MathF.Max(0f, _shake - dt * 1.8f);
    }

    private void ApplyLook()
    {
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        if (cameraRig != null)
        {
            var shakeYaw = _shake > 0f ? Rng.Range(-1f, 1f) * _shake * 1.5f : 0f;
            var shakePitch = _shake > 0f ? Rng.Range(-1f, 1f) * _shake * 1.5f : 0f;
            cameraRig.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, shakeYaw * MathUtil.Deg2Rad) *
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, (pitch + _recoil + shakePitch) * MathUtil.Deg2Rad);
        }
    }

    private void Move(in PlayerActions a, float dt)
    {
        if (_mover == null) return;
        // Standing up needs headroom: under a low roof the player stays down until the way up is clear.
        var down = a.crouch || isCrouching && !_mover.HasRoom(standHeight);
        if (down != isCrouching) SetCrouch(down);
        isSprinting = a.sprint && !isCrouching && a.move.Y > 0.1f;
        // The body changes size at once; only the view glides down and up.
        _eyeHeight = MathUtil.MoveTowards(_eyeHeight, _mover.height - eyeBelowTop, dt * 5f);
        if (cameraRig != null) cameraRig.localPosition = new Vector3(0f, _eyeHeight, 0f);

        var speed = isCrouching ? crouchSpeed : isSprinting ? sprintSpeed : walkSpeed;
        var (s, c) = MathF.SinCos(yaw * MathUtil.Deg2Rad);
        // Forward is -Z turned by the yaw; right is +X turned by the yaw.
        var forward = new Vector3(-s, 0f, -c);
        var right = new Vector3(c, 0f, -s);
        var wish = (forward * a.move.Y + right * a.move.X) * speed;
        var accel = _mover.isGrounded ? 14f : 3f;
        var horizontal = new Vector3(_velocity.X, 0f, _velocity.Z);
        horizontal += (wish - horizontal) * MathF.Min(1f, accel * dt);
        var vertical = _velocity.Y;
        if (_mover.isGrounded)
        {
            vertical = -2f;
            if (a.jump && !isCrouching) vertical = jumpSpeed;
        }
        else vertical -= gravity * dt;
        _velocity = new Vector3(horizontal.X, vertical, horizontal.Z);
        var flags = _mover.Move(_velocity * dt);
        if ((flags & CollisionFlags.Above) != 0 && _velocity.Y > 0f) _velocity.Y = 0f;
        // Keep only what the mover really did, so running into a wall does not store speed.
        var done = _mover.velocity;
        _velocity.X = done.X;
        _velocity.Z = done.Z;
    }

    /// <summary>
    /// Sizes the body for the stance: the mover's capsule and the hit capsule soldiers' sight and rounds meet. Only on a
    /// change of stance, so no shape is made or resized while the stance holds.
    /// </summary>
    private void SetCrouch(bool down)
    {
        isCrouching = down;
        var h = down ? crouchHeight : standHeight;
        if (_mover != null) _mover.height = h;
        _body?.Resize(h, new Vector3(0f, h / 2f, 0f));
    }

    /// <summary>How much wider shots spread now: moving and jumping widen, crouching narrows.</summary>
    public float SpreadScale()
    {
        var k = 1f;
        if (_mover != null)
        {
            var v = new Vector2(_mover.velocity.X, _mover.velocity.Z).Length();
            k += MathUtil.Clamp01(v / sprintSpeed) * 1.2f;
            if (!_mover.isGrounded) k += 1.5f;
        }
        if (isCrouching) k *= 0.65f;
        return k;
    }

    private void Act(in PlayerActions a)
    {
        if (a.autoFireToggle)
        {
            ShooterSettings.autoFire = !ShooterSettings.autoFire;
            autoFireToggled?.Invoke(ShooterSettings.autoFire);
        }
        if (a.pause) pauseRequested?.Invoke();
        if (a.medikit) medikitRequested?.Invoke();
        if (weapons == null) return;
        if (a.selectWeapon > 0) weapons.SelectOwnedSlot(a.selectWeapon);
        if (a.weaponScroll != 0) weapons.SelectNext(a.weaponScroll);
        var w = weapons.current;
        var (origin, aim) = Aim();
        if (a.grenade) weapons.ThrowGrenade(origin + aim * 0.6f, aim, gameObject);
        if (w == null) return;
        if (a.reload) w.Reload();
        var wants = w.data.automatic ? a.fire : a.firePressed;
        if (!wants && ShooterSettings.autoFire && Time.time >= _autoNext && EnemyUnderCrosshair(w.data.range)) wants = true;
        if (!wants) return;
        var shot = w.Fire(origin, aim, gameObject, SpreadScale());
        if (!shot.fired) return;
        _recoil += w.data.recoil;
        // Automatic fire of a semi-automatic weapon keeps a human pace.
        _autoNext = Time.time + MathF.Max(w.data.fireInterval, 0.18f);
    }

    /// <summary>The shot origin and direction: from the camera through the crosshair.</summary>
    public (Vector3 origin, Vector3 aim) Aim()
    {
        var t = view != null ? view.transform : cameraRig ?? transform;
        return (t.position, t.forward);
    }

    private static readonly Collider[] None = [];

    /// <summary>
    /// True while the crosshair rests on a live enemy within <paramref name="range"/> and no live hostage stands
    /// near the line of fire, in front of the enemy or behind it (automatic fire must not spend a hostage).
    /// </summary>
    public bool EnemyUnderCrosshair(float range)
    {
        var (origin, aim) = Aim();
        if (!Physics.Raycast(origin, aim, out var hit, range, ShooterLayers.ShotMask, ignore: gameObject)) return false;
        var part = hit.collider.GetComponent<BodyPart>();
        if (part?.character is not { isDead: false, isHostage: false }) return false;
        return !HostageNearLine(origin, aim, range, weapons?.current?.data.spread ?? 1.5f);
    }

    /// <summary>
    /// True when a live hostage stands within a metre of the ray, or within the cone the rounds spread into (the
    /// weapon's spread now, plus recoil, plus <paramref name="margin"/> degrees of unsteady aim), up to
    /// <paramref name="range"/>, with nothing solid in between. A round that misses flies on past its target.
    /// </summary>
    public bool HostageNearLine(Vector3 origin, Vector3 dir, float range, float spread, float margin = 1f)
    {
        dir = Vector3.Normalize(dir);
        var tan = MathF.Tan((spread * SpreadScale() + margin + _recoil) * MathUtil.Deg2Rad);
        var all = Character.All;
        for (var i = 0; i < all.Count; i++)
        {
            var h = all[i];
            if (!h.isHostage || h.isDead) continue;
            var p = h.transform.position + new Vector3(0f, 1.1f, 0f) - origin;
            var along = Vector3.Dot(p, dir);
            if (along < 0f || along > range) continue;
            if ((p - dir * along).Length() >= 1f + along * tan) continue;
            if (Physics.Linecast(origin, origin + p, out _, ShooterLayers.SolidMask)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Where the held weapon rests in front of the camera (its motion is the <see cref="ViewModel"/>'s).</summary>
    public static readonly Vector3 HoldPosition = new(0.16f, -0.15f, -0.34f);
}
