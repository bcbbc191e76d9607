using System.Numerics;
using Brastow.Engine;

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

    /// <summary>What shots can hit: everything but triggers.</summary>
    public const int ShotMask = (1 << World) | (1 << Player) | (1 << Character) | (1 << Debris);

    /// <summary>What blocks sight and blasts: the level only.</summary>
    public const int SolidMask = 1 << World;

    /// <summary>Rag-doll limbs do not collide with each other (their joints hold them), nor grenades with living bodies.</summary>
    public static void Configure()
    {
        Physics.IgnoreLayerCollision(Character, Character);
        Physics.IgnoreLayerCollision(Player, Character);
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
