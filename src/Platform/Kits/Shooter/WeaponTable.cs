using System.Text.Json;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

public enum WeaponKind { Gun, Grenade }

/// <summary>
/// One weapon of the kit's table, as read from <c>Shooter/weapons.json</c> in the streaming-assets folder.
/// Damage is per pellet; times are in seconds, angles in degrees, distances in metres.
/// </summary>
public sealed record WeaponData
{
    /// <summary>Position in the weapon set (0 = the kit's own sidearm, 1-11 = store weapons 0-10, 12 = grenade).</summary>
    public int index { get; init; }
    public string name { get; init; } = "";
    public WeaponKind kind { get; init; }
    /// <summary>Which low-poly model and sound the weapon uses ("pistol", "rifle", ...).</summary>
    public string model { get; init; } = "";
    public float damage { get; init; }
    public int pellets { get; init; } = 1;
    /// <summary>Shots a second.</summary>
    public float fireRate { get; init; }
    public int clipSize { get; init; }
    public float reloadTime { get; init; }
    public float spread { get; init; }
    public float recoil { get; init; }
    public bool automatic { get; init; }
    public float range { get; init; }
    public float price { get; init; }
    /// <summary>Spare rounds carried beside the clip.</summary>
    public int reserve { get; init; }
    /// <summary>Grenades: blast radius, fuse and throw speed.</summary>
    public float radius { get; init; }
    public float fuse { get; init; }
    public float throwSpeed { get; init; }

    /// <summary>Bars of the weapon inventory, each 0 to 1 against the strongest store weapon.</summary>
    public WeaponStats stats { get; init; }

    /// <summary>True for the eleven weapons the store sells (set positions 1 to 11).</summary>
    public bool isStoreWeapon => index >= WeaponTable.FirstStoreIndex && index < WeaponTable.FirstStoreIndex + WeaponTable.StoreWeaponCount;

    /// <summary>The key of the weapon's name in the language files; the table's name is its English and the fallback.</summary>
    public string nameKey => NameKey(index);

    /// <summary>The name a player reads, in the chosen language.</summary>
    public string shownName => Localized.Text(nameKey, name);

    /// <summary>The language key of the name of the weapon at set position <paramref name="index"/>.</summary>
    public static string NameKey(int index) => "weapon.name." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seconds between two shots.</summary>
    public float fireInterval => fireRate > 0f ? 1f / fireRate : 1f;
}

/// <summary>Stat-bar values of a weapon, each 0 to 1 (1 = the highest value among the store weapons).</summary>
public readonly record struct WeaponStats(float Damage, float FireRate, float ClipSize, float ReloadTime);

/// <summary>A weapon table entry with a missing or wrong field; the message names the weapon and the field.</summary>
public sealed class WeaponDataException(string message) : Exception(message);

/// <summary>
/// The kit's weapon table: 13 entries in set order. Load it once with <see cref="Load()"/> (the real file)
/// or <see cref="Parse"/> (any text, for tests). Main thread, or any thread before play.
/// </summary>
public static class WeaponTable
{
    public const string RelativePath = "Shooter/weapons.json";
    public const int Count = 13;
    public const int FirstStoreIndex = 1;
    public const int StoreWeaponCount = 11;
    public const int GrenadeIndex = 12;

    private static IReadOnlyList<WeaponData>? _loaded;

    /// <summary>The table from the streaming-assets folder, read on first use and kept.</summary>
    public static IReadOnlyList<WeaponData> Weapons => _loaded ??= Load();

    /// <summary>The store weapon <paramref name="storeIndex"/> (0-10), i.e. set position storeIndex + 1.</summary>
    public static WeaponData Store(int storeIndex) => Weapons[storeIndex + FirstStoreIndex];

    /// <summary>Reads and checks the real file; throws <see cref="WeaponDataException"/> naming the bad entry.</summary>
    public static IReadOnlyList<WeaponData> Load()
    {
        var path = Path.Combine(Application.streamingAssetsPath, RelativePath);
        if (!File.Exists(path)) throw new WeaponDataException($"Weapon table {path} is missing.");
        return Parse(File.ReadAllText(path));
    }

    internal static void Reset() => _loaded = null;

