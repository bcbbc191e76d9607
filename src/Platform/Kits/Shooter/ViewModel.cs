using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>
/// The weapon in the player's hands: dresses every gun model with two low-poly arms holding it, and moves the
/// held one every frame: a bob while walking (stronger, and the gun turned in, while sprinting), a sway that lags
/// behind the mouse, a kick back and up on each shot that springs back, a reload motion over the reload's time
/// (tilted down, the other hand off to the magazine and back), a switch (the old gun goes down, the new one comes
/// up) and, for a grenade, the throwing arm's swing with the gun dipped out of its way. On the weapon holder
/// ("FPS Weapons"). Only looks: firing, reloading and switching keep their own timing. Main thread only.
/// </summary>
public sealed class ViewModel : Component
{
    /// <summary>Seconds the old gun takes to go down on a switch, then the new one to come up.</summary>
    public const float LowerTime = 0.14f, RaiseTime = 0.22f;

    /// <summary>Seconds of the throwing arm's swing.</summary>
    public const float ThrowTime = 0.45f;

    private WeaponSet? _set;
    private FpsController? _controller;
    private CharacterMover? _mover;
    private Weapon? _held;
    private GameObject? _lowering;
    private float _switchAt = float.NegativeInfinity;
    private float _throwAt = float.NegativeInfinity;
    private float _bobPhase, _bobAmount, _sprint;
    private Vector2 _sway;
    private float _kick;
    private GameObject? _throwArm;
    private Weapon? _loweringWeapon;

    // A handgun is held a little further out and lower, its muzzle dipped: short, it would otherwise seem to point
    // up at the crosshair from the corner of the view.
    private static readonly Vector3 HandgunOffset = new(0.015f, -0.01f, -0.06f);
    private static readonly Vector3 HandgunTurn = new(-5f, 4f, 0f);
    private readonly HashSet<Weapon> _handguns = new();
    // Each gun's other arm and where its hand rests, for the reload's reach.
    private readonly Dictionary<Weapon, (Transform arm, Vector3 rest)> _leftArms = new();

    /// <summary>The held model's offset from where it rests, in the camera's space (tests).</summary>
    public Vector3 offset { get; private set; }

    /// <summary>The held model's turn from its rest, in degrees: pitch up, yaw left, roll (tests).</summary>
    public Vector3 turn { get; private set; }

    /// <summary>The kick of the last shots, 0 at rest.</summary>
    public float kick => _kick;

    /// <summary>True while a switch's motion runs.</summary>
    public bool switching => Time.time - _switchAt < LowerTime + RaiseTime;

    /// <summary>True while the throwing arm swings.</summary>
    public bool throwing => Time.time - _throwAt < ThrowTime;

    /// <summary>The arm that throws grenades (shown only while it swings).</summary>
    public GameObject? throwArm => _throwArm;

    protected override void Start()
    {
        _set = GetComponent<WeaponSet>();
        _controller = gameObject.GetComponentInParent<FpsController>();
        _mover = _controller?.GetComponent<CharacterMover>();
        if (_set == null) return;
        var sleeve = new Material(new Color(0.34f, 0.37f, 0.25f)) { name = "Sleeve" };
        // Leather gloves, lighter than the guns' black, so the hands read against them.
        var glove = new Material(new Color(0.36f, 0.27f, 0.18f)) { name = "Glove" };
        var skin = new Material(new Color(0.80f, 0.62f, 0.48f)) { name = "Skin" };
        foreach (var w in _set.weapons)
        {
            if (w.model == null) continue;
            var left = ViewArms.Dress(w.model, w.data.model, sleeve, glove, skin);
            if (WeaponModels.IsHandgun(w.data.model)) _handguns.Add(w);
            _leftArms[w] = (left, left.localPosition);
            w.fired += OnFired;
        }
        _set.switched += OnSwitched;
        _set.grenadeThrown += OnGrenade;
        _throwArm = ViewArms.ThrowingArm(gameObject, sleeve, glove, skin);
        _throwArm.SetActive(false);
        _held = _set.current;
    }

    protected override void OnDestroy()
    {
        if (_set == null) return;
        foreach (var w in _set.weapons) w.fired -= OnFired;
        _set.switched -= OnSwitched;
        _set.grenadeThrown -= OnGrenade;
    }

    private void OnFired(Weapon w, ShotReport r) => _kick = MathF.Min(1.6f, _kick + 0.55f + w.data.recoil * 0.12f);

    private void OnSwitched(WeaponSet set, Weapon w)
    {
        // The old gun stays in view while it goes down; the new one waits below until then.
        var old = _held?.model;
        _loweringWeapon = _held;
        _held = w;
        _switchAt = Time.time;
        _lowering = old != null && old != w.model ? old : null;
        if (_lowering != null)
        {
            _lowering.SetActive(true);
            w.model?.SetActive(false);
        }
    }

    private void OnGrenade(Grenade g)
    {
        _throwAt = Time.time;
        _throwArm?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f || _set == null) return;
        var now = Time.time;
        _held ??= _set.current;

