using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Missions;

/// <summary>How the gameplay scene hands its pieces to the shooter kit: colliders, hostages, enemies, the weapon and the two hooks.</summary>
public static class DesertKit
{
    /// <summary>Makes level geometry solid, puts the kit's hostages on hostage points and fills in the kit's hooks. Main thread, while the scene is built.</summary>
    public static void Install()
    {
        LevelBuilder.ColliderFactory = AddCollider;
        LevelBuilder.HostageFactory = Hostage;
        ShooterHooks.EnemyDeath = static _ => KitHooks.EnemyDied();
        ShooterHooks.PlayerDeath = static _ => KitHooks.PlayerDied();
    }

    /// <summary>One enemy soldier of the kit (the caller places it).</summary>
    public static GameObject? Enemy() => Templates.Instantiate(TemplatePaths.ShooterEnemy);

    /// <summary>
    /// Hands the weapon chosen in the inventory to the kit: store weapon i is kit weapon i + 1, taken in hand
    /// first and owned. An index outside the kit's weapons is skipped.
    /// </summary>
    public static void HandWeapon(int currentWeapon)
    {
        var set = GameObject.Find(ObjectNames.FpsWeapons)?.GetComponent<WeaponSet>();
        var kitIndex = currentWeapon + 1;
        if (set == null || kitIndex < 0 || kitIndex >= set.weapons.Count) return;
        set.firstWeapon = kitIndex;
        set.SetOwned(kitIndex);
    }

    private static void AddCollider(GameObject go, PrimitiveShape shape)
    {
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveShape.Cylinder or PrimitiveShape.Capsule:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveShape.Plane:
                // The plane mesh is 10 units across and flat; a thin slab just under it carries walkers.
                var slab = go.AddComponent<BoxCollider>();
                slab.size = new System.Numerics.Vector3(10f, 0.2f, 10f);
                slab.center = new System.Numerics.Vector3(0f, -0.1f, 0f);
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
    }

    private static GameObject? Hostage(LevelPoint at)
    {
        var girl = Templates.Instantiate(TemplatePaths.ShooterHostage);
        if (girl == null) return null;
        girl.transform.position = at.position;
        girl.transform.localEulerAngles = new System.Numerics.Vector3(0f, at.yaw, 0f);
        // The death event of a hostage is bound to the HUD's hostage-killed dialog.
        var character = girl.GetComponent<Character>();
        if (character != null)
            character.died += static c =>
            {
                // Who did it decides whether a failed level is the player's doing or the level's.
                var p = c.transform.position;
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"A hostage was killed at ({p.X:0.0}, {p.Z:0.0}) by {c.lastAttacker?.name ?? "a blast"}."));
                HudMenuListener.Instance?.ShowDialogAndFail();
            };
        return girl;
    }
}
