using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>The jointed parts of a soldier's or a hostage's body, in the order <see cref="BodyAnimator"/> poses them.</summary>
public enum Limb
{
    Pelvis, Torso, Head, UpperArmL, LowerArmL, UpperArmR, LowerArmR, UpperLegL, LowerLegL, UpperLegR, LowerLegR,
}

/// <summary>How a body stands: upright, crouched low (behind cover), or kneeling with the hands bound behind the back.</summary>
public enum BodyStance { Stand, Crouch, KneelBound }

/// <summary>
/// The sizes of the jointed body, in metres of a body of scale 1 standing on y = 0 and facing −Z (its right
/// is +X). Each limb hangs from its joint along −Y; a part's object sits at the middle of its limb.
/// </summary>
public static class Skeleton
{
    public const int Count = 11;

    /// <summary>The hips' pivot above the ground when standing (the pelvis hangs about it).</summary>
    public const float HipHeight = 0.95f;
    public static readonly Vector3 PelvisCenter = new(0f, 0.03f, 0f);
    public static readonly Vector3 Waist = new(0f, 0.10f, 0f);
    public static readonly Vector3 TorsoCenter = new(0f, 0.29f, 0f);
    public static readonly Vector3 Neck = new(0f, 0.54f, 0f);
    public static readonly Vector3 HeadCenter = new(0f, 0.15f, 0f);
    /// <summary>The right shoulder from the waist; the left one mirrors it.</summary>
    public static readonly Vector3 Shoulder = new(0.27f, 0.47f, 0f);
    public static readonly Vector3 HipJoint = new(0.1f, -0.05f, 0f);
    public const float UpperArm = 0.30f, LowerArm = 0.33f, UpperLeg = 0.44f, LowerLeg = 0.44f;
    /// <summary>The ankle above the sole.</summary>
    public const float Ankle = 0.07f;

    public static readonly Vector3 TorsoSize = new(0.40f, 0.50f, 0.25f);
    public static readonly Vector3 PelvisSize = new(0.34f, 0.22f, 0.22f);
    public const float HeadRadius = 0.135f;

    /// <summary>Limb lengths by <see cref="Limb"/> (0 for the pelvis, torso and head, which are not limbs).</summary>
    public static float Length(Limb l) => l switch
    {
        Limb.UpperArmL or Limb.UpperArmR => UpperArm,
        Limb.LowerArmL or Limb.LowerArmR => LowerArm,
        Limb.UpperLegL or Limb.UpperLegR => UpperLeg,
        Limb.LowerLegL or Limb.LowerLegR => LowerLeg,
        _ => 0f,
    };

    /// <summary>Soldiers' rifles are drawn a little smaller than the player's, so both hands reach their grips.</summary>
    public const float GunScale = 0.85f;
    /// <summary>Grip points of the held rifle in its holder's space: the right hand on the pistol grip, the left on the handguard.</summary>
    public static readonly Vector3 GripR = new Vector3(0f, -0.05f, 0.03f) * GunScale;
    public static readonly Vector3 GripL = new Vector3(0f, -0.01f, -0.27f) * GunScale;
    public static readonly Vector3 Magazine = new Vector3(0f, -0.12f, -0.12f) * GunScale;
}

/// <summary>
/// Poses a soldier's or a hostage's jointed body every frame in code: idle breathing, a walk and a run whose
/// feet keep to the ground, a crouch, the rifle held low or raised to the shoulder at <see cref="aimAt"/>,
/// recoil on every shot, a magazine change while the weapon reloads, a throw, a flinch away from each hit,
/// and a hostage's kneel with bound hands and the stand when freed. Legs and arms are solved by two-bone
/// reach from the hips and shoulders, so feet stay planted and hands stay on the rifle. An
/// <see cref="EnemyAI"/> on the object drives aim and crouch from its state. It tracks each part's speed so
/// that the rag-doll takes over at death where the pose left off, moving as it moved. Allocates nothing per
/// frame. Main thread only.
/// </summary>
public sealed class BodyAnimator : Component, IRagdollAware
{
    /// <summary>The part objects by <see cref="Limb"/>, children of one body object.</summary>
    public readonly BodyPart?[] parts = new BodyPart?[Skeleton.Count];