    /// <summary>Parses and checks a table; every fault names the weapon (by position and name) and the field.</summary>
    public static IReadOnlyList<WeaponData> Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new WeaponDataException($"Weapon table is not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("weapons", out var array) || array.ValueKind != JsonValueKind.Array)
                throw new WeaponDataException("Weapon table has no \"weapons\" array.");
            var list = new List<WeaponData>();
            var i = 0;
            foreach (var e in array.EnumerateArray()) list.Add(ReadOne(e, i++));
            if (list.Count != Count) throw new WeaponDataException($"Weapon table has {list.Count} weapons; it needs {Count} (sidearm, 11 store weapons, grenade).");
            if (list[GrenadeIndex].kind != WeaponKind.Grenade) throw new WeaponDataException($"Weapon {GrenadeIndex} '{list[GrenadeIndex].name}': field 'kind' must be \"grenade\" at the grenade position.");
            for (var k = 0; k < GrenadeIndex; k++)
                if (list[k].kind != WeaponKind.Gun) throw new WeaponDataException($"Weapon {k} '{list[k].name}': field 'kind' must be \"gun\" before the grenade position.");
            return WithStats(list);
        }
    }

    private static WeaponData ReadOne(JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new WeaponDataException($"Weapon {index}: entry is not an object.");
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } s ? s : null;
        if (name == null) throw new WeaponDataException($"Weapon {index}: field 'name' is missing or not a text.");
        var who = $"Weapon {index} '{name}'";
        var kindText = Text(e, who, "kind");
        var kind = kindText switch
        {
            "gun" => WeaponKind.Gun,
            "grenade" => WeaponKind.Grenade,
            _ => throw new WeaponDataException($"{who}: field 'kind' is \"{kindText}\"; it must be \"gun\" or \"grenade\"."),
        };
        var model = Text(e, who, "model");
        if (!WeaponModels.Knows(model)) throw new WeaponDataException($"{who}: field 'model' is \"{model}\", which is not a known model.");
        var data = new WeaponData
        {
            index = index, name = name, kind = kind, model = model,
            damage = Number(e, who, "damage", min: 0.01f),
            price = Number(e, who, "price", min: 0f),
        };
        if (kind == WeaponKind.Grenade)
            return data with
            {
                clipSize = 1,
                radius = Number(e, who, "radius", min: 0.5f),
                fuse = Number(e, who, "fuse", min: 0.1f),
                throwSpeed = Number(e, who, "throwSpeed", min: 1f),
            };
        return data with
        {
            pellets = (int)Number(e, who, "pellets", min: 1f, whole: true),
            fireRate = Number(e, who, "fireRate", min: 0.05f),
            clipSize = (int)Number(e, who, "clipSize", min: 1f, whole: true),
            reloadTime = Number(e, who, "reloadTime", min: 0.05f),
            spread = Number(e, who, "spread", min: 0f),
            recoil = Number(e, who, "recoil", min: 0f),
            automatic = Bool(e, who, "automatic"),
            range = Number(e, who, "range", min: 1f),
            reserve = (int)Number(e, who, "reserve", min: 0f, whole: true),
        };
    }

    private static string Text(JsonElement e, string who, string field)
    {
        if (!e.TryGetProperty(field, out var v)) throw new WeaponDataException($"{who}: field '{field}' is missing.");
        if (v.ValueKind != JsonValueKind.String) throw new WeaponDataException($"{who}: field '{field}' must be a text.");
        return v.GetString()!;
    }

    private static bool Bool(JsonElement e, string who, string field)
    {
        if (!e.TryGetProperty(field, out var v)) throw new WeaponDataException($"{who}: field '{field}' is missing.");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new WeaponDataException($"{who}: field '{field}' must be true or false."),
        };
    }

    private static float Number(JsonElement e, string who, string field, float min, bool whole = false)
    {
        if (!e.TryGetProperty(field, out var v)) throw new WeaponDataException($"{who}: field '{field}' is missing.");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
            throw new WeaponDataException($"{who}: field '{field}' must be a number.");
        if (d < min) throw new WeaponDataException($"{who}: field '{field}' is {d}; it must be at least {min}.");
        if (whole && d != Math.Floor(d)) throw new WeaponDataException($"{who}: field '{field}' must be a whole number.");
        return (float)d;
    }

    private static List<WeaponData> WithStats(List<WeaponData> list)
    {
        float maxDamage = 0f, maxRate = 0f, maxClip = 0f, maxReload = 0f;
        foreach (var w in list)
        {
            if (!w.isStoreWeapon) continue;
            maxDamage = MathF.Max(maxDamage, w.damage * w.pellets);
            maxRate = MathF.Max(maxRate, w.fireRate);
            maxClip = MathF.Max(maxClip, w.clipSize);
            maxReload = MathF.Max(maxReload, w.reloadTime);
        }
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w.kind != WeaponKind.Gun) continue;
            list[i] = w with
            {
                stats = new WeaponStats(
                    MathUtil.Clamp01(w.damage * w.pellets / maxDamage), MathUtil.Clamp01(w.fireRate / maxRate),
                    MathUtil.Clamp01(w.clipSize / maxClip), MathUtil.Clamp01(w.reloadTime / maxReload)),
            };
        }
        return list;
    }
}