        // Bob: a step's sway from side to side and a dip per footfall, stronger when sprinting.
        var v = _mover?.velocity ?? Vector3.Zero;
        var speed = new Vector2(v.X, v.Z).Length();
        var grounded = _mover is { isGrounded: true };
        var sprinting = _controller is { isSprinting: true };
        _sprint = MathUtil.MoveTowards(_sprint, sprinting ? 1f : 0f, dt * 5f);
        _bobPhase += dt * speed * 2f;
        var walk = _controller?.walkSpeed ?? 4.6f;
        var targetBob = grounded ? MathUtil.Clamp01(speed / walk) * (0.011f + 0.014f * _sprint) : 0f;
        _bobAmount += (targetBob - _bobAmount) * MathF.Min(1f, dt * 8f);
        var pos = new Vector3(MathF.Sin(_bobPhase) * _bobAmount, -MathF.Abs(MathF.Cos(_bobPhase)) * _bobAmount, 0f);
        var rot = new Vector3(0f, 0f, MathF.Sin(_bobPhase) * _bobAmount * 60f);
        // Sprinting carries the gun low and turned in.
        pos += new Vector3(-0.05f, -0.05f, 0.03f) * _sprint;
        rot += new Vector3(-14f, 26f, 12f) * _sprint;

        // Sway: the gun lags behind the look and catches up.
        var look = _controller?.actions.look ?? Vector2.Zero;
        var swayTarget = new Vector2(Math.Clamp(look.X * 1.2f, -8f, 8f), Math.Clamp(-look.Y * 1.2f, -6f, 6f));
        _sway += (swayTarget - _sway) * MathF.Min(1f, dt * 9f);
        pos += new Vector3(-_sway.X * 0.0025f, _sway.Y * 0.002f, 0f);
        rot += new Vector3(_sway.Y, _sway.X, 0f);

        // Recoil: back and up at once, sprung back within a few hundredths of a second.
        _kick = MathF.Max(0f, _kick - dt * (5f + _kick * 9f));
        pos += new Vector3(0f, 0.012f * _kick, 0.05f * _kick);
        rot += new Vector3(7f * _kick, 0f, 0f);

        // Reload: tilted down and over for the reload's whole time, a jolt as the new magazine goes in.
        var w = _held;
        var reload = 0f;
        if (w is { isReloading: true })
        {
            var p = w.reloadProgress;
            reload = Smooth(MathUtil.Clamp01(p / 0.18f)) * Smooth(MathUtil.Clamp01((1f - p) / 0.18f));
            var seat = p is > 0.55f and < 0.7f ? MathF.Sin((p - 0.55f) / 0.15f * MathF.PI) : 0f;
            pos += new Vector3(-0.02f, -0.07f - 0.015f * seat, 0.03f) * reload;
            rot += new Vector3(14f + 6f * seat, 8f, -32f) * reload;
        }
        if (w != null && _leftArms.TryGetValue(w, out var arm)) ViewArms.Reach(arm.arm, arm.rest, w.reloadProgress, reload);

        // Switch: the old gun goes down, then the new one comes up.
        var since = now - _switchAt;
        var lowered = 0f;
        if (since < LowerTime)
            lowered = _lowering != null ? Smooth(since / LowerTime) : 1f;
        else if (since < LowerTime + RaiseTime)
        {
            if (_lowering != null)
            {
                _lowering.SetActive(false);
                _lowering.transform.localPosition = FpsController.HoldPosition;
                _lowering.transform.localRotation = Quaternion.Identity;
                _lowering = null;
                _held?.model?.SetActive(true);
            }
            lowered = 1f - Smooth((since - LowerTime) / RaiseTime);
        }
        pos += new Vector3(0f, -0.22f, 0.04f) * lowered;
        rot += new Vector3(-35f, 0f, 0f) * lowered;

        // Grenade: the gun dips out of the way while the arm swings through.
        var tThrow = (now - _throwAt) / ThrowTime;
        if (tThrow is >= 0f and < 1f)
        {
            var dip = MathF.Sin(tThrow * MathF.PI);
            pos += new Vector3(0.04f, -0.16f, 0.02f) * dip;
            rot += new Vector3(-20f, -10f, 15f) * dip;
            if (_throwArm != null) ViewArms.Swing(_throwArm.transform, tThrow);
        }
        else if (_throwArm != null && _throwArm.activeSelf) _throwArm.SetActive(false);

        offset = pos;
        turn = rot;
        var model = _lowering ?? w?.model;
        if (model == null) return;
        var showing = _lowering != null ? _loweringWeapon : w;
        var (restPos, restRot) = showing != null && _handguns.Contains(showing) ? (HandgunOffset, HandgunTurn) : (Vector3.Zero, Vector3.Zero);
        model.transform.localPosition = FpsController.HoldPosition + restPos + pos;
        model.transform.localRotation = MathUtil.FromEulerDegrees(restRot + rot);
    }

    private static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>The low-poly arms of the first-person view: sleeves, gloves and a band of wrist, built from boxes.</summary>