    /// <summary>The holder of the weapon in hands, a child of the torso (null: empty hands).</summary>
    public Transform? gun;
    public Weapon? weapon;
    /// <summary>A hostage's bonds, dropped once it stands.</summary>
    public GameObject? bonds;

    /// <summary>The stance asked for; an AI on the object sets it from its state.</summary>
    public BodyStance stance;
    /// <summary>True while the rifle is raised to the shoulder, towards <see cref="aimAt"/>.</summary>
    public bool aiming;
    /// <summary>The world point the soldier aims and looks at.</summary>
    public Vector3 aimAt;

    private EnemyAI? _ai;
    private Character? _character;
    private HitReaction? _reaction;
    private Vector3 _lastRoot;
    private bool _rootKnown;
    private Vector3 _velocity;
    private float _phase;
    private float _crouch, _kneel, _aim, _kick, _bob;
    private float _throwAt = -10f;
    private float _clock;
    private float _lastYaw, _turn;
    private bool _sawCaptor;
    private readonly Vector3[] _lastPos = new Vector3[Skeleton.Count];
    private bool _tracked;

    // The solved pose in body space, kept for the next frame's speeds and for tests.
    private readonly Vector3[] _pos = new Vector3[Skeleton.Count];
    private readonly Quaternion[] _rot = new Quaternion[Skeleton.Count];

    /// <summary>The body's smoothed ground speed in metres a second.</summary>
    public float speed => new Vector2(_velocity.X, _velocity.Z).Length();

    /// <summary>Where the walk cycle is, 0 to 1 (the left foot touches down at 0).</summary>
    public float walkPhase => _phase;

    /// <summary>The part the last hit landed on (the pelvis before any hit).</summary>
    public Limb lastHitLimb
    {
        get
        {
            var part = _reaction?.part;
            for (var i = 0; i < parts.Length; i++)
                if (part != null && parts[i] == part) return (Limb)i;
            return Limb.Pelvis;
        }
    }

    /// <summary>How far kneeling a hostage is, 1 on its knees to 0 standing.</summary>
    public float kneel => _kneel;

    protected override void Awake()
    {
        _ai = GetComponent<EnemyAI>();
        _character = GetComponent<Character>();
        if (_character is { isHostage: true }) stance = BodyStance.KneelBound;
        // The hit's state comes from the reaction; the flinch is played here, with the rest of the pose.
        _reaction = GetComponent<HitReaction>() ?? gameObject.AddComponent<HitReaction>();
        _reaction.tiltsBody = false;
    }

    protected override void Start()
    {
        if (weapon != null) weapon.fired += OnFired;
        // A hostage starts on its knees, a soldier in its stance: no one rises or sinks as the level opens.
        _kneel = stance == BodyStance.KneelBound ? 1f : 0f;
        _crouch = stance == BodyStance.Crouch ? 1f : 0f;
        // Each body breathes and looks about on a clock of its own, taken from where it stands (not from the random
        // source, whose numbers the fight's replays depend on).
        var p = transform.position;
        _clock = MathF.Abs(p.X * 12.9898f + p.Z * 78.233f) % 7f;
        _lastYaw = Yaw();
    }

    protected override void OnDestroy()
    {
        if (weapon != null) weapon.fired -= OnFired;
    }

    public void OnRagdoll() => enabled = false;

    /// <summary>Kicks the rifle back as a shot leaves it.</summary>
    public void Kick() => _kick = 1f;

    /// <summary>Swings the right arm through a throw (about 0.9 s); the rifle drops to the left hand meanwhile.</summary>
    public void Throw() => _throwAt = _clock;

    /// <summary>Lets a kneeling hostage stand up.</summary>
    public void Free()
    {
        if (stance == BodyStance.KneelBound) stance = BodyStance.Stand;
    }

