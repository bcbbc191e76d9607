using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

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
        PlayerSounds.Attach(root);
        Footsteps.Attach(root, spatial: false, volume: 0.45f);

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
        holder.AddComponent<ViewModel>();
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
        // The player's hurt and death are its voice.
        s.bus = AudioBus.Voices;
        return s;
    }

    // ---- soldiers and hostages ----

    // Bodies are figures: the night's rim light picks them out.
    private static Material Mat(float r, float g, float b, TextureKind tex = TextureKind.None) => new(new Color(r, g, b), tex) { rim = 1f };

    /// <summary>The materials of a body; <see cref="Gear"/> null leaves off the vest, belt and pouches.</summary>
    private readonly record struct Look(Material Shirt, Material Trousers, Material Skin, Material? Helmet, Material Boots, Material Hands,
        Material? Gear, Material? Hair);

    /// <summary>An enemy soldier standing at the origin, facing -Z.</summary>
    public static GameObject BuildSoldier(string name = "Enemy")
    {
        ShooterLayers.Configure();
        var gear = Mat(0.24f, 0.26f, 0.18f);
        var look = new Look(Mat(0.42f, 0.40f, 0.28f), Mat(0.36f, 0.33f, 0.24f), Mat(0.80f, 0.62f, 0.48f), Mat(0.26f, 0.28f, 0.20f),
            Mat(0.15f, 0.13f, 0.11f), Mat(0.16f, 0.15f, 0.13f), gear, null);
        var root = new GameObject(name) { tag = "Enemy" };
        var character = root.AddComponent<Character>();
        var mover = root.AddComponent<CharacterMover>();
        mover.radius = 0.32f;
        // Soldiers walk against the level and the player only: pressing through each other's limbs in a crowd
        // cost every mover all its neighbours' body parts each frame.
        mover.layerMask = (1 << ShooterLayers.World) | (1 << ShooterLayers.Player);
        var ai = root.AddComponent<EnemyAI>();
        var body = BuildBody(root, character, look);
        // The soldier sees and shoots from fixed points of its root, where the standing body's head and chest are: how it
        // fights does not sway with its walk, its aim or a flinch.
        var eye = new GameObject("Eye", root);
        eye.transform.localPosition = new Vector3(0f, 1.74f, 0f);
        ai.eye = eye.transform;
        var aim = new GameObject("ShotOrigin", root);
        aim.transform.localPosition = new Vector3(0f, 1.34f, 0f);
        // The rifle is held in both hands; the body poses its holder on the torso.
        var gunData = WeaponTable.Weapons[5] with { name = "Enemy Rifle" };
        var gunGo = new GameObject("Rifle", body.parts[(int)Limb.Torso]!.gameObject);
        var gun = gunGo.AddComponent<Weapon>();
        gun.data = gunData;
        gun.owned = true;
        // Soldiers alert each other directly; hearing every shot of every soldier would cost each of them all the others.
        gun.makesNoise = false;
        var model = WeaponModels.Build(gunData.model, "RifleModel", gunGo);
        model.transform.localScale = new Vector3(Skeleton.GunScale);
        gun.model = model;
        gun.muzzleLocal = WeaponModels.MuzzleOf(gunData.model);
        ai.weapon = gun;
        ai.muzzle = aim.transform;
        body.gun = gunGo.transform;
        body.weapon = gun;
        ShotEffects.Attach(gun, ShooterSounds.Shot(gunData), spatial: true);
        Footsteps.Attach(root, spatial: true, volume: 0.9f);
        SoldierVoice.Attach(root);
        root.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Enemy;
        return root;
    }

    /// <summary>A hostage named <paramref name="name"/>: no weapon, no AI, kneeling with the hands bound until no captor is left.</summary>
    public static GameObject BuildHostage(string name = "Girl")
    {
        ShooterLayers.Configure();
        var skin = Mat(0.85f, 0.66f, 0.52f);
        var look = new Look(Mat(0.75f, 0.22f, 0.30f), Mat(0.22f, 0.25f, 0.45f), skin, null, Mat(0.2f, 0.12f, 0.1f), skin, null,
            Mat(0.30f, 0.18f, 0.10f));
        var root = new GameObject(name);
        var character = root.AddComponent<Character>();
        character.isHostage = true;
        character.SetHitPoints(60f);
        root.AddComponent<HitReaction>();
        root.AddComponent<CharacterMover>().radius = 0.3f;
        var body = BuildBody(root, character, look, scale: 0.92f);
        var rope = Primitive.Create(PrimitiveShape.Box, "Bonds", body.parts[(int)Limb.LowerArmR]!.gameObject, Mat(0.66f, 0.55f, 0.36f));
        rope.transform.localPosition = new Vector3(-0.04f, -0.11f, 0f);
        rope.transform.localScale = new Vector3(0.14f, 0.035f, 0.1f);
        body.bonds = rope;
        new GameObject("Voice", root);
        var ring = Primitive.Create(PrimitiveShape.Cylinder, "Highlight", root, new Material(new Color(0.35f, 0.7f, 1f, 0.5f)) { unlit = true });
        ring.transform.localScale = new Vector3(1.1f, 0.01f, 1.1f);
        ring.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        root.AddComponent<MinimapMarker>().kind = MinimapMarkerKind.Hostage;
        return root;
    }

    /// <summary>
    /// The jointed body under a child "Body" of <paramref name="root"/>: one object per <see cref="Limb"/> at the middle of its limb,
    /// each with its hit volume and a kinematic body for the rag-doll, and its look in unscaled children. The parts are posed by the
    /// <see cref="BodyAnimator"/> added to the root.
    /// </summary>
    private static BodyAnimator BuildBody(GameObject root, Character character, Look look, float scale = 1f)
    {
        var body = new GameObject("Body", root);
        body.transform.localScale = new Vector3(scale);
        var animator = root.AddComponent<BodyAnimator>();
        BodyPart Part(Limb limb, Vector3 at, BodyPart? parent, Vector3 anchor, float mult, float mass, Vector3 box, float sphere = 0f)
        {
            var go = new GameObject(limb.ToString(), body);
            go.transform.localPosition = at;
            Collider col = sphere > 0f ? go.AddComponent(new SphereCollider { radius = sphere }) : go.AddComponent(new BoxCollider { size = box });
            col.layer = limb is >= Limb.UpperArmL and <= Limb.LowerArmR ? ShooterLayers.HeldLimb : ShooterLayers.Character;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.mass = mass;
            rb.drag = 0.02f;
            var bp = go.AddComponent(new BodyPart
            {
                character = character, jointParent = parent, jointAnchor = anchor, damageMultiplier = mult, isHead = limb == Limb.Head,
            });
            character.bodyParts.Add(bp);
            animator.parts[(int)limb] = bp;
            return bp;
        }
        static GameObject Dress(BodyPart part, PrimitiveShape shape, Material m, Vector3 at, Vector3 size)
        {
            var go = Primitive.Create(shape, shape.ToString(), part.gameObject, m);
            go.transform.localPosition = at;
            go.transform.localScale = size;
            return go;
        }
        // Standing rest pose; the animator moves every part from its first frame.
        var hipY = Skeleton.HipHeight;
        var waistY = hipY + Skeleton.Waist.Y;
        var shoulderY = waistY + Skeleton.Shoulder.Y;
        var hipJointY = hipY + Skeleton.HipJoint.Y;
        var pelvis = Part(Limb.Pelvis, new(0f, hipY + Skeleton.PelvisCenter.Y, 0f), null, default, 1f, 10f, Skeleton.PelvisSize);
        var torso = Part(Limb.Torso, new(0f, waistY + Skeleton.TorsoCenter.Y, 0f), pelvis, new(0f, -Skeleton.TorsoCenter.Y, 0f), 1f, 14f, Skeleton.TorsoSize);
        var head = Part(Limb.Head, new(0f, waistY + Skeleton.Neck.Y + Skeleton.HeadCenter.Y, 0f), torso, new(0f, -Skeleton.HeadCenter.Y, 0f), 2.5f, 4f,
            default, Skeleton.HeadRadius);
        head.swingLimit = 35f;
        BodyPart Arm(Limb upper, float x)
        {
            var u = Part(upper, new(x, shoulderY - Skeleton.UpperArm / 2f, 0f), torso, new(0f, Skeleton.UpperArm / 2f, 0f), 0.7f, 2.5f, new(0.11f, Skeleton.UpperArm, 0.11f));
            var l = Part(upper + 1, new(x, shoulderY - Skeleton.UpperArm - Skeleton.LowerArm / 2f, 0f), u, new(0f, Skeleton.LowerArm / 2f, 0f), 0.6f, 2f,
                new(0.1f, Skeleton.LowerArm, 0.1f));
            Dress(u, PrimitiveShape.Capsule, look.Shirt, default, new(0.115f, 0.17f, 0.115f));
            Dress(l, PrimitiveShape.Capsule, look.Gear == null ? look.Skin : look.Shirt, new(0f, 0.03f, 0f), new(0.095f, 0.125f, 0.095f));
            Dress(l, PrimitiveShape.Box, look.Hands, new(0f, -0.125f, -0.01f), new(0.075f, 0.1f, 0.05f));
            return u;
        }
        Arm(Limb.UpperArmL, -Skeleton.Shoulder.X);
        Arm(Limb.UpperArmR, Skeleton.Shoulder.X);
        void Leg(Limb upper, float x)
        {
            var u = Part(upper, new(x, hipJointY - Skeleton.UpperLeg / 2f, 0f), pelvis, new(0f, Skeleton.UpperLeg / 2f, 0f), 0.75f, 6f, new(0.15f, Skeleton.UpperLeg, 0.15f));
            var l = Part(upper + 1, new(x, hipJointY - Skeleton.UpperLeg - Skeleton.LowerLeg / 2f, 0f), u, new(0f, Skeleton.LowerLeg / 2f, 0f), 0.6f, 4f,
                new(0.13f, Skeleton.LowerLeg, 0.14f));
            Dress(u, PrimitiveShape.Capsule, look.Trousers, default, new(0.155f, 0.245f, 0.155f));
            Dress(l, PrimitiveShape.Capsule, look.Trousers, new(0f, 0.02f, 0f), new(0.13f, 0.215f, 0.13f));
            Dress(l, PrimitiveShape.Box, look.Boots, new(0f, -Skeleton.LowerLeg / 2f - 0.015f, -0.045f), new(0.12f, 0.12f, 0.25f));
        }
        Leg(Limb.UpperLegL, -Skeleton.HipJoint.X);
        Leg(Limb.UpperLegR, Skeleton.HipJoint.X);

        Dress(pelvis, PrimitiveShape.Box, look.Trousers, default, Skeleton.PelvisSize);
        Dress(torso, PrimitiveShape.Box, look.Shirt, default, Skeleton.TorsoSize - new Vector3(0.02f, 0f, 0.02f));
        Dress(head, PrimitiveShape.Sphere, look.Skin, default, new(0.25f, 0.28f, 0.25f));
        Dress(head, PrimitiveShape.Box, look.Skin, new(0f, -0.01f, -0.125f), new(0.035f, 0.05f, 0.04f));
        if (look.Gear is { } g)
        {
            Dress(pelvis, PrimitiveShape.Box, g, new(0f, 0.08f, 0f), new(0.36f, 0.05f, 0.24f));
            Dress(torso, PrimitiveShape.Box, g, new(0f, -0.03f, 0f), new(0.42f, 0.34f, 0.28f));
            Dress(torso, PrimitiveShape.Box, look.Trousers, new(-0.09f, -0.1f, -0.15f), new(0.1f, 0.12f, 0.05f));
            Dress(torso, PrimitiveShape.Box, look.Trousers, new(0.05f, -0.1f, -0.15f), new(0.1f, 0.12f, 0.05f));
        }
        if (look.Helmet is { } helmet)
        {
            Dress(head, PrimitiveShape.Sphere, helmet, new(0f, 0.055f, 0.005f), new(0.29f, 0.22f, 0.3f));
            Dress(head, PrimitiveShape.Cylinder, helmet, new(0f, 0.03f, 0f), new(0.31f, 0.012f, 0.32f));
        }
        if (look.Hair is { } hair)
        {
            Dress(head, PrimitiveShape.Sphere, hair, new(0f, 0.05f, 0.02f), new(0.27f, 0.22f, 0.27f));
            Dress(head, PrimitiveShape.Box, hair, new(0f, -0.05f, 0.1f), new(0.18f, 0.2f, 0.07f));
        }
        return animator;
    }
}
