using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// The kit's templates: the player rig, an enemy soldier and a hostage, built from primitives. Register them
/// once per process state (the game does it with its own templates); create them with
/// <c>Templates.Instantiate(path)</c>. Main thread only.
/// </summary>
public static class ShooterTemplates
{
    /// <summary>The player: root tagged "Player" with the camera rig, the camera tagged "MainCamera" and the "FPS Weapons" set.</summary>
    public const string Player = "Shooter/Player";
    /// <summary>An enemy soldier with rag-doll limbs, AI, a rifle and a minimap marker.</summary>
    public const string Enemy = "Shooter/Enemy";
    /// <summary>A hostage named "Girl"; child 2 is a highlight ring the game may hide.</summary>
    public const string Hostage = "Shooter/Hostage";

    public static void Register()
    {
        ShooterLayers.Configure();
        Templates.Register(Player, () => BuildPlayer());
        Templates.Register(Enemy, () => BuildSoldier("Enemy"));
        Templates.Register(Hostage, () => BuildHostage("Girl"));
    }

    // ---- player ----

    /// <summary>Builds the player with every weapon of the table; position 0 is owned, the rest are not.</summary>
    public static GameObject BuildPlayer(string name = "Player")
    {
        ShooterLayers.Configure();
        var root = new GameObject(name) { tag = "Player" };
        var mover = root.AddComponent<CharacterMover>();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = mover.radius;
        capsule.height = mover.height;
        capsule.center = new Vector3(0f, mover.height / 2f, 0f);
        capsule.layer = ShooterLayers.Player;
        root.AddComponent<Rigidbody>().isKinematic = true;
        var health = root.AddComponent<FpsPlayer>();
        root.AddComponent<CombatRecord>();
        health.deathSound = Sound(root, "PlayerDeath", ShooterSounds.PlayerDeath());
        health.hurtSound = Sound(root, "PlayerHurt", ShooterSounds.Hurt());

        var rig = new GameObject("CameraRig", root);
        rig.transform.localPosition = new Vector3(0f, 1.64f, 0f);
        var camGo = new GameObject("Main Camera", rig) { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = PlayerSettings.fieldOfView;
        cam.nearClipPlane = 0.03f;
        cam.farClipPlane = 400f;
        var control = camGo.AddComponent<CameraControl>();
        camGo.AddComponent<ViewKick>();

        var holder = new GameObject(WeaponSet.ObjectName, camGo);
        var set = holder.AddComponent<WeaponSet>();
        control.weaponObj = holder;
        health.weaponObj = holder;
        var table = WeaponTable.Weapons;
        for (var i = 0; i < table.Count; i++)
        {
            var data = table[i];
            var wGo = new GameObject("Weapon " + i + " " + data.name, holder);
            var w = wGo.AddComponent<Weapon>();
            w.data = data;
            w.owned = i == 0;
            w.FillAmmo();
            if (data.kind == WeaponKind.Gun)
            {
                var model = WeaponModels.Build(data.model, data.name, wGo);
                model.tag = "gun";
                model.transform.localPosition = FpsController.HoldPosition;
                // Held weapons are drawn smaller than life, so they frame the view instead of filling it.
                model.transform.localScale = new Vector3(0.62f);
                model.SetActive(false);
                w.model = model;
                w.muzzleLocal = WeaponModels.MuzzleOf(data.model);
                ShotEffects.Attach(w, ShooterSounds.Shot(data));
            }
            set.weapons.Add(w);
        }
        var controller = root.AddComponent<FpsController>();
        controller.cameraRig = rig.transform;
        controller.view = cam;
        controller.weapons = set;
        return root;
    }

    private static AudioSource Sound(GameObject parent, string name, AudioClip clip)
    {
        var go = new GameObject(name, parent);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    // ---- soldiers and hostages ----

    private static Material Mat(float r, float g, float b, TextureKind tex = TextureKind.None) => new(new Color(r, g, b), tex);

    private readonly record struct Look(Material Shirt, Material Trousers, Material Skin, Material Head, Material Boots);

    /// <summary>An enemy soldier standing at the origin, facing -Z.</summary>
    public static GameObject BuildSoldier(string name = "Enemy")
    {
        ShooterLayers.Configure();
        var look = new Look(Mat(0.42f, 0.40f, 0.28f), Mat(0.36f, 0.33f, 0.24f), Mat(0.80f, 0.62f, 0.48f), Mat(0.26f, 0.28f, 0.20f), Mat(0.15f, 0.13f, 0.11f));
        var root = new GameObject(name) { tag = "Enemy" };
        var character = root.AddComponent<Character>();
        var mover = root.AddComponent<CharacterMover>();
        mover.radius = 0.32f;
        // Soldiers walk against the level and the player only: pressing through each other's limbs in a crowd
        // cost every mover all its neighbours' body parts each frame.
        mover.layerMask = (1 << ShooterLayers.World) | (1 << ShooterLayers.Player);
        var parts = BuildBody(root, character, look, helmet: true);
        var ai = root.AddComponent<EnemyAI>();
        ai.eye = parts.head.transform;
        ai.legL = parts.legL.transform;
        ai.legR = parts.legR.transform;
        // The rifle is held in both hands across the chest, muzzle forward.
        var gunData = WeaponTable.Weapons[5] with { name = "Enemy Rifle" };
        var gunGo = new GameObject("Rifle", parts.torso);
        var gun = gunGo.AddComponent<Weapon>();
        gun.data = gunData;
        gun.owned = true;
        // Soldiers alert each other directly; hearing every shot of every soldier would cost each of them all the others.
        gun.makesNoise = false;
        var model = WeaponModels.Build(gunData.model, "RifleModel", gunGo);
        // The torso is scaled; the model is placed in world units through an unscaled holder.
        gunGo.transform.localScale = new Vector3(1f / 0.42f, 1f / 0.5f, 1f / 0.26f);
        model.transform.localPosition = new Vector3(0.16f, -0.02f, -0.32f);
        gun.model = model;
        gun.muzzleLocal = WeaponModels.MuzzleOf(gunData.model);
        ai.weapon = gun;
        ai.muzzle = gunGo.transform;
        ShotEffects.Attach(gun, ShooterSounds.Shot(gunData), spatial: true);
        root.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Enemy;
        return root;
    }

    /// <summary>A hostage named <paramref name="name"/>: no weapon, no AI, hands raised.</summary>
    public static GameObject BuildHostage(string name = "Girl")
    {
        ShooterLayers.Configure();
        var look = new Look(Mat(0.75f, 0.22f, 0.30f), Mat(0.22f, 0.25f, 0.45f), Mat(0.85f, 0.66f, 0.52f), Mat(0.30f, 0.18f, 0.10f), Mat(0.2f, 0.12f, 0.1f));
        var root = new GameObject(name);
        var character = root.AddComponent<Character>();
        character.isHostage = true;
        character.SetHitPoints(60f);
        root.AddComponent<HitReaction>();
        root.AddComponent<CharacterMover>().radius = 0.3f;
        var parts = BuildBody(root, character, look, helmet: false, scale: 0.92f, handsUp: true);
        _ = parts;
        new GameObject("Voice", root);
        var ring = Primitive.Create(PrimitiveShape.Cylinder, "Highlight", root, new Material(new Color(0.35f, 0.7f, 1f, 0.5f)) { unlit = true });
        ring.transform.localScale = new Vector3(1.1f, 0.01f, 1.1f);
        ring.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        root.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Hostage;
        return root;
    }

    private readonly record struct Body(GameObject torso, GameObject head, GameObject legL, GameObject legR);

    private static Body BuildBody(GameObject root, Character character, Look look, bool helmet, float scale = 1f, bool handsUp = false)
    {
        var body = new GameObject("Body", root);
        body.transform.localScale = new Vector3(scale);
        BodyPart Part(string n, PrimitiveShape shape, Vector3 pos, Vector3 size, Material m, BodyPart? parent, Vector3 anchor, float mult, float mass)
        {
            var go = Primitive.Create(shape, n, body, m);
            go.transform.localPosition = pos;
            go.transform.localScale = size;
            Collider col = shape == PrimitiveShape.Sphere ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
            col.layer = ShooterLayers.Character;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.mass = mass;
            rb.drag = 0.02f;
            var bp = go.AddComponent(new BodyPart { character = character, jointParent = parent, jointAnchor = anchor, damageMultiplier = mult, isHead = n == "Head" });
            character.bodyParts.Add(bp);
            return bp;
        }
        var pelvis = Part("Pelvis", PrimitiveShape.Box, new(0f, 0.98f, 0f), new(0.36f, 0.2f, 0.22f), look.Trousers, null, default, 1f, 10f);
        var torso = Part("Torso", PrimitiveShape.Box, new(0f, 1.34f, 0f), new(0.42f, 0.5f, 0.26f), look.Shirt, pelvis, new(0f, -0.5f, 0f), 1f, 14f);
        var head = Part("Head", PrimitiveShape.Sphere, new(0f, 1.74f, 0f), new(0.25f, 0.27f, 0.25f), look.Skin, torso, new(0f, -0.6f, 0f), 2.5f, 4f);
        head.swingLimit = 35f;
        if (helmet)
        {
            var h = Primitive.Create(PrimitiveShape.Sphere, "Helmet", head.gameObject, look.Head);
            h.transform.localPosition = new Vector3(0f, 0.22f, 0f);
            h.transform.localScale = new Vector3(1.15f, 0.75f, 1.15f);
        }
        var armY = handsUp ? 1.62f : 1.38f;
        var lowY = handsUp ? 1.92f : 1.1f;
        var ual = Part("UpperArmL", PrimitiveShape.Box, new(-0.28f, armY, 0f), new(0.11f, 0.3f, 0.11f), look.Shirt, torso, new(0f, handsUp ? -0.5f : 0.5f, 0f), 0.7f, 2.5f);
        var uar = Part("UpperArmR", PrimitiveShape.Box, new(0.28f, armY, 0f), new(0.11f, 0.3f, 0.11f), look.Shirt, torso, new(0f, handsUp ? -0.5f : 0.5f, 0f), 0.7f, 2.5f);
        Part("LowerArmL", PrimitiveShape.Box, new(-0.28f, lowY, handsUp ? 0f : -0.1f), new(0.1f, 0.28f, 0.1f), look.Skin, ual, new(0f, handsUp ? -0.5f : 0.5f, 0f), 0.6f, 2f);
        Part("LowerArmR", PrimitiveShape.Box, new(0.28f, lowY, handsUp ? 0f : -0.1f), new(0.1f, 0.28f, 0.1f), look.Skin, uar, new(0f, handsUp ? -0.5f : 0.5f, 0f), 0.6f, 2f);
        var ull = Part("UpperLegL", PrimitiveShape.Box, new(-0.1f, 0.66f, 0f), new(0.15f, 0.44f, 0.15f), look.Trousers, pelvis, new(0f, 0.5f, 0f), 0.75f, 6f);
        var ulr = Part("UpperLegR", PrimitiveShape.Box, new(0.1f, 0.66f, 0f), new(0.15f, 0.44f, 0.15f), look.Trousers, pelvis, new(0f, 0.5f, 0f), 0.75f, 6f);
        Part("LowerLegL", PrimitiveShape.Box, new(-0.1f, 0.23f, 0f), new(0.13f, 0.44f, 0.14f), look.Boots, ull, new(0f, 0.5f, 0f), 0.6f, 4f);
        Part("LowerLegR", PrimitiveShape.Box, new(0.1f, 0.23f, 0f), new(0.13f, 0.44f, 0.14f), look.Boots, ulr, new(0f, 0.5f, 0f), 0.6f, 4f);
        return new Body(torso.gameObject, head.gameObject, ull.gameObject, ulr.gameObject);
    }
}
