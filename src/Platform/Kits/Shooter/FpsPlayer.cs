using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// The player's hit points and death (on the object tagged "Player"). Hits turn the screen edge red and
/// point towards the shooter; at 0 hit points it plays the death sound, stops the player's routines and
/// runs <see cref="ShooterHooks.PlayerDeath"/>, in that order. Main thread only.
/// </summary>
public sealed class FpsPlayer : Component, IDamageable
{
    public const float StartingHitPoints = 100f;

    public float maxHitPoints = StartingHitPoints;
    public float hitPoints = StartingHitPoints;

    /// <summary>The weapon holder (its weapon set is on it or among its children).</summary>
    public GameObject? weaponObj;

    /// <summary>Played when the player dies.</summary>
    public AudioSource? deathSound;

    /// <summary>Played on every hit.</summary>
    public AudioSource? hurtSound;

    public bool isDead { get; private set; }

    /// <summary>0 to 1: how red the screen edge is; fades after a hit.</summary>
    public float damageFlash { get; private set; }

    /// <summary>World direction from the player to the last shooter, for the HUD's hint.</summary>
    public Vector3 lastDamageDirection { get; private set; }

    /// <summary>Seconds of game time since the last hit.</summary>
    public float sinceLastDamage => Time.time - _lastDamageTime;
    private float _lastDamageTime = -100f;

    /// <summary>Raised on every hit, with the amount left after it.</summary>
    public event Action<FpsPlayer, DamageInfo>? damaged;

    /// <summary>Raised at death, after the sound and the routine stop, before the hook.</summary>
    public event Action<FpsPlayer>? died;

    /// <summary>Raises the hit points by <paramref name="amount"/>, up to the maximum. No effect once dead.</summary>
    public void Heal(float amount)
    {
        if (isDead || amount <= 0f) return;
        hitPoints = MathF.Min(maxHitPoints, hitPoints + amount);
    }

    public void TakeDamage(in DamageInfo damage)
    {
        if (isDead || damage.amount <= 0f) return;
        hitPoints -= damage.amount;
        _lastDamageTime = Time.time;
        damageFlash = MathF.Min(1f, damageFlash + 0.35f + damage.amount / 60f);
        if (damage.source != null)
        {
            var d = damage.source.transform.position - transform.position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-6f) lastDamageDirection = Vector3.Normalize(d);
        }
        hurtSound?.Play();
        damaged?.Invoke(this, damage);
        if (hitPoints <= 0f) Die();
    }

    private void Die()
    {
        isDead = true;
        hitPoints = 0f;
        deathSound?.Play();
        // The player's own routines end first, so nothing of the player runs on into the game's fail flow.
        foreach (var c in gameObject.GetComponentsInChildren<Component>(true)) c.StopAllCoroutines();
        foreach (var c in gameObject.GetComponentsInChildren<Component>(true))
            if (c is IPlayerDeathAware aware) aware.OnPlayerDeath();
        died?.Invoke(this);
        ShooterHooks.PlayerDeath?.Invoke(this);
    }

    protected override void Update()
    {
        if (damageFlash > 0f) damageFlash = MathF.Max(0f, damageFlash - Time.deltaTime * 1.2f);
    }

    /// <summary>The kit player on the object tagged "Player", or null.</summary>
    public static FpsPlayer? Find() => GameObject.FindWithTag("Player")?.GetComponent<FpsPlayer>();
}

/// <summary>Player components that stop when the player dies (controller, weapons).</summary>
public interface IPlayerDeathAware
{
    void OnPlayerDeath();
}
