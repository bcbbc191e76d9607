using System.Numerics;
using Brastow.Engine;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Economy;

/// <summary>One weapon of the store as the menus show it: name, price, its 0-1 stats and the key of its model and icon.</summary>
/// <c>name</c> is the weapon table's English name, which also names the weapon in saved data, pictures and logs.
public sealed record StoreWeapon(string name, float price, float damage, float fireRate, float clipSize, float reloadTime, string model, string nameKey)
{
    /// <summary>The name a player reads, in the chosen language.</summary>
    public string shownName => Texts.Find(nameKey) ?? name;
}

/// <summary>
/// The store's weapons in inventory order, read from the shooter kit's weapon table (store weapon i is the
/// kit's weapon i + 1), with the kit's models and pictures of them.
/// </summary>
public static class StoreWeapons
{
    /// <summary>Length of the longest side of a displayed model, in metres, whatever the weapon's real size.</summary>
    public const float DisplayLength = 0.95f;

    private static StoreWeapon[]? _all;

    public static IReadOnlyList<StoreWeapon> All => _all ??= Enumerable.Range(0, WeaponTable.StoreWeaponCount).Select(From).ToArray();

    private static StoreWeapon From(int storeIndex)
    {
        var w = WeaponTable.Store(storeIndex);
        return new StoreWeapon(w.name, w.price, w.stats.Damage, w.stats.FireRate, w.stats.ClipSize, w.stats.ReloadTime, w.model, w.nameKey);
    }

    /// <summary>The shown name of the store weapon whose English name is <paramref name="name"/>; an unknown name as it is.</summary>
    public static string ShownName(string name) => All.FirstOrDefault(w => w.name == name)?.shownName ?? name;

    /// <summary>The weapon's side view filling <paramref name="parent"/>, for a strip or a briefing.</summary>
    public static GameObject BuildIcon(StoreWeapon weapon, GameObject parent, Color? tint = null) =>
        WeaponModels.BuildIcon(weapon.model, parent, tint);

    /// <summary>
    /// The weapon's 3D display under <paramref name="parent"/>: the kit's model, side on and scaled so every
    /// weapon fills the same space.
    /// </summary>
    public static GameObject BuildModel(StoreWeapon weapon, GameObject parent)
    {
        var turn = new GameObject(weapon.name, parent);
        var model = WeaponModels.Build(weapon.model, "Model", turn);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var part in model.transform.Children)
        {
            var half = MathF.Max(part.localScale.Z, part.localScale.Y) / 2f;
            min = MathF.Min(min, part.localPosition.Z - half);
            max = MathF.Max(max, part.localPosition.Z + half);
        }
        var length = max > min ? max - min : 0.3f;
        model.transform.localScale = new Vector3(DisplayLength / length);
        // Centred on the turning point, muzzle to the right and a little towards the viewer.
        model.transform.localPosition = new Vector3(0f, 0f, -(min + max) / 2f * DisplayLength / length);
        turn.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f - 0.45f);
        return turn;
    }

    internal static void Reset() => _all = null;
}
