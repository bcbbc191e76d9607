using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// How a soldier or hostage answers a hit before it falls: the state of the last hit (when, which way the round
/// travelled, which limb, how hard) that the AI reads for a stagger and a pause in its fire and the body's
/// animation reads for a flinch. Until a body animates itself it tilts the upper body away from the hit
/// (<see cref="tiltsBody"/>). On the character's root; stops when it becomes a rag-doll. Main thread only.
/// </summary>
public sealed class HitReaction : Component, IRagdollAware
{
    /// <summary>Seconds the soldier is pushed along the round instead of walking its own way.</summary>
    public float staggerTime = 0.3f;

    /// <summary>Speed of that push at its start (metres a second), for a full-strength hit.</summary>
    public float staggerSpeed = 1.8f;

    /// <summary>Seconds after a hit in which the soldier does not fire.</summary>
    public float firePause = 0.45f;

    /// <summary>Degrees the upper body tilts at the height of a full-strength flinch.</summary>
    public float flinchDegrees = 18f;

    /// <summary>Seconds a flinch lasts, from the hit to upright again.</summary>
    public float flinchTime = 0.4f;

    /// <summary>This component tilts the limbs itself; a body that plays its own flinch from this state turns it off.</summary>
    public bool tiltsBody = true;

    private float _hitTime = float.NegativeInfinity;

    /// <summary>Seconds of game time since the last hit (infinity before the first).</summary>
    public float sinceHit => Time.time - _hitTime;

    /// <summary>The way the last round or blast travelled, flat and of unit length, in world space.</summary>
    public Vector3 direction { get; private set; } = -Vector3.UnitZ;

    /// <summary>The limb the last hit struck, or null.</summary>
    public BodyPart? part { get; private set; }

    /// <summary>The last hit struck the head.</summary>
    public bool head => part is { isHead: true };

    /// <summary>0.4 to 1: how hard the last hit was (its amount against the character's hit points).</summary>
    public float strength { get; private set; }

    /// <summary>Hits taken so far.</summary>
    public int count { get; private set; }

    /// <summary>0 to 1: the flinch now, up in a few hundredths of a second and back down over <see cref="flinchTime"/>.</summary>
    public float flinch
    {
        get
        {
            var t = sinceHit;
            if (t >= flinchTime || t < 0f) return 0f;
            const float rise = 0.05f;
            var w = t < rise ? t / rise : 1f - (t - rise) / MathF.Max(0.01f, flinchTime - rise);
            return w * w * (3f - 2f * w) * strength;
        }
    }

    /// <summary>True while the stagger lasts: the soldier is pushed, not walking.</summary>
    public bool staggering => sinceHit < staggerTime;

    /// <summary>True while the soldier holds its fire after a hit.</summary>
    public bool holdsFire => sinceHit < firePause;

    /// <summary>The push of the stagger now, flat, fading to nothing at its end.</summary>
    public Vector3 staggerVelocity => staggering ? direction * (staggerSpeed * strength * (1f - sinceHit / staggerTime)) : Vector3.Zero;

    private Character? _character;
    private bool _stopped;

    // The upper body's limbs and their rest poses in the body's space.
    private Transform?[] _upper = [];
    private Vector3[] _restPos = [];
    private Quaternion[] _restRot = [];
    private Vector3 _pivot;
    private bool _tilted;

    private static readonly string[] UpperNames = ["Torso", "Head", "UpperArmL", "UpperArmR", "LowerArmL", "LowerArmR"];

    protected override void Awake()
    {
        _character = GetComponent<Character>();
        if (_character != null) _character.damaged += OnDamaged;
    }

    // Found before the fight, so a soldier's first hit makes nothing.
    protected override void Start() => FindUpperBody();

    protected override void OnDestroy()
    {
        if (_character != null) _character.damaged -= OnDamaged;
    }

    public void OnRagdoll()
    {
        // The rag-doll owns the limbs now; the state stays readable.
        _stopped = true;
        _tilted = false;
    }

    private void OnDamaged(Character c, DamageInfo d)
    {
        _hitTime = Time.time;
        count++;
        part = c.lastHitPart;
        var flat = new Vector3(d.direction.X, 0f, d.direction.Z);
        if (flat.LengthSquared() > 1e-6f) direction = Vector3.Normalize(flat);
        strength = 0.4f + 0.6f * MathUtil.Clamp01(d.amount / MathF.Max(1f, c.maxHitPoints * 0.4f));
    }

    protected override void LateUpdate()
    {
        if (_stopped || !tiltsBody) return;
        var w = flinch;
        if (w <= 0f)
        {
            if (_tilted) Pose(Quaternion.Identity);
            _tilted = false;
            return;
        }
        if (_upper.Length == 0) return;
        // Tilted about the waist, the top of the body going the way the round went.
        var local = Vector3.Transform(direction, Quaternion.Inverse(transform.rotation));
        var axis = Vector3.Cross(Vector3.UnitY, local);
        if (axis.LengthSquared() < 1e-6f) return;
        var sway = head ? 1.3f : 1f;
        Pose(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), w * sway * flinchDegrees * MathUtil.Deg2Rad));
        _tilted = true;
    }

    private void Pose(Quaternion tilt)
    {
        for (var i = 0; i < _upper.Length; i++)
        {
            var t = _upper[i];
            if (t == null) continue;
            t.localPosition = _pivot + Vector3.Transform(_restPos[i] - _pivot, tilt);
            t.localRotation = tilt * _restRot[i];
        }
    }

    private void FindUpperBody()
    {
        if (_character == null) return;
        var found = new List<Transform>();
        Transform? torso = null;
        foreach (var p in _character.bodyParts)
        {
            if (Array.IndexOf(UpperNames, p.name) < 0) continue;
            found.Add(p.transform);
            if (p.name == "Torso") torso = p.transform;
        }
        if (torso == null) return;
        // One rigid tilt needs the limbs side by side under one parent.
        found.RemoveAll(t => t.parent != torso.parent);
        _upper = found.ToArray();
        _restPos = new Vector3[_upper.Length];
        _restRot = new Quaternion[_upper.Length];
        for (var i = 0; i < _upper.Length; i++)
        {
            _restPos[i] = _upper[i]!.localPosition;
            _restRot[i] = _upper[i]!.localRotation;
        }
        _pivot = torso.localPosition - new Vector3(0f, torso.localScale.Y / 2f, 0f);
    }
}
