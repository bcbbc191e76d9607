using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>
/// A limb of an enemy or hostage: a collider with a kinematic body while the character lives, a dynamic
/// one joined to <see cref="jointParent"/> once it is a rag-doll. Passes hits on to its character.
/// </summary>
public sealed class BodyPart : Component, IDamageable
{
    public Character? character;
    /// <summary>Head shots count more: 2.5 for the head, 1 for the torso, less for limbs.</summary>
    public float damageMultiplier = 1f;
    /// <summary>The limb this one hangs from in the rag-doll (null for the pelvis or torso).</summary>
    public BodyPart? jointParent;
    /// <summary>The joint point in this limb's space.</summary>
    public Vector3 jointAnchor;
    public float swingLimit = 50f;
    public float twistLimit = 25f;
    public bool isHead;

    /// <summary>The part's world velocity as its character's body last posed it, which the rag-doll carries on.</summary>
    public Vector3 motion;
    /// <summary>True once a body animation has set <see cref="motion"/>.</summary>
    public bool hasMotion;

    public void TakeDamage(in DamageInfo damage) => character?.TakeDamage(damage with { amount = damage.amount * damageMultiplier }, this);
}

/// <summary>
/// An enemy soldier or a hostage: hit points, a death event, and the rag-doll it becomes. When its hit
/// points reach 0 or below it raises <see cref="died"/> (once); then, when it has more than one body part and is not
/// a rag-doll yet, it becomes one (the hit's push applied), its minimap marker goes, and for an enemy the
/// game's <see cref="ShooterHooks.EnemyDeath"/> runs. Hits on a rag-doll only push it. Main thread only.
/// </summary>
public sealed class Character : Component, IDamageable
{
    public float maxHitPoints = 100f;
    public float hitPoints = 100f;

    /// <summary>Hostages do not fight, are never targeted by enemies and never count as enemy deaths.</summary>
    public bool isHostage;

    public readonly List<BodyPart> bodyParts = new();

    /// <summary>Raised once, when the hit points first fall to 0 or below (the scene binds it, e.g. to the hostage-killed dialog).</summary>
    public event Action<Character>? died;

    /// <summary>Raised for every hit that took hit points, with the amount and the source.</summary>
    public event Action<Character, DamageInfo>? damaged;

    public bool isDead { get; private set; }
    public bool isRagdoll { get; private set; }

    private static readonly List<Character> Live = new();

    /// <summary>Every enabled enemy and hostage, for checks that must not search the scene every frame.</summary>
    public static IReadOnlyList<Character> All => Live;

    internal static void ResetAll() => Live.Clear();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>The last hit's source, e.g. for the AI to turn towards.</summary>
    public GameObject? lastAttacker { get; private set; }

    /// <summary>The limb the last hit struck (null for a hit on the character as a whole).</summary>
    public BodyPart? lastHitPart { get; private set; }

    /// <summary>Sets both hit-point values (difficulty scales them at spawn).</summary>
    public void SetHitPoints(float value)
    {
        maxHitPoints = MathF.Max(1f, value);
        hitPoints = maxHitPoints;
    }

    public void TakeDamage(in DamageInfo damage) => TakeDamage(damage, null);

    public void TakeDamage(in DamageInfo damage, BodyPart? part)
    {
        if (!this.IsAlive()) return;
        if (isRagdoll)
        {
            Push(damage, part);
            return;
        }
        if (isDead) return;
        hitPoints -= damage.amount;
        lastAttacker = damage.source;
        lastHitPart = part;
        damaged?.Invoke(this, damage);
        if (hitPoints > 0f)
        {
            Hits.Raise(this, damage, part, killed: false);
            return;
        }
        isDead = true;
        died?.Invoke(this);
        if (bodyParts.Count > 1 && !isRagdoll)
        {
            BecomeRagdoll(damage, part);
            foreach (var marker in gameObject.GetComponentsInChildren<MinimapMarker>(true))
            {
                marker.enabled = false;
                GameObject.Destroy(marker);
            }
            if (!isHostage) ShooterHooks.EnemyDeath?.Invoke(this);
        }
        Hits.Raise(this, damage, part, killed: true);
    }

    /// <summary>The most every limb gains along the killing hit, in metres a second (0.3 × the hit's push), on top of its own motion.</summary>
    public const float DeathShove = 1.5f;

    /// <summary>Turns the limbs into jointed dynamic bodies and stops the character's own behaviour.</summary>
    public void BecomeRagdoll(in DamageInfo damage, BodyPart? hitPart = null)
    {
        if (isRagdoll) return;
        isRagdoll = true;
        foreach (var c in gameObject.GetComponents<Component>())
            if (c is IRagdollAware aware) aware.OnRagdoll();
        var mover = GetComponent<CharacterMover>();
        if (mover != null) mover.enabled = false;
        var carried = mover?.velocity ?? Vector3.Zero;
        // The killing round takes the whole body along with it, so it falls the way the round went.
        var shove = new Vector3(damage.direction.X, 0f, damage.direction.Z);
        shove = shove.LengthSquared() > 1e-6f ? Vector3.Normalize(shove) * MathF.Min(DeathShove, damage.impulse * 0.3f) : Vector3.Zero;
        foreach (var p in bodyParts)
        {
            var rb = p.GetComponent<Rigidbody>();
            if (rb == null) continue;
            // Each limb falls on from where its animation left it, at the speed it was moving.
            foreach (var col in p.gameObject.GetComponents<Collider>()) col.layer = ShooterLayers.Character;
            rb.isKinematic = false;
            rb.velocity = (p.hasMotion ? p.motion : carried) + shove;
        }
        foreach (var p in bodyParts)
        {
            if (p.jointParent?.GetComponent<Rigidbody>() is not { } parentBody) continue;
            p.gameObject.AddComponent(new BallJoint
            {
                connectedBody = parentBody, anchor = p.jointAnchor, swingLimit = p.swingLimit, twistLimit = p.twistLimit,
            });
        }
        Push(damage, hitPart);
    }

    private void Push(in DamageInfo damage, BodyPart? part)
    {
        var target = part ?? (bodyParts.Count > 0 ? bodyParts[0] : null);
        var rb = target?.GetComponent<Rigidbody>();
        if (rb == null || damage.direction.LengthSquared() < 1e-8f) return;
        rb.AddImpulse(Vector3.Normalize(damage.direction) * damage.impulse, damage.point);
    }
}

/// <summary>Components that must stop when their character falls (AI, weapons, sounds).</summary>
public interface IRagdollAware
{
    void OnRagdoll();
}
