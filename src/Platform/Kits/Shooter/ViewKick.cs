using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// A short jolt of the player's view when a hit lands on them: up, and rolled away from the side the round came
/// from, back to rest within <see cref="KickTime"/>. On the camera (the weapons, its children, jolt with it).
/// Main thread only.
/// </summary>
public sealed class ViewKick : Component
{
    /// <summary>Seconds from a hit to the view at rest again.</summary>
    public const float KickTime = 0.3f;

    /// <summary>Degrees of the jolt at its top for a hit of 30 hit points or more.</summary>
    public float degrees = 3.2f;

    private FpsPlayer? _player;
    private Quaternion _rest;
    private float _at = float.NegativeInfinity;
    private float _pitch, _roll;

    /// <summary>The jolt now, in degrees (pitch up, roll); zero at rest.</summary>
    public Vector2 kick
    {
        get
        {
            var t = (Time.time - _at) / KickTime;
            if (t is < 0f or >= 1f) return Vector2.Zero;
            var k = (1f - t) * (1f - t);
            return new Vector2(_pitch * k, _roll * k);
        }
    }

    protected override void Awake()
    {
        _rest = transform.localRotation;
        _player = gameObject.GetComponentInParent<FpsPlayer>();
        if (_player != null) _player.damaged += OnDamaged;
    }

    protected override void OnDestroy()
    {
        if (_player != null) _player.damaged -= OnDamaged;
    }

    private void OnDamaged(FpsPlayer p, DamageInfo d)
    {
        var k = MathUtil.Clamp01(0.45f + d.amount / 30f);
        // Rolled away from the shooter's side: a round from the right knocks the head to the left.
        var side = 0f;
        if (d.source != null)
        {
            var to = d.source.transform.position - transform.position;
            side = MathF.Sign(Vector3.Dot(to, transform.right));
        }
        _at = Time.time;
        _pitch = degrees * k;
        _roll = degrees * 0.8f * k * (side == 0f ? 1f : side);
    }

    protected override void LateUpdate()
    {
        var now = kick;
        if (now == Vector2.Zero)
        {
            if (transform.localRotation != _rest) transform.localRotation = _rest;
            return;
        }
        transform.localRotation = _rest *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, now.X * MathUtil.Deg2Rad) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, now.Y * MathUtil.Deg2Rad);
    }
}
