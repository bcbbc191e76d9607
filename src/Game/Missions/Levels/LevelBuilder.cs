using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions;

/// <summary>Builds a level layout into scene objects: geometry, the tagged spawn points, hostages and props.</summary>
public static class LevelBuilder
{
    /// <summary>
    /// Creates a hostage ("Girl") at a point of a level; set by the gameplay scene from the shooter kit.
    /// With none, hostage points stay empty markers.
    /// </summary>
    public static Func<LevelPoint, GameObject?>? HostageFactory { get; set; }

    /// <summary>Adds whatever makes a piece of geometry solid; set by the gameplay scene from the shooter kit.</summary>
    public static Action<GameObject, PrimitiveShape>? ColliderFactory { get; set; }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => (HostageFactory, ColliderFactory) = (null, null));

    /// <summary>Builds the layout under a new root object named after the level. Main thread.</summary>
    public static GameObject Build(LevelLayout layout)
    {
        var root = new GameObject("Level " + layout.name);
        root.AddComponent(new LevelInfo { layout = layout });
        LevelLighting.Apply(layout.sky);
        root.AddComponent(new LevelLighting { sky = layout.sky, sun = layout.sun }).BuildLamps(root, layout.lampList);
        var geometry = new GameObject("Geometry", root);
        var pieces = new GameObject[layout.geometry.Count];
        for (var i = 0; i < pieces.Length; i++) pieces[i] = Piece(geometry, layout.geometry[i]);
        Cabs(layout.geometry, pieces);

        var player = new GameObject("PlayerSpawner", root) { tag = Tags.PlayerSpawner };
        Place(player, layout.playerSpawner);
        foreach (var p in layout.enemySpawners)
            Place(new GameObject("EnemySpawner", root) { tag = Tags.EnemySpawner }, p);

        foreach (var h in layout.hostages)
        {
            var hostage = HostageFactory?.Invoke(h);
            if (hostage == null) Place(new GameObject("HostagePoint", root), h);
            else hostage.transform.SetParent(root.transform, worldPositionStays: true);
        }

        var props = new GameObject("Props", root);
        foreach (var p in layout.props) Props.Build(props, p, ColliderFactory);
        return root;
    }

    private static void Place(GameObject go, LevelPoint p)
    {
        go.transform.position = p.position;
        go.transform.rotation = MathUtil.FromEulerDegrees(new Vector3(0f, p.yaw, 0f));
    }

    private static GameObject Piece(GameObject parent, LevelGeometry g)
    {
        var go = Primitive.Create(g.shape, g.shape + " " + g.surface, parent, Surfaces.Make(g.surface, g.color, g.tiling));
        go.transform.localPosition = g.position;
        go.transform.localEulerAngles = g.rotation;
        // Sizes are in world units; the plane mesh is 10 units across and the cylinder and capsule 2 high.
        go.transform.localScale = g.shape switch
        {
            PrimitiveShape.Plane => new Vector3(g.size.X / 10f, 1f, g.size.Z / 10f),
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(g.size.X, g.size.Y / 2f, g.size.Z),
            _ => g.size,
        };
        if (g.collide) ColliderFactory?.Invoke(go, g.shape);
        if (IsWall(g)) Trim(go, g);
        else if (IsWheel(g)) Hub(go);
        return go;
    }

    /// <summary>Every truck cab (a metal box with a windscreen pane on a face) gets side windows, a grille, headlights and a bumper.</summary>
    private static void Cabs(IReadOnlyList<LevelGeometry> geometry, GameObject[] pieces)
    {
        for (var i = 0; i < geometry.Count; i++)
        {
            for (var j = 0; j < geometry.Count; j++)
            {
                var front = WindscreenSide(geometry[i], geometry[j]);
                if (front == 0) continue;
                CabDetail(pieces[i], geometry[i].size, front);
                break;
            }
        }
    }

    private static bool IsCabBox(LevelGeometry g) =>
        g.shape == PrimitiveShape.Box && g.surface == LevelSurface.Metal
        && g.size.X is >= 1.4f and <= 3f && g.size.Y is >= 1f and <= 2.2f && g.size.Z is >= 1.2f and <= 2.5f;

    /// <summary>
    /// +1 or -1 when the box is cab-sized and the pane a dark, thin, drawn-only glass flush on its +Z or -Z face and turned
    /// with it, else 0.
    /// </summary>
    public static int WindscreenSide(LevelGeometry cab, LevelGeometry pane)
    {
        if (!IsCabBox(cab)) return 0;
        if (pane.shape != PrimitiveShape.Box || pane.surface != LevelSurface.Plain || pane.collide || pane.size.Z > 0.08f) return 0;
        if (MathF.Max(pane.color.r, MathF.Max(pane.color.g, pane.color.b)) >= 0.2f || Vector3.Distance(pane.rotation, cab.rotation) > 0.5f) return 0;
        var d = Vector3.Transform(pane.position - cab.position, Quaternion.Inverse(MathUtil.FromEulerDegrees(cab.rotation)));
        var h = cab.size / 2f;
        if (MathF.Abs(d.X) + pane.size.X / 2f > h.X || MathF.Abs(d.Y) + pane.size.Y / 2f > h.Y) return 0;
        var proud = MathF.Abs(d.Z) - h.Z;
        return proud is >= -0.03f and <= 0.06f ? MathF.Sign(d.Z) : 0;
    }

    /// <summary>
    /// Drawn only, a few centimetres proud of the cab's faces (never flush, so no stripes): glass in both doors, a dark
    /// grille and two headlamps under the windscreen, and a bumper along the cab's front foot.
    /// </summary>
    private static void CabDetail(GameObject cab, Vector3 size, int front)
    {
        var glass = Surfaces.Make(LevelSurface.Plain, new Color(0.1f, 0.09f, 0.08f), 1f);
        var steel = Surfaces.Make(LevelSurface.Metal, new Color(0.22f, 0.22f, 0.21f), 2f);
        var lamp = Surfaces.Make(LevelSurface.Plain, new Color(0.96f, 0.93f, 0.78f), 1f);
        var h = size / 2f;
        // Offsets and sizes in metres from the cab's centre, divided into its unit box.
        void Part(string name, Material m, Vector3 at, Vector3 extent)
        {
            var part = Primitive.Create(PrimitiveShape.Box, name, cab, m);
            part.transform.localPosition = at / size;
            part.transform.localScale = extent / size;
        }
        var glassY = MathF.Min(0.3f, h.Y - 0.3f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Part("Door glass", glass, new Vector3(side * (h.X + 0.01f), glassY, front * 0.2f), new Vector3(0.04f, 0.48f, MathF.Min(0.9f, size.Z - 0.5f)));
        var z = front * (h.Z + 0.01f);
        Part("Grille", steel, new Vector3(0f, -0.35f, z), new Vector3(MathF.Min(1.2f, size.X - 1f), 0.42f, 0.04f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Part("Headlamp", lamp, new Vector3(side * (h.X - 0.3f), -0.35f, front * (h.Z + 0.015f)), new Vector3(0.26f, 0.18f, 0.05f));
        Part("Bumper", steel, new Vector3(0f, -h.Y + 0.11f, front * (h.Z + 0.03f)), new Vector3(size.X + 0.08f, 0.18f, 0.12f));
    }

    /// <summary>A dark, short cylinder lying on its side: a vehicle's wheel.</summary>
    private static bool IsWheel(LevelGeometry g) =>
        g.shape == PrimitiveShape.Cylinder && (MathF.Abs(MathF.Abs(g.rotation.Z) - 90f) < 1f || MathF.Abs(MathF.Abs(g.rotation.X) - 90f) < 1f)
        && g.size.X <= 1.6f && g.size.Y <= 0.8f && MathF.Max(g.color.r, MathF.Max(g.color.g, g.color.b)) < 0.3f;

    /// <summary>A steel rim standing a little out of the tyre on both sides (drawn only).</summary>
    private static void Hub(GameObject wheel)
    {
        var rim = Primitive.Create(PrimitiveShape.Cylinder, "Rim", wheel, Surfaces.Make(LevelSurface.Metal, new Color(0.52f, 0.52f, 0.5f), 4f));
        rim.transform.localScale = new Vector3(0.56f, 1.1f, 0.56f);
    }

    /// <summary>An upright concrete box no thicker than a wall and at least knee high.</summary>
    private static bool IsWall(LevelGeometry g) =>
        g.shape == PrimitiveShape.Box && g.surface == LevelSurface.Concrete && MathF.Abs(g.rotation.X) < 0.5f && MathF.Abs(g.rotation.Z) < 0.5f
        && g.size.Y is >= 0.8f and <= 8f && MathF.Min(g.size.X, g.size.Z) <= 0.8f && MathF.Max(g.size.X, g.size.Z) >= 1.5f;

    /// <summary>
    /// A coping along a wall's top and a plinth along its foot, a few centimetres proud of its faces, so a wall
    /// reads as built rather than as a block. Drawn only: the wall's own box still stops walkers and shots.
    /// </summary>
    private static void Trim(GameObject wall, LevelGeometry g)
    {
        var c = g.color;
        var trim = Surfaces.Make(g.surface, new Color(c.r * 0.86f, c.g * 0.86f, c.b * 0.86f, c.a), g.tiling);
        // In the wall's own unit box: sizes and offsets divided by its size.
        void Band(string name, float height, float proud, float fromTop)
        {
            var band = Primitive.Create(PrimitiveShape.Box, name, wall, trim);
            band.transform.localScale = new Vector3(1f + 2f * proud / g.size.X, height / g.size.Y, 1f + 2f * proud / g.size.Z);
            var y = fromTop >= 0f ? 0.5f - (fromTop + height / 2f) / g.size.Y : -0.5f + height / 2f / g.size.Y;
            band.transform.localPosition = new Vector3(0f, y, 0f);
        }
        Band("Coping", 0.09f, 0.04f, 0f);
        Band("Plinth", 0.14f, 0.025f, -1f);
    }
}

/// <summary>The level a root object was built from, for whoever needs its difficulty or name later.</summary>
public sealed class LevelInfo : Component
{
    public LevelLayout? layout;
}

/// <summary>The surfaces levels are made of: the engine's procedural textures with the tilings that look right on them.</summary>
public static class Surfaces
{
    public static Material Make(LevelSurface surface, Color tint, float tiling)
    {
        var (texture, baseScale) = surface switch
        {
            LevelSurface.Sand => (TextureKind.Sand, 0.25f),
            LevelSurface.Concrete => (TextureKind.Concrete, 0.5f),
            LevelSurface.Crate => (TextureKind.Crate, 1f),
            LevelSurface.Metal => (TextureKind.Metal, 0.5f),
            _ => (TextureKind.None, 1f),
        };
        var s = baseScale * tiling;
        return new Material(tint, texture) { name = surface.ToString(), textureScale = new Vector2(s, s) };
    }
}
