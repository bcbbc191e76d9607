/*
 * Checks the weapon data the game ships, and how the code copes when that data or an index into it
 * is wrong. The table tests load the real file, or damage one piece of its text in memory and
 * expect Parse to name the weapon and field. The index test puts bad indices through a live
 * player's weapon set. The sound test pins a generated shot to a known sum, so that it stays the
 * same from one process to the next.
 */
using Brastow.Engine;

namespace Brastow.Kits.Tests;

public class WeaponTableTests : Brastow.Testing.FreshProcessTest
{
    [Fact]
    public void The_real_table_has_the_sidearm_eleven_store_weapons_and_the_grenade_in_set_order()
    {
        var t = WeaponTable.Load();

        Assert.Equal(WeaponTable.Count, t.Count);
        Assert.False(t[0].isStoreWeapon);
        Assert.Equal(11, t.Count(w => w.isStoreWeapon));
        Assert.Equal(WeaponKind.Grenade, t[WeaponTable.GrenadeIndex].kind);
        Assert.All(t.Take(WeaponTable.GrenadeIndex), w => Assert.Equal(WeaponKind.Gun, w.kind));
        Assert.Equal(t.Count, t.Select(w => w.name).Distinct().Count());
        Assert.All(t, w => Assert.True(WeaponModels.Knows(w.model), w.name));
        // The store lists its weapons cheapest first, the first one free (owned from the start).
        var prices = t.Where(w => w.isStoreWeapon).Select(w => w.price).ToList();
        Assert.Equal(0f, prices[0]);
        // Comparing the list with its own sorted copy proves the order and still allows equal
        // prices.
        Assert.Equal(prices.Order(), prices);
        Assert.All(t.Where(w => w.isStoreWeapon), w =>
        {
            foreach (var v in new[] { w.stats.Damage, w.stats.FireRate, w.stats.ClipSize, w.stats.ReloadTime }) Assert.InRange(v, 0.01f, 1f);
        });
        // At least one weapon reaches the top of the 0.01 to 1 scale, so the damage figures use
        // its full height.
        Assert.Contains(t, w => w.isStoreWeapon && w.stats.Damage == 1f);
        Assert.Contains(t, w => w.automatic);
        Assert.Contains(t, w => !w.automatic && w.kind == WeaponKind.Gun);
    }

    [Theory]
    [InlineData("\"damage\": 25,", "", "Weapon 1 'Pistol': field 'damage' is missing")]
    [InlineData("\"clipSize\": 15,", "\"clipSize\": \"lots\",", "Weapon 1 'Pistol': field 'clipSize' must be a number")]
    [InlineData("\"clipSize\": 15,", "\"clipSize\": 15.5,", "Weapon 1 'Pistol': field 'clipSize' must be a whole number")]
    [InlineData("\"fireRate\": 3.5,", "\"fireRate\": -1,", "Weapon 1 'Pistol': field 'fireRate' is -1")]
    [InlineData("\"automatic\": false, \"range\": 60, \"price\": 0, \"reserve\": 120", "\"automatic\": \"no\", \"range\": 60, \"price\": 0, \"reserve\": 120", "Weapon 1 'Pistol': field 'automatic' must be true or false")]
    [InlineData("\"model\": \"revolver\"", "\"model\": \"banana\"", "Weapon 2 'Revolver': field 'model' is \"banana\"")]
    [InlineData("\"kind\": \"grenade\"", "\"kind\": \"gun\"", "Weapon 12 'Grenade': field")]
    [InlineData("\"fuse\": 2.8,", "", "Weapon 12 'Grenade': field 'fuse' is missing")]
    public void A_missing_or_wrong_field_is_an_error_naming_the_weapon_and_the_field(string find, string replace, string expected)
    {
        var text = File.ReadAllText(Path.Combine(Application.streamingAssetsPath, WeaponTable.RelativePath));
        // Finds the first match alone, so a snippet that occurs in several weapons changes the
        // earliest. Cutting out "damage": 25, for instance, leaves the first weapon with that
        // damage lacking the field.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // Fails with the snippet itself when the shipped table has been retuned and no longer
        // contains it; the test data then needs the new values.
        Assert.True(at >= 0, find);
        var broken = text[..at] + replace + text[(at + find.Length)..];

        var e = Assert.Throws<WeaponDataException>(() => WeaponTable.Parse(broken));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_weapon_index_is_skipped_with_a_warning()
    {
        ShooterTemplates.Register();
        var player = Templates.Instantiate(ShooterTemplates.Player)!;
        var set = player.GetComponentInChildren<WeaponSet>()!;
        // Set before the first frame, so the set meets the bad index when it picks its starting
        // weapon.
        set.firstWeapon = 40;
        new HeadlessHost().Frame();

        Assert.Equal(0, set.currentIndex); // fell back to the owned sidearm
        set.SetOwned(13);
        Assert.False(set.Select(-1));
        Assert.Null(set[99]);
        // The indices tried are 40, 13, -1 and 99, which accounts for four warnings.
        Assert.Equal(4, LogSink.Messages(LogLevel.Warning).Count(m => m.Contains("outside the set", StringComparison.Ordinal)));
    }
}

public class ShooterSoundsTests
{
    // Each weapon's shot is noise from a seed taken from its model's name. The seed must not come from
    // string.GetHashCode, which differs from process to process: the pistol would sound different at every start.
    [Fact]
    public void A_weapon_s_shot_is_the_same_clip_in_every_process()
    {
        ProcessState.ResetForTest();
        var pistol = WeaponTable.Load().First(w => w.model == "pistol");
        var samples = ShooterSounds.Shot(pistol).Samples;

        // Absolute values keep the samples from cancelling out, and the weights 1 to 7, repeating,
        // make the sum depend on the order as well as the sizes. A deliberate change to the
        // pistol's sound needs a new expected sum.
        var sum = 0.0;
        for (var i = 0; i < samples.Length; i++) sum += Math.Abs(samples[i]) * (i % 7 + 1);
        Assert.Equal(1349.474, sum, 3);
    }
}
