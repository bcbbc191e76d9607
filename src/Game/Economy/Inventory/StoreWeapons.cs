using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Economy;

/// <summary>One weapon of the store as the menus show it: name, price, its 0-1 stats and the key of its model and icon.</summary>
public sealed record StoreWeapon(string name, float price, float damage, float fireRate, float clipSize, float reloadTime, string model);

/// <summary>The store's weapons in inventory order (store weapon i is the shooter kit's weapon i + 1), with their pictures.</summary>
public static class StoreWeapons
{
    // Stand-in until the shooter kit's weapon table is in.
    private static readonly StoreWeapon[] Table =
    [
        new("Pistol", 0, 0.25f, 0.3f, 0.2f, 0.8f, "pistol"),
        new("Revolver", 500, 0.6f, 0.15f, 0.1f, 0.4f, "revolver"),
        new("Machine Pistol", 1200, 0.2f, 1f, 0.3f, 0.75f, "machinepistol"),
        new("SMG", 1800, 0.22f, 0.8f, 0.5f, 0.6f, "smg"),
        new("Assault Rifle", 2500, 0.35f, 0.65f, 0.5f, 0.5f, "rifle"),
        new("Battle Rifle", 3200, 0.45f, 0.5f, 0.42f, 0.45f, "battlerifle"),
        new("Shotgun", 3800, 0.9f, 0.1f, 0.14f, 0.3f, "shotgun"),
        new("Auto Shotgun", 5200, 0.8f, 0.22f, 0.17f, 0.25f, "autoshotgun"),
        new("Marksman Rifle", 6000, 0.65f, 0.25f, 0.2f, 0.45f, "marksman"),
        new("Sniper Rifle", 7500, 1f, 0.06f, 0.08f, 0.3f, "sniper"),
        new("LMG", 9000, 0.4f, 0.7f, 1f, 0.1f, "lmg"),
    ];

    public static IReadOnlyList<StoreWeapon> All => Table;

    /// <summary>The weapon's picture for a strip or a briefing: a flat silhouette filling <paramref name="parent"/>.</summary>
    public static GameObject BuildIcon(StoreWeapon weapon, GameObject parent, Color? tint = null)
    {
        var root = Ui.Group(parent, "Icon", UiRect.Fill(6f));
        var c = tint ?? UiTheme.Ink;
        var longGun = weapon.model is not ("pistol" or "revolver" or "machinepistol");
        Ui.Image(root, "Body", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(longGun ? -4f : -10f, -4f), new Vector2(longGun ? 60f : 34f, 14f)), c, ImageShape.RoundedRectangle);
        Ui.Image(root, "Barrel", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(longGun ? 40f : 16f, -6f), new Vector2(longGun ? 34f : 20f, 6f)), c);
        Ui.Image(root, "Grip", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(longGun ? -6f : -16f, 10f), new Vector2(9f, 18f)), c, ImageShape.RoundedRectangle);
        if (longGun) Ui.Image(root, "Stock", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(-42f, 0f), new Vector2(22f, 12f)), c, ImageShape.RoundedRectangle);
        return root;
    }

    /// <summary>The weapon's 3D display under <paramref name="parent"/>, a model of primitives about half a metre long.</summary>
    public static GameObject BuildModel(StoreWeapon weapon, GameObject parent)
    {
        var material = new Material(new Color(0.22f, 0.23f, 0.25f), TextureKind.Metal);
        var root = new GameObject(weapon.name, parent);
        var body = Primitive.Create(PrimitiveShape.Box, "Body", root, material);
        body.transform.localScale = new Vector3(0.5f, 0.12f, 0.08f);
        var barrel = Primitive.Create(PrimitiveShape.Box, "Barrel", root, material);
        barrel.transform.localPosition = new Vector3(0.38f, 0.02f, 0f);
        barrel.transform.localScale = new Vector3(0.3f, 0.04f, 0.04f);
        var grip = Primitive.Create(PrimitiveShape.Box, "Grip", root, material);
        grip.transform.localPosition = new Vector3(-0.08f, -0.12f, 0f);
        grip.transform.localScale = new Vector3(0.07f, 0.16f, 0.06f);
        return root;
    }
}
