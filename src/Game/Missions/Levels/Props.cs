/*
 * Builds one prop of a level as a small tree of objects under the given parent. Build places,
 * turns and scales a root from the LevelProp, then a switch on its kind adds the pieces through
 * Part and, for sandbags and tents, one unseen box through Solid. The optional callback travels
 * down to both helpers and is how the caller learns which pieces should block.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Missions.Levels;

/// <summary>The small models a level is dressed with, each made of a few primitives standing on the ground.</summary>
internal static class Props
{
    private static readonly Color Khaki = new(0.80f, 0.74f, 0.58f);
    private static readonly Color Canvas = new(0.62f, 0.58f, 0.44f);
    private static readonly Color Bark = new(0.45f, 0.34f, 0.22f);
    private static readonly Color Leaf = new(0.36f, 0.52f, 0.26f);

    /// <summary>
    /// The callback gets each blocking piece with its shape, after the root and the piece have been
    /// placed; with null the prop is only something to look at. A kind without a case gives back a
    /// root with no pieces.
    /// </summary>
    public static GameObject Build(GameObject parent, LevelProp prop, Action<GameObject, PrimitiveShape>? solid)
    {
        var root = new GameObject(prop.kind.ToString(), parent);
        root.transform.localPosition = prop.point.position;
        root.transform.localEulerAngles = new Vector3(0f, prop.point.yaw, 0f);
        // Scaling is about the root's origin at ground level, so a prop stays on the ground at any
        // size: a crate at scale 2 has its centre at 1.2 and its height at 2.4.
        root.transform.localScale = new Vector3(prop.scale, prop.scale, prop.scale);
        switch (prop.kind)
        {
            case PropKind.Crate:
                Part(root, PrimitiveShape.Box, Surfaces.Make(LevelSurface.Crate, Color.white, 1f), new(0f, 0.6f, 0f), new(1.2f, 1.2f, 1.2f), solid);
                break;
            case PropKind.Barrel:
                Part(root, PrimitiveShape.Cylinder, Surfaces.Make(LevelSurface.Metal, new Color(0.78f, 0.28f, 0.2f), 3f), new(0f, 0.55f, 0f), new(0.75f, 0.55f, 0.75f), solid);
                break;
            case PropKind.Container:
                Part(root, PrimitiveShape.Box, Surfaces.Make(LevelSurface.Metal, new Color(0.62f, 0.74f, 0.52f), 0.8f), new(0f, 1.3f, 0f), new(2.4f, 2.6f, 6f), solid);
                break;
            case PropKind.Rock:
                Part(root, PrimitiveShape.Sphere, Surfaces.Make(LevelSurface.Concrete, new Color(0.80f, 0.70f, 0.58f), 1.2f), new(0f, 0.3f, 0f), new(2.2f, 1.1f, 1.8f), solid);
                break;
            case PropKind.Sandbags:
                var bag = Surfaces.Make(LevelSurface.Sand, Khaki, 4f);
                // The lower row has four bags at x -0.9, -0.3, 0.3 and 0.9; the upper has three at
                // -0.6, 0 and 0.6, each over a gap. The 90 degree roll lays the upright capsules
                // on their side along X.
                for (var row = 0; row < 2; row++)
                    for (var i = 0; i < 4 - row; i++)
                        Part(root, PrimitiveShape.Capsule, bag, new(-0.9f + i * 0.6f + row * 0.3f, 0.18f + row * 0.32f, 0f),
                            new(0.36f, 0.3f, 0.55f), null, roll: 90f);
                // One box stands for the whole wall of bags when it comes to cover.
                Solid(root, new(0f, 0.4f, 0f), new(2.4f, 0.8f, 0.6f), solid);
                break;
            case PropKind.Tent:
                var cloth = Surfaces.Make(LevelSurface.Plain, Canvas, 1f);
                // The opposite rolls lean the tops of the two sheets together, so they meet near x
                // 0 at a height of about 2, which the box below matches.
                Part(root, PrimitiveShape.Box, cloth, new(-0.95f, 1.05f, 0f), new(0.12f, 2.6f, 4f), null, roll: -40f);
                Part(root, PrimitiveShape.Box, cloth, new(0.95f, 1.05f, 0f), new(0.12f, 2.6f, 4f), null, roll: 40f);
                Solid(root, new(0f, 1f, 0f), new(3f, 2f, 4f), solid);
                break;
            case PropKind.Palm:
                Part(root, PrimitiveShape.Cylinder, Surfaces.Make(LevelSurface.Plain, Bark, 1f), new(0f, 2.5f, 0f), new(0.35f, 2.5f, 0.35f), solid);
                var leaves = Surfaces.Make(LevelSurface.Plain, Leaf, 1f);
                for (var i = 0; i < 5; i++)
                {
                    // Leaves pass null, so only the trunk blocks.
                    var leaf = Part(root, PrimitiveShape.Box, leaves, new(0f, 5f, 0f), new(0.5f, 0.06f, 2.6f), null);
                    leaf.transform.localEulerAngles = new Vector3(-18f, i * 72f, 0f);
                    // The angles must be set first, because localRotation turns this offset. It
                    // pushes the leaf 1.1 outward along its own length, leaving 0.2 of its 2.6
                    // past the trunk's axis.
                    leaf.transform.localPosition = new Vector3(0f, 5f, 0f) + Vector3.Transform(new Vector3(0f, 0f, -1.1f), leaf.transform.localRotation);
                }
                break;
        }
        return root;
    }

    private static GameObject Part(GameObject root, PrimitiveShape shape, Material m, Vector3 pos, Vector3 scale,
        Action<GameObject, PrimitiveShape>? solid, float roll = 0f)
    {
        var go = Primitive.Create(shape, shape.ToString(), root, m);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        if (roll != 0f) go.transform.localEulerAngles = new Vector3(0f, 0f, roll);
        // Called last, so the callback sees the final position, scale and roll.
        solid?.Invoke(go, shape);
        return go;
    }

    /// <summary>An invisible box that blocks movement and shots where a prop's parts are too fine to.</summary>
    private static void Solid(GameObject root, Vector3 pos, Vector3 size, Action<GameObject, PrimitiveShape>? solid)
    {
        // Without a callback an unseen box would serve nothing, so none is created.
        if (solid == null) return;
        var go = new GameObject("Solid", root);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        solid(go, PrimitiveShape.Box);
    }
}
