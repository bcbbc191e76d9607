using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits.Tests;

/// <summary>The flat square of ground the kit's tests stand their player and soldiers on, its top at y = 0.</summary>
internal static class Yard
{
    public static GameObject Ground(float size = 80f)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(size, 1f, size);
        ground.AddComponent<BoxCollider>();
        return ground;
    }

    /// <summary>A loose gun of the table with no spread, owned and loaded, for firing straight at a limb.</summary>
    public static Weapon Gun(int index)
    {
        var w = new GameObject("TestGun").AddComponent<Weapon>();
        w.data = WeaponTable.Weapons[index] with { spread = 0f };
        w.owned = true;
        w.FillAmmo();
        return w;
    }
}