    private void OnFired(Weapon w, ShotReport shot)
    {
        if (shot.fired) Kick();
    }

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        _clock += dt;
        Sense(dt);
        Solve(dt);
        Apply(dt);
    }

    /// <summary>The ground speed from the root's travel, and the AI's wishes.</summary>
    private void Sense(float dt)
    {
        var root = transform.position;
        var step = root - _lastRoot;
        step.Y = 0f;
        // A placement (spawn, teleport) is no step.
        if (!_rootKnown || step.LengthSquared() > 4f) step = Vector3.Zero;
        _lastRoot = root;
        _rootKnown = true;
        var local = Vector3.Transform(step / dt, Quaternion.Inverse(transform.rotation));
        _velocity += (local - _velocity) * MathF.Min(1f, dt * 10f);
        var yaw = Yaw();
        _turn += (MathUtil.DeltaAngle(_lastYaw, yaw) / dt - _turn) * MathF.Min(1f, dt * 10f);
        _lastYaw = yaw;

        // A switched-off AI leaves the stance and the aim to whoever sets them.
        if (_ai is { isActiveAndEnabled: true })
        {
            aiming = _ai.state == EnemyState.Combat || _ai.seesPlayer && _ai.state is EnemyState.Alerted or EnemyState.Cover or EnemyState.Hunt;
            aimAt = _ai.lastKnownPosition + new Vector3(0f, 1.2f, 0f);
            // Behind cover and still, a soldier keeps low.
            stance = _ai.state == EnemyState.Cover && speed < 0.6f && !_ai.seesPlayer ? BodyStance.Crouch : BodyStance.Stand;
        }
        if (_character is { isHostage: true } && stance == BodyStance.KneelBound) WatchCaptors();

        _crouch = MathUtil.MoveTowards(_crouch, stance == BodyStance.Crouch ? 1f : 0f, dt * 5f);
        _kneel = MathUtil.MoveTowards(_kneel, stance == BodyStance.KneelBound ? 1f : 0f, dt * 0.9f);
        if (bonds != null && _kneel < 0.6f && bonds.activeSelf) bonds.SetActive(false);
        _aim = MathUtil.MoveTowards(_aim, aiming ? 1f : 0f, dt * 6f);
        _kick *= MathF.Exp(-dt * 16f);
    }

    /// <summary>A hostage is free once no captor is left standing.</summary>
    private void WatchCaptors()
    {
        var all = Character.All;
        var anyAlive = false;
        for (var i = 0; i < all.Count; i++)
            if (!all[i].isHostage && !all[i].isDead) { anyAlive = true; break; }
        if (anyAlive) _sawCaptor = true;
        else if (_sawCaptor) Free();
    }

    /// <summary>The root's heading in degrees.</summary>
    private float Yaw()
    {
        var f = transform.forward;
        return MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>How far the torso turns the left shoulder forward when aiming (radians).</summary>
    private const float Blade = 0.15f;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private void Solve(float dt)
    {
        var s = speed;
        var moving = MathUtil.Clamp01(s / 0.6f) * (1f - _kneel);
        // Turning on the spot, the feet step round in place.
        var stepping = MathF.Max(moving, MathUtil.Clamp01(MathF.Abs(_turn) / 150f) * 0.7f * (1f - _kneel) * (1f - _crouch));
        var run = MathUtil.Clamp01((s - 2.6f) / 1.4f);
        var cycle = MathUtil.Lerp(0.78f, 0.6f, run);
        if (stepping > 0.01f) _phase = (_phase + dt / cycle) % 1f;
        var duty = MathUtil.Lerp(0.52f, 0.4f, run);
        var stride = MathF.Min(s * cycle * duty, 0.85f);
        var heading = s > 0.05f ? new Vector3(_velocity.X, 0f, _velocity.Z) / s : new Vector3(0f, 0f, -1f);
        var forwardness = -heading.Z;
        _bob = 0.5f + 0.5f * MathF.Cos(_phase * MathF.PI * 4f);

        var breathe = MathF.Sin(_clock * 1.9f);
        var crouch = Smooth(_crouch);
        var kneel = Smooth(_kneel);
        var hit = _reaction?.flinch ?? 0f;
        var hitLimb = hit > 0f ? lastHitLimb : Limb.Pelvis;

        // Hips: lower when moving, crouched or kneeling; they bob twice a cycle.
        var hipY = Skeleton.HipHeight - 0.02f - 0.05f * moving - 0.04f * run - 0.025f * moving * _bob - 0.33f * crouch + 0.005f * breathe;
        hipY = MathUtil.LerpUnclamped(hipY, 0.56f, kneel);
        if (hitLimb is Limb.UpperLegL or Limb.LowerLegL or Limb.UpperLegR or Limb.LowerLegR) hipY -= 0.07f * hit;
        var hips = new Vector3(0f, hipY, 0.04f * crouch);
        var hipYaw = 0.1f * moving * MathF.Sin(_phase * MathF.PI * 2f) * forwardness;
        var hipTurn = Quaternion.CreateFromYawPitchRoll(hipYaw, 0f, 0f);

        // The spine leans into the run and the crouch and follows the aim up and down; a hit tips it away.
        var aimPitch = AimPitch(hips);
        var lean = -0.06f * moving - 0.14f * run * forwardness - 0.3f * crouch + 0.012f * breathe;
        var spinePitch = MathUtil.LerpUnclamped(lean, -0.1f, kneel) + aimPitch * 0.55f * _aim + 0.04f * _kick;
        // Aiming, the left shoulder comes forward; the rifle and the head turn back onto the target.
        var spine = Quaternion.CreateFromYawPitchRoll(-0.8f * hipYaw - Blade * _aim, spinePitch, 0f);
        var flinch = Flinch(hit * (hitLimb is Limb.Torso or Limb.Pelvis or Limb.Head ? 1f : 0.6f));
        var torsoRot = Quaternion.Normalize(flinch * hipTurn * spine);
        var waist = hips + Vector3.Transform(Skeleton.Waist, hipTurn);
        Set(Limb.Pelvis, hips + Vector3.Transform(Skeleton.PelvisCenter, hipTurn), hipTurn);
        Set(Limb.Torso, waist + Vector3.Transform(Skeleton.TorsoCenter, torsoRot), torsoRot);

        var headPitch = aimPitch * 0.45f * _aim - 0.25f * kneel + 0.15f * crouch;
        // Not aiming, the head looks slowly about; a kneeling hostage's, more often.
        var lookAbout = (1f - _aim) * (1f - 0.5f * moving) * MathUtil.LerpUnclamped(0.3f * MathF.Sin(_clock * 0.45f), 0.4f * MathF.Sin(_clock * 0.8f), kneel);
        var headRot = Quaternion.Normalize(Flinch(hit * (hitLimb == Limb.Head ? 1.3f : 0.2f)) * torsoRot
            * Quaternion.CreateFromYawPitchRoll(Blade * _aim + lookAbout, headPitch, 0f));
        var neck = waist + Vector3.Transform(Skeleton.Neck, torsoRot);
        Set(Limb.Head, neck + Vector3.Transform(Skeleton.HeadCenter, headRot), headRot);

        Legs(hips, hipTurn, heading, stride, moving, stepping, run, duty, crouch, kneel);
        Arms(waist, torsoRot, aimPitch, moving, kneel, dt);
    }

    /// <summary>The pitch from the shoulders to the aim point, in the body's own frame.</summary>
    private float AimPitch(Vector3 hips)
    {
        var local = Vector3.Transform(aimAt - transform.position, Quaternion.Inverse(transform.rotation));
        var shoulderY = hips.Y + Skeleton.Waist.Y + Skeleton.Shoulder.Y;
        var flat = new Vector2(local.X, local.Z).Length();
        if (flat < 0.5f) return 0f;
        return Math.Clamp(MathF.Atan2(local.Y - shoulderY, flat), -0.8f, 0.8f);
    }

    /// <summary>A turn that tips a part's top the way the last round went, by <paramref name="amount"/> of the reaction's flinch angle.</summary>
    private Quaternion Flinch(float amount)
    {
        if (amount <= 0f || _reaction == null) return Quaternion.Identity;
        var push = Vector3.Transform(_reaction.direction, Quaternion.Inverse(transform.rotation));
        // About up × push, which moves the part's top along the push.
        var axis = new Vector3(push.Z, 0f, -push.X);
        if (axis.LengthSquared() < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), amount * _reaction.flinchDegrees * MathUtil.Deg2Rad);
    }

    private void Legs(Vector3 hips, Quaternion hipTurn, Vector3 heading, float stride, float moving, float stepping, float run, float duty,
        float crouch, float kneel)
    {
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            var hip = hips + Vector3.Transform(Skeleton.HipJoint * new Vector3(sign, 1f, 1f), hipTurn);
            var p = (_phase + side * 0.5f) % 1f;
            float along, lift;
            if (p < duty) { along = 0.5f - p / duty; lift = 0f; }
            else
            {
                var u = (p - duty) / (1f - duty);
                along = -0.5f + Smooth(u);
                lift = MathF.Sin(u * MathF.PI) * MathUtil.Lerp(0.11f, 0.2f, run);
            }
            var foot = new Vector3(sign * 0.11f, Skeleton.Ankle + lift * stepping, 0f) + heading * (along * stride * moving);
            // Crouched: the left foot forward, the right back; kneeling: the shins flat behind the knees.
            foot += (sign < 0 ? new Vector3(-0.03f, 0f, -0.26f) : new Vector3(0.03f, 0f, 0.2f)) * crouch;
            var knelt = new Vector3(sign * 0.12f, 0.09f, 0.44f);
            foot = Vector3.Lerp(foot, knelt, kneel);
            var pole = Vector3.Normalize(new Vector3(sign * 0.1f, -kneel * 0.9f, -1f));
            Reach(Limb.UpperLegL + side * 2, hip, foot, Skeleton.UpperLeg, Skeleton.LowerLeg, pole, frontToBend: true);
        }
    }

    private void Arms(Vector3 waist, Quaternion torsoRot, float aimPitch, float moving, float kneel, float dt)
    {
        var torsoPos = _pos[(int)Limb.Torso];
        var throwT = (_clock - _throwAt) / 0.9f;
        var throwing = throwT is >= 0f and < 1f;
        var reload = weapon is { isReloading: true } ? weapon.reloadProgress : -1f;

        // The rifle in the torso's frame: low and muzzle down, or at the shoulder along the aim.
        Vector3 gunPos = default;
        var gunRot = Quaternion.Identity;
        if (gun != null)
        {
            var low = new Vector3(0.12f, -0.06f, -0.2f);
            var up = new Vector3(0.1f, 0.12f, -0.26f);
            gunPos = Vector3.Lerp(low, up, _aim) + new Vector3(0f, 0.01f, 0.05f) * _kick;
            var pitch = MathUtil.LerpUnclamped(-0.45f, aimPitch * 0.45f, _aim) + 0.14f * _kick;
            var yaw = MathUtil.LerpUnclamped(0.45f, Blade, _aim);
            var roll = 0f;
            if (reload >= 0f)
            {
                var r = MathF.Sin(MathUtil.Clamp01(reload) * MathF.PI);
                gunPos = Vector3.Lerp(gunPos, new Vector3(0.08f, -0.02f, -0.28f), r);
                pitch = MathUtil.LerpUnclamped(pitch, -0.2f, r);
                roll = 0.45f * r;
            }
            if (throwing)
            {
                var t = MathF.Sin(throwT * MathF.PI);
                gunPos = Vector3.Lerp(gunPos, new Vector3(-0.05f, -0.2f, -0.22f), t);
                pitch = MathUtil.LerpUnclamped(pitch, -0.9f, t);
                yaw = MathUtil.LerpUnclamped(yaw, 0.6f, t);
            }
            gunRot = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            gun.localPosition = gunPos;
            gun.localRotation = gunRot;
        }

        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            var shoulder = waist + Vector3.Transform(Skeleton.Shoulder * new Vector3(sign, 1f, 1f), torsoRot);
            Vector3 hand;
            if (gun != null)
            {
                var grip = side == 0 ? Skeleton.GripL : Skeleton.GripR;
                if (side == 0 && reload >= 0f) grip = ReloadHand(reload);
                var inTorso = gunPos + Vector3.Transform(grip, gunRot);
                hand = torsoPos + Vector3.Transform(inTorso, torsoRot);
                if (side == 0 && reload >= 0f && reload is > 0.3f and < 0.7f)
                {
                    // Down to the belt for a fresh magazine.
                    var pouch = torsoPos + Vector3.Transform(new Vector3(-0.12f, -0.34f, -0.15f), torsoRot);
                    hand = Vector3.Lerp(hand, pouch, MathF.Sin((reload - 0.3f) / 0.4f * MathF.PI));
                }
            }
            else
            {
                // Empty hands swing against the legs; bound hands meet behind the back.
                var swing = -0.22f * moving * MathF.Sin(_phase * MathF.PI * 2f) * -sign;
                hand = shoulder + new Vector3(sign * 0.05f, -0.55f, swing);
                var bound = waist + new Vector3(sign * 0.045f, 0.02f, 0.19f);
                hand = Vector3.Lerp(hand, bound, kneel > 0f ? MathF.Min(1f, kneel * 1.6f) : 0f);
            }
            if (side == 1 && throwing) hand = Vector3.Lerp(hand, ThrowHand(throwT, torsoPos, torsoRot), MathUtil.Clamp01(MathF.Sin(throwT * MathF.PI) * 1.5f));
            var pole = Vector3.Normalize(new Vector3(sign * 0.6f, -1f, 0.5f));
            Reach(Limb.UpperArmL + side * 2, shoulder, hand, Skeleton.UpperArm, Skeleton.LowerArm, pole, frontToBend: false);
        }
    }

    /// <summary>The left hand's grip during a reload, in the rifle's space: to the magazine and back.</summary>
    private static Vector3 ReloadHand(float progress)
    {
        var t = MathF.Sin(MathUtil.Clamp01(progress) * MathF.PI);
        return Vector3.Lerp(Skeleton.GripL, Skeleton.Magazine, MathF.Min(1f, t * 2f));
    }

    /// <summary>The throwing hand: back behind the head, then over and forward, in the body's frame.</summary>
    private static Vector3 ThrowHand(float t, Vector3 torsoPos, Quaternion torsoRot)
    {
        var back = new Vector3(0.26f, 0.42f, 0.28f);
        var release = new Vector3(0.2f, 0.36f, -0.5f);
        var local = t < 0.45f ? back : Vector3.Lerp(back, release, Smooth(MathUtil.Clamp01((t - 0.45f) / 0.2f)));
        return torsoPos + Vector3.Transform(local, torsoRot);
    }

    /// <summary>
    /// Solves a two-bone limb from <paramref name="root"/> towards <paramref name="target"/>, the middle joint
    /// bending towards <paramref name="pole"/>; a target out of reach gets a straight limb pointing at it.
    /// </summary>
    /// <remarks>A knee's front faces the way it bends, an elbow's the other way.</remarks>
    private void Reach(Limb upper, Vector3 root, Vector3 target, float l1, float l2, Vector3 pole, bool frontToBend)
    {
        var to = target - root;
        var d = to.Length();
        var dir = d > 1e-5f ? to / d : new Vector3(0f, -1f, 0f);
        d = Math.Clamp(d, 0.05f, (l1 + l2) * 0.999f);
        var a = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        var h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - a * a));
        var bend = pole - dir * Vector3.Dot(pole, dir);
        bend = bend.LengthSquared() > 1e-6f ? Vector3.Normalize(bend) : new Vector3(0f, 0f, -1f);
        var mid = root + dir * a + bend * h;
        var end = root + dir * d;
        var facing = frontToBend ? bend : -bend;
        var upperRot = Along(root, mid, facing);
        var lowerRot = Along(mid, end, facing);
        Set(upper, (root + mid) * 0.5f, upperRot);
        Set(upper + 1, mid + Vector3.Transform(new Vector3(0f, -l2 * 0.5f, 0f), lowerRot), lowerRot);
    }

    /// <summary>A part's turn whose −Y runs from <paramref name="from"/> to <paramref name="to"/>, its −Z kept near <paramref name="facing"/>.</summary>
    private static Quaternion Along(Vector3 from, Vector3 to, Vector3 facing)
    {
        var y = from - to;
        y = y.LengthSquared() > 1e-8f ? Vector3.Normalize(y) : Vector3.UnitY;
        var z = -(facing - y * Vector3.Dot(facing, y));
        if (z.LengthSquared() < 1e-6f) z = Vector3.Cross(Vector3.UnitX, y);
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private void Set(Limb limb, Vector3 position, Quaternion rotation)
    {
        _pos[(int)limb] = position;
        _rot[(int)limb] = rotation;
    }

    /// <summary>Writes the pose to the part objects and keeps each part's world speed for the rag-doll.</summary>
    private void Apply(float dt)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { } p) continue;
            var t = p.transform;
            t.localPosition = _pos[i];
            t.localRotation = _rot[i];
            var world = t.position;
            p.motion = _tracked ? (world - _lastPos[i]) / dt : Vector3.Zero;
            p.hasMotion = _tracked;
            _lastPos[i] = world;
        }
        _tracked = true;
    }


    /// <summary>The solved position of a part in the body's space (for tests and tools).</summary>
    public Vector3 PoseOf(Limb limb) => _pos[(int)limb];
}