internal static class ViewArms
{
    // Where the elbows sit, in a held model's space: below and behind, out of the view.
    private static readonly Vector3 RightElbow = new(0.3f, -0.46f, 0.58f);
    private static readonly Vector3 LeftElbow = new(-0.62f, -0.46f, 0.36f);

    /// <summary>Puts a firing hand on the model's grip and the other on its handguard, each with its forearm; returns the other arm.</summary>
    public static Transform Dress(GameObject model, string key, Material sleeve, Material glove, Material skin)
    {
        var (grip, fore) = WeaponModels.HandsOf(key);
        var right = Arm(model, "ArmR", grip, RightElbow, sleeve, glove, skin);
        // The firing hand wraps the grip: the glove round it, the knuckles on the far side, the thumb over the top.
        Box(right, "Fingers", new Vector3(-0.012f, -0.012f, -0.03f), new Vector3(0.05f, 0.06f, 0.022f), glove);
        Box(right, "Thumb", new Vector3(-0.022f, 0.034f, -0.005f), new Vector3(0.016f, 0.016f, 0.045f), glove);
        var left = Arm(model, "ArmL", fore, LeftElbow, sleeve, glove, skin);
        Box(left, "Fingers", new Vector3(0.026f, 0.022f, 0f), new Vector3(0.014f, 0.04f, 0.07f), glove);
        return left.transform;
    }

    private static GameObject Arm(GameObject model, string name, Vector3 hand, Vector3 elbow, Material sleeve, Material glove, Material skin)
    {
        var root = new GameObject(name, model);
        root.transform.localPosition = hand;
        Box(root, "Hand", new Vector3(0f, 0.004f, 0f), new Vector3(0.052f, 0.07f, 0.07f), glove);
        var toElbow = elbow - hand;
        var len = toElbow.Length();
        var dir = toElbow / len;
        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        var wrist = Box(root, "Wrist", dir * 0.05f, new Vector3(0.05f, 0.05f, 0.04f), skin);
        wrist.transform.localRotation = look;
        var forearm = Box(root, "Forearm", dir * (0.07f + len / 2f), new Vector3(0.064f, 0.072f, len), sleeve);
        forearm.transform.localRotation = look;
        return root;
    }

    private static GameObject Box(GameObject parent, string name, Vector3 at, Vector3 size, Material m)
    {
        var go = Primitive.Create(PrimitiveShape.Box, name, parent, m);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        return go;
    }

    /// <summary>
    /// The other hand through a reload: off the handguard down to the magazine and back. <paramref name="weight"/>
    /// is 0 out of a reload.
    /// </summary>
    public static void Reach(Transform left, Vector3 rest, float progress, float weight)
    {
        var away = weight > 0f ? MathF.Sin(MathUtil.Clamp01((progress - 0.15f) / 0.6f) * MathF.PI) * weight : 0f;
        var want = rest + new Vector3(0f, -0.2f, 0.1f) * away;
        if (left.localPosition != want) left.localPosition = want;
    }

    /// <summary>A forearm with a gloved hand holding a grenade, in the holder's (camera's) space.</summary>
    public static GameObject ThrowingArm(GameObject holder, Material sleeve, Material glove, Material skin)
    {
        var root = new GameObject("ThrowArm", holder);
        // Drawn at the held guns' scale.
        root.transform.localScale = new Vector3(0.62f);
        Box(root, "Hand", Vector3.Zero, new Vector3(0.05f, 0.06f, 0.06f), glove);
        var ball = WeaponModels.Build("grenade", "Grenade", root);
        ball.transform.localPosition = new Vector3(0f, 0.045f, -0.02f);
        ball.transform.localScale = new Vector3(0.8f);
        Box(root, "Wrist", new Vector3(0.02f, -0.05f, 0.04f), new Vector3(0.045f, 0.05f, 0.04f), skin);
        var forearm = Box(root, "Forearm", new Vector3(0.07f, -0.2f, 0.14f), new Vector3(0.07f, 0.075f, 0.34f), sleeve);
        forearm.transform.localRotation = MathUtil.LookRotation(new Vector3(0.25f, -0.6f, 0.75f), Vector3.UnitY);
        return root;
    }

    /// <summary>
    /// The throw's follow-through at <paramref name="t"/> (0 to 1): the hand comes over from the right with the
    /// grenade, lets it go ahead of the view and falls away down and left.
    /// </summary>
    public static void Swing(Transform arm, float t)
    {
        var from = new Vector3(0.34f, 0.02f, -0.3f);
        var release = new Vector3(0.1f, -0.02f, -0.46f);
        var to = new Vector3(-0.08f, -0.45f, -0.4f);
        var p = t < 0.35f ? Vector3.Lerp(from, release, t / 0.35f) : Vector3.Lerp(release, to, (t - 0.35f) / 0.65f);
        arm.localPosition = p;
        arm.localRotation = MathUtil.FromEulerDegrees(new Vector3(-30f + 70f * t, 10f - 30f * t, -20f + 40f * t));
        // The grenade leaves the hand at the release.
        var ball = arm.Find("Grenade");
        if (ball != null && ball.gameObject.activeSelf != t < 0.35f) ball.gameObject.SetActive(t < 0.35f);
    }
}
