/*
 * Stages firefights in a simulated world and measures what gets drawn. One test fires at a near
 * wall while soldiers shoot back, and after each frame measures how close every effect comes to
 * the camera and how much of the view it covers. Another fires hundreds of rounds to show that the
 * effect pools stop growing, and a theory checks how colliders map to surfaces. The base class
 * lays the yard first, and nothing moves or ages until the test runs a frame.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits.Tests;

/// <summary>The fight's effects: by surface, from pools, and never drawn at the player's eye.</summary>
public class ImpactEffectsTests : KitTest
{
    /// <summary>
    /// Hit points are raised far above what the soldiers can take off in the test, so the player
    /// lives through all 360 frames.
    /// </summary>
    private static GameObject Player()
    {
        var p = Templates.Instantiate(ShooterTemplates.Player)!;
        var health = p.GetComponent<FpsPlayer>()!;
        health.maxHitPoints = health.hitPoints = 100000f;
        return p;
    }

    private static GameObject Wall(Vector3 center, Vector3 size, TextureKind texture = TextureKind.Concrete)
    {
        var go = Primitive.Create(PrimitiveShape.Box, "Wall", null, new Material(Color.white, texture));
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>How near the drawn surface of a renderer comes to <paramref name="eye"/>.</summary>
    private static float Nearest(MeshRenderer r, Vector3 eye)
    {
        // The eye goes into the renderer's local space, is clamped to the shape's extents, and the
        // result is measured back in world space. A plane is 10 by 10 and flat, any other shape
        // counts as a unit box. A box scaled by 2 at the origin with the eye at z = 3 gives local
        // 1.5, clamped 0.5, world 1, so 2 m. A zero scale has no inverse and fails the assert.
        var m = r.transform.WorldMatrix;
        Assert.True(Matrix4x4.Invert(m, out var inv));
        var local = Vector3.Transform(eye, inv);
        var half = r.shape == PrimitiveShape.Plane ? new Vector3(5f, 0f, 5f) : new Vector3(0.5f);
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.Distance(Vector3.Transform(nearest, m), eye);
    }

    /// <summary>The angle a renderer's bounding sphere covers, seen from <paramref name="eye"/>.</summary>
    private static float Degrees(MeshRenderer r, Vector3 eye)
    {
        // The lengths of the matrix's first three rows are the scales along the axes. Inside the
        // sphere the arcsine has no value, so the answer is 180. A radius of 0.1 m seen from 1 m
        // gives 2 * asin(0.1), about 11.5 degrees.
        var m = r.transform.WorldMatrix;
        var size = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        var radius = r.shape == PrimitiveShape.Plane ? 5f * MathF.Max(size.X, size.Z) : 0.5f * size.Length();
        var d = Vector3.Distance(m.Translation, eye);
        return d <= radius ? 180f : 2f * MathF.Asin(radius / d) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Muzzle flashes are matched by name because they need not sit under the ImpactEffects object.
    /// The query is lazy and looks at the live renderers on each enumeration.
    /// </summary>
    private static IEnumerable<MeshRenderer> Effects() =>
        MeshRenderer.All.Where(r => r.isActiveAndEnabled && (r.gameObject.GetComponentInParent<ImpactEffects>() != null || r.name == "MuzzleFlash"));

    [Fact]
    public void Rounds_on_the_players_body_a_wall_at_arms_length_and_a_blast_beside_them_draw_nothing_at_the_eye()
    {
        var player = Player();
        var camera = player.GetComponentInChildren<Camera>()!;
        var gun = player.GetComponentInChildren<WeaponSet>()!.weapons[1];
        gun.owned = true;
        gun.reserveAmmo = 9999;
        // A wall 0.45 m in front of the eye, and soldiers firing at the player from in front and from the side.
        Wall(new Vector3(0f, 1.5f, -0.75f), new Vector3(3f, 3f, 0.5f));
        foreach (var at in new[] { new Vector3(-6f, 0f, 1f), new Vector3(6f, 0f, 3f) })
        {
            var e = Templates.Instantiate(ShooterTemplates.Enemy)!;
            e.transform.position = at;
            e.GetComponent<EnemyAI>()!.Alert(Vector3.Zero, 0f);
        }
        // Counts one per renderer per frame, so a single effect seen for ten frames adds ten.
        var drawn = 0;
        var nearest = float.MaxValue;
        var widest = 0f;
        var widestName = "";
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            if (gun.canFire)
            {
                var (origin, aim) = (camera.transform.position, camera.transform.forward);
                gun.Fire(origin, aim, player);
            }
            // Zero damage keeps the blast out of the damage total, so the later check on
            // damageTaken speaks for the soldiers' rounds alone.
            if (frame == 120) Grenade.Throw(new Vector3(1.2f, 0.2f, 0.5f), Vector3.UnitY * 0.01f, WeaponTable.Weapons[WeaponTable.GrenadeIndex] with { fuse = 0.2f, damage = 0f }, null);
            Host.Frame();
            var eye = camera.transform.position;
            foreach (var r in Effects())
            {
                drawn++;
                nearest = MathF.Min(nearest, Nearest(r, eye));
                // Sprites and casings: how much of the view they cover (streaks are long and thin on purpose).
                if (r.name != "Streak" && Degrees(r, eye) > widest) { widest = Degrees(r, eye); widestName = r.name; }
            }
        }
        // Without this floor the distance and width checks would pass on an empty scene, since
        // nearest starts at the largest float and widest at zero.
        Assert.True(drawn > 200, $"effects drawn: {drawn}");
        Assert.True(player.GetComponent<CombatRecord>()!.damageTaken > 0f, "the soldiers' rounds reached the player");
        Assert.True(nearest >= ImpactEffects.NearestToEye * 0.99f && nearest > camera.nearClipPlane, $"an effect came {nearest:0.000} m from the eye");
        Assert.True(widest < 32f, $"{widestName} covered {widest:0} degrees of the view");
    }

    [Fact]
    public void A_long_fight_reuses_its_pooled_effects_and_keeps_its_marks_to_the_cap()
    {
        var player = Player();
        Wall(new Vector3(0f, 1.5f, -12f), new Vector3(20f, 3f, 0.5f), TextureKind.Metal);
        var gun = Yard.Gun(WeaponTable.Weapons.ToList().FindIndex(w => w.model == "lmg"));
        gun.reserveAmmo = 100000;
        var effects = ImpactEffects.Ensure();
        Host.Frame();
        // Waits until the gun can fire again, then shoots straight down -Z from a random x within
        // 8 m, which stays inside the wall's 10 m half width.
        void Burst(int rounds)
        {
            for (var i = 0; i < rounds; i++)
            {
                Host.RunUntil(() => gun.canFire, 600);
                gun.Fire(new Vector3(Rng.Range(-8f, 8f), 1.5f, 0f), -Vector3.UnitZ, player);
            }
        }
        // The first 150 rounds fill the pools. The count of effects made must then stay the same
        // through 300 more.
        Burst(150);
        var made = effects.made;
        Burst(300);
        Assert.Equal(made, effects.made);
        var marks = effects.gameObject.GetComponentsInChildren<MeshRenderer>().Count(r => r.name == "Mark" && r.enabled);
        Assert.InRange(marks, 1, ImpactEffects.MaxMarks);
        // No frame has run since the last round, so its sparks have had no time to fade.
        Assert.True(effects.gameObject.GetComponentsInChildren<MeshRenderer>().Any(r => r.name == "Streak" && r.enabled), "sparks off the metal");
    }

    [Theory]
    [InlineData(TextureKind.Sand, ImpactSurface.Sand)]
    [InlineData(TextureKind.Concrete, ImpactSurface.Concrete)]
    [InlineData(TextureKind.Metal, ImpactSurface.Metal)]
    [InlineData(TextureKind.Crate, ImpactSurface.Wood)]
    [InlineData(TextureKind.None, ImpactSurface.Concrete)]
    public void A_surface_is_told_by_its_material_and_a_limb_is_flesh(TextureKind texture, ImpactSurface surface)
    {
        Assert.Equal(surface, ImpactSurfaces.Of(Wall(Vector3.Zero, Vector3.One, texture).GetComponent<BoxCollider>()!));
        var enemy = Templates.Instantiate(ShooterTemplates.Enemy)!.GetComponent<Character>()!;
        Assert.Equal(ImpactSurface.Flesh, ImpactSurfaces.Of(enemy.bodyParts[0].GetComponent<Collider>()!));
    }
}
