/*
 * Builds a shooting yard in code and fills it with a player, soldiers, a hostage, targets and
 * weapon pickups. Both scenes use the same Build; the demo then swaps the player's input for a
 * ScriptedInput, which DemoPilot writes in its Update and the controller reads. Build calls
 * Daylight first because that configures the layers the yard uses later. Pickups work by trigger:
 * walking into one finds the player's WeaponSet and changes the weapon at the pickup's index,
 * which is also its index in WeaponTable.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Kits;

namespace Brastow.Tools.Showcase;

/// <summary>
/// <c>brastow --scene ShooterShowcase</c>: a walled yard with cover, three soldiers, a hostage, a target range
/// and every weapon on a rack to pick up, to try the shooter kit on its own.
/// </summary>
public static class ShooterShowcase
{
    public const string SceneName = "ShooterShowcase";

    /// <summary>The same yard played by a small demo pilot (aims at the nearest soldier, fires, throws a grenade), for screenshots.</summary>
    public const string DemoSceneName = "ShooterShowcaseDemo";

    public static void Register()
    {
        // Each name is checked on its own, so calling Register again leaves an existing scene as
        // it is.
        if (!SceneManager.Exists(SceneName)) SceneManager.Register(SceneName, 910, Build);
        if (!SceneManager.Exists(DemoSceneName)) SceneManager.Register(DemoSceneName, 911, BuildDemo);
    }

    /// <summary>
    /// Build must run first, since the player is looked up by tag. One ScriptedInput goes to both
    /// the controller and the pilot; with two separate ones the pilot's orders would never reach
    /// the player.
    /// </summary>
    private static void BuildDemo()
    {
        Build();
        var player = GameObject.FindWithTag("Player")!;
        player.transform.position = new Vector3(0f, 0.05f, 2f);
        var controller = player.GetComponent<FpsController>()!;
        var input = new ScriptedInput();
        controller.input = input;
        player.AddComponent(new DemoPilot { input = input, controller = controller });
    }

    /// <summary>
    /// First peppers the low wall and the container (impacts on concrete and metal), then turns towards the nearest
    /// live soldier and fires; throws one grenade early on.
    /// </summary>
    private sealed class DemoPilot : Component
    {
        public ScriptedInput input = null!;
        public FpsController controller = null!;
        /// <summary>
        /// Set once the grenade is ordered, so it is ordered a single time.
        /// </summary>
        private bool _threw;

        protected override void Update()
        {
            // Keeps the closest character that is neither dead nor a hostage; best stays null when
            // none is left.
            Character? best = null;
            var bestD = float.MaxValue;
            foreach (var c in GameObject.FindObjectsOfType<Character>())
            {
                if (c.isDead || c.isHostage) continue;
                var d = Vector3.Distance(c.transform.position, transform.position);
                if (d < bestD) { bestD = d; best = c; }
            }
            var t = Time.timeSinceLevelLoad;
            // Both points lie 5 cm in front of a face. The low wall's south face is at z = -6 +
            // 0.2 = -5.8 and the container's west face at x = 13 - 1.2 = 11.8. From 3.2 s on this
            // is null and the soldiers become the target, so moving either block means moving its
            // point.
            var warmUp = t < 2f ? new Vector3(4f, 0.7f, -5.75f) : t < 3.2f ? new Vector3(11.75f, 1.4f, -2f) : (Vector3?)null;
            // Past this return, best is set whenever warmUp is null, which the best! below relies
            // on.
            if (best == null && warmUp == null) { input.next.fire = false; return; }
            var (eye, _) = controller.Aim();
            var target = warmUp ?? best!.transform.position + new Vector3(0f, 1.3f, 0f);
            var dir = Vector3.Normalize(target - eye);
            // Heading 0 looks along -z and grows to the left: a direction of (-1, 0, 0) gives 90°.
            // The pitch below needs dir at unit length, as Asin takes its Y as the sine.
            var yaw = MathF.Atan2(-dir.X, -dir.Z) * MathUtil.Rad2Deg;
            var pitch = MathF.Asin(dir.Y) * MathUtil.Rad2Deg;
            // The heading's positive direction is to the left; a look's is to the right.
            input.next.look = new Vector2(-MathUtil.DeltaAngle(controller.yaw, yaw), pitch - controller.pitch) * 0.3f;
            // Fires only when nearly on target sideways, within 8° for the fixed points and 4° for
            // soldiers; pitch is not checked. DeltaAngle takes the short way round, so 350° and
            // 10° are 20° apart.
            input.next.fire = MathF.Abs(MathUtil.DeltaAngle(controller.yaw, yaw)) < (warmUp != null ? 8f : 4f);
            if (!_threw && t > 3.6f)
            {
                _threw = true;
                input.next.grenade = true;
            }
        }
    }

    /// <summary>
    /// These four properties make a new Material on each read, so blocks do not share one and
    /// changing a block's material leaves the others alone.
    /// </summary>
    private static Material Sand => new(new Color(0.86f, 0.76f, 0.58f), TextureKind.Sand) { textureScale = new Vector2(0.3f) };
    private static Material Concrete => new(new Color(0.78f, 0.76f, 0.72f), TextureKind.Concrete) { textureScale = new Vector2(0.5f) };
    private static Material Crate => new(new Color(0.9f, 0.8f, 0.65f), TextureKind.Crate);
    private static Material MetalMat => new(new Color(0.55f, 0.58f, 0.6f), TextureKind.Metal) { textureScale = new Vector2(0.5f) };

    /// <summary>A static block of level geometry with a collider, centred at <paramref name="center"/>.</summary>
    public static GameObject Block(string name, Vector3 center, Vector3 size, Material material, GameObject? parent = null)
    {
        // The size is applied as local scale, so the parent must be unscaled, as the yard's root
        // is, for it to come out in metres.
        var go = Primitive.Create(PrimitiveShape.Box, name, parent, material);
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>The kit's showcases' light: a high afternoon sun and a far haze.</summary>
    internal static void Daylight(float sunPitch = -50f, float sunYaw = 30f)
    {
        ShooterLayers.Configure();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 160f;
        var sun = new GameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(sunPitch, sunYaw, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;
    }

    public static void Build()
    {
        Daylight();

        var level = new GameObject("Yard");
        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", level, Sand);
        ground.transform.localScale = new Vector3(12f, 1f, 12f);
        // The visible plane gets no collider here; this box carries the bodies. It is 1 m thick
        // and centred at -0.5, so its top is level with the ground at y = 0.
        var floor = new GameObject("GroundCollider", level);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(120f, 1f, 120f);
        floor.AddComponent<BoxCollider>();

        // Outer walls of a 44 × 44 m yard.
        const float half = 22f;
        // The extra metre closes the corners: this wall reaches x = ±22.5, the outer faces of the
        // west and east walls.
        Block("WallN", new(0f, 2f, -half), new(2f * half + 1f, 4f, 1f), Concrete, level);
        Block("WallS", new(0f, 2f, half), new(2f * half + 1f, 4f, 1f), Concrete, level);
        Block("WallW", new(-half, 2f, 0f), new(1f, 4f, 2f * half), Concrete, level);
        Block("WallE", new(half, 2f, 0f), new(1f, 4f, 2f * half), Concrete, level);

        // Cover: crates, low walls and a small building in the enemy half (north).
        Block("Crate1", new(-6f, 0.6f, -4f), new(1.2f, 1.2f, 1.2f), Crate, level);
        Block("Crate2", new(-4.8f, 0.6f, -4.2f), new(1.2f, 1.2f, 1.2f), Crate, level);
        // Rests on the two crates before it: their tops are at 1.2, and its centre of 1.8 less
        // half its height is 1.2 too.
        Block("Crate3", new(-5.4f, 1.8f, -4.1f), new(1.2f, 1.2f, 1.2f), Crate, level);
        Block("LowWall1", new(5f, 0.55f, -6f), new(5f, 1.1f, 0.4f), Concrete, level);
        Block("LowWall2", new(-1f, 0.55f, -12f), new(6f, 1.1f, 0.4f), Concrete, level);
        Block("Crate4", new(9f, 0.6f, -13f), new(1.2f, 1.2f, 1.2f), Crate, level);
        Block("Crate5", new(-10f, 0.6f, -10f), new(1.2f, 1.2f, 1.2f), Crate, level);
        Block("HouseBack", new(0f, 1.75f, -19f), new(10f, 3.5f, 0.4f), Concrete, level);
        Block("HouseLeft", new(-5f, 1.75f, -16.5f), new(0.4f, 3.5f, 5f), Concrete, level);
        // Ends at z = -16 while the left wall runs on to -14, which leaves a 2 m opening on this
        // side besides the open south front.
        Block("HouseRightA", new(5f, 1.75f, -17.5f), new(0.4f, 3.5f, 3f), Concrete, level);
        Block("HouseRoof", new(0f, 3.6f, -16.5f), new(10.4f, 0.2f, 5.4f), MetalMat, level);
        Block("Container", new(13f, 1.3f, -3f), new(2.4f, 2.6f, 6f), MetalMat, level);
        // Steps up to a walkway along the east wall.
        for (var i = 0; i < 4; i++)
            Block("Step" + i, new(18.5f, 0.15f + i * 0.3f, 8f - i * 0.8f), new(3f, 0.3f + i * 0.6f, 0.8f), Concrete, level).transform.position
                = new Vector3(18.5f, (0.3f + i * 0.3f) / 2f, 8f - i * 0.8f);
        Block("Walkway", new(18.5f, 0.6f, 0f), new(3f, 1.2f, 11f), Concrete, level);

        // Target range in the south-west corner: plates that fall back when shot.
        for (var i = 0; i < 5; i++)
        {
            var post = Block("TargetPost" + i, new(-18f + i * 2.2f, 0.6f, 18f), new(0.15f, 1.2f, 0.15f), MetalMat, level);
            _ = post;
            var plate = Primitive.Create(PrimitiveShape.Box, "Target" + i, level, new Material(i % 2 == 0 ? new Color(0.9f, 0.2f, 0.15f) : Color.white));
            plate.transform.position = new Vector3(-18f + i * 2.2f, 1.45f, 17.9f);
            plate.transform.localScale = new Vector3(0.7f, 0.7f, 0.06f);
            // Unlike its post, the plate gets a Rigidbody, so a hit can knock it away while the
            // post stays put.
            plate.AddComponent<BoxCollider>().layer = ShooterLayers.Debris;
            plate.AddComponent<Rigidbody>().mass = 3f;
        }
        Block("RangeBackstop", new(-14f, 1.5f, 20.5f), new(12f, 3f, 0.5f), Concrete, level);

        // Weapon rack: every weapon of the table, each a pick-up trigger.
        var table = WeaponTable.Weapons;
        // Starts at 1, so the table's entry 0 gets no rack. Each place is 1.4 m further north:
        // weapon 1 lies at z = 19, weapon 5 at 13.4.
        for (var i = 1; i < table.Count; i++)
        {
            // Along the west wall, in reach from the start.
            var at = new Vector3(-20.6f, 0.9f, 19f - (i - 1) * 1.4f);
            Block("Rack" + i, at - new Vector3(0f, 0.5f, 0f), new(0.8f, 0.8f, 1.2f), Crate, level);
            WeaponPickup.Create(i, at + new Vector3(0f, 0.15f, 0f));
        }

        var player = ShooterTemplates.BuildPlayer();
        player.transform.position = new Vector3(-3f, 0.05f, 12f);
        var set = player.GetComponentInChildren<WeaponSet>(true)!;
        // Weapons 1 and 5 are owned from the start. Keep firstWeapon among the owned ones when
        // changing these numbers.
        set.SetOwned(1);
        set.firstWeapon = 5;
        set.SetOwned(5);
        set.grenadeWeapon!.ammo = 3;
        ShooterHud.Create(player.GetComponent<FpsPlayer>()!);
        Minimap.Create(player.transform);
        ScreenFlash.Create();
        player.GetComponent<FpsPlayer>()!.died += _ => Log.Info("ShooterShowcase: the player died.");

        Spawn(new Vector3(-6f, 0f, -9f), 0f);
        // The route's first point is the spawn point, so the patrol begins where the soldier
        // stands.
        Spawn(new Vector3(6f, 0f, -10f), 20f, patrol: [new(6f, 0f, -10f), new(10f, 0f, -8f)]);
        Spawn(new Vector3(0f, 0f, -16f), 0f);
        var girl = ShooterTemplates.BuildHostage();
        girl.transform.position = new Vector3(2.5f, 0f, -17.5f);
        girl.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        girl.GetComponent<Character>()!.died += _ => Log.Warning("ShooterShowcase: the hostage was killed.");
        // The hook is static, so ??= leaves a handler that is already set in place and a second
        // build does not add another.
        ShooterHooks.EnemyDeath ??= c => Log.Info($"ShooterShowcase: enemy '{c.name}' down.");
    }

    private static void Spawn(Vector3 at, float yaw, List<Vector3>? patrol = null)
    {
        var e = ShooterTemplates.BuildSoldier();
        e.transform.position = at;
        e.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        if (patrol != null) e.GetComponent<EnemyAI>()!.patrolPoints.AddRange(patrol);
    }
}

/// <summary>A weapon lying ready to take: walking into it makes the weapon owned, fills its ammunition and takes it in hand.</summary>
public sealed class WeaponPickup : Component, ITriggerListener
{
    /// <summary>
    /// Index into both WeaponTable.Weapons and the player's WeaponSet; the two must keep the same
    /// order, or the model shown is not the weapon given.
    /// </summary>
    public int weaponIndex;
    private float _spin;

    public static WeaponPickup Create(int weaponIndex, Vector3 at)
    {
        var data = WeaponTable.Weapons[weaponIndex];
        var go = WeaponModels.Build(data.model, "Pickup " + data.name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(1.4f);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The trigger's size is scaled with the object by 1.4, so it spans about 0.84 × 0.84 ×
        // 1.12 m.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.size = new Vector3(0.6f, 0.6f, 0.8f);
        trigger.isTrigger = true;
        go.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Pickup;
        return go.AddComponent(new WeaponPickup { weaponIndex = weaponIndex });
    }

    protected override void Update()
    {
        // In degrees: 60 a second, one full turn in 6 s.
        _spin += Time.deltaTime * 60f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spin * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Anything without an FpsPlayer above it ends with w null and is ignored. The pickup is not
    /// removed, so walking in again gives ammunition again.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponentInParent<FpsPlayer>();
        var set = player?.GetComponentInChildren<WeaponSet>(true);
        var w = set?[weaponIndex];
        if (w == null) return;
        // Grenades only add to the count, so 3 become 5, and the weapon in hand stays selected.
        if (w.isGrenade) w.ammo += 2;
        else
        {
            w.owned = true;
            w.FillAmmo();
            set!.Select(weaponIndex);
        }
        Log.Info($"Picked up {w.data.name}.");
    }

    /// <summary>
    /// Required by ITriggerListener; leaving has nothing to undo.
    /// </summary>
    public void OnTriggerExit(Collider other) { }
}
