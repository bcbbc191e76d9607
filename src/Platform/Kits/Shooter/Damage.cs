using System.Numerics;
using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>Physics layers of the kit. World geometry stays on layer 0.</summary>
public static class ShooterLayers
{
    public const int World = 0;
    public const int Player = 8;
    /// <summary>Body parts of enemies and hostages (kinematic while alive, dynamic as a rag-doll).</summary>
    public const int Character = 9;
    /// <summary>Thrown grenades and loose props.</summary>
    public const int Debris = 10;
    /// <summary>
    /// A living soldier's arms: they hold the rifle in front of the chest, and a round aimed at the chest goes on to it
    /// rather than stopping in a forearm. They join <see cref="Character"/> when the body falls.
    /// </summary>
    public const int HeldLimb = 11;

    /// <summary>What shots can hit: everything but triggers.</summary>
    public const int ShotMask = (1 << World) | (1 << Player) | (1 << Character) | (1 << Debris);

    /// <summary>What blocks sight and blasts: the level only.</summary>
    public const int SolidMask = 1 << World;

    /// <summary>Rag-doll limbs do not collide with each other (their joints hold them), nor grenades with living bodies.</summary>
    public static void Configure()
    {
        Physics.IgnoreLayerCollision(Character, Character);
        Physics.IgnoreLayerCollision(Player, Character);
        Physics.IgnoreLayerCollision(HeldLimb, Character);
        Physics.IgnoreLayerCollision(HeldLimb, HeldLimb);
        Physics.IgnoreLayerCollision(Player, HeldLimb);
    }
}

/// <summary>One hit: how much, where, from which direction, by whom, and with what push.</summary>
public readonly record struct DamageInfo(float amount, Vector3 point, Vector3 direction, GameObject? source, float impulse = 2f, bool explosion = false);

/// <summary>Something shots and blasts can hurt. Main thread only.</summary>
public interface IDamageable
{
    void TakeDamage(in DamageInfo damage);
}

/// <summary>
/// A noise the enemies can hear (shots, blasts). Listeners within <c>radius</c> of the position hear it
/// in the same frame. Main thread only; reset with the process state.
/// </summary>
public static class Noise
{
    public static event Action<Vector3, float, GameObject?>? Heard;

    public static void Emit(Vector3 position, float radius, GameObject? source) => Heard?.Invoke(position, radius, source);

    internal static void Reset() => Heard = null;
}

/// <summary>What a hit on a soldier or hostage did, for the hit marker, sounds and the run's figures.</summary>
public enum HitKind
{
    /// <summary>Hit points taken, anywhere but the head, and the target still stands.</summary>
    Body,
    /// <summary>A hit on the head that did not kill.</summary>
    Head,
    /// <summary>The hit that brought the hit points to 0 (the head or not: see <see cref="HitLanded.head"/>).</summary>
    Kill,
}

/// <summary>
/// One hit that took hit points from a character: its kind, whether it struck the head, the limb, the hit as
/// dealt (after the limb's multiplier) and whether the player dealt it (a round, a pellet or a blast).
/// </summary>
public readonly record struct HitLanded(Character target, HitKind kind, bool head, BodyPart? part, DamageInfo damage, bool byPlayer)
{
    /// <summary>The target is an enemy soldier, not a hostage.</summary>
    public bool onEnemy => !target.isHostage;
}

/// <summary>
/// Hits on soldiers and hostages as they land, once per hit that took hit points (a shotgun's pellets are a hit each;
/// a rag-doll's pushes are none). Raised after the hit is done: a kill's death event, rag-doll and hook have run.
/// Sounds, the hit marker and the run's counters subscribe. Main thread only; reset with the process state.
/// </summary>
public static class Hits
{
    public static event Action<HitLanded>? landed;

    internal static void Raise(Character target, in DamageInfo damage, BodyPart? part, bool killed)
    {
        if (landed == null) return;
        var head = part is { isHead: true };
        var kind = killed ? HitKind.Kill : head ? HitKind.Head : HitKind.Body;
        var byPlayer = damage.source != null && damage.source.GetComponent<FpsPlayer>() != null;
        landed(new HitLanded(target, kind, head, part, damage, byPlayer));
    }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(() => landed = null);
}
