/*
 * Builds the model of one placed prop out of engine primitives and reports the shape that should
 * block. Build makes a root object with the prop's position, yaw and scale, then the branch for
 * its kind adds children through Part, measured from the root with y 0 at the ground. The blocking
 * shape is either a visible part or an invisible box made by Solid, and both go to the caller's
 * callback. With a null callback only the visible model is made.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Missions;

/// <summary>The small models a level is dressed with, each made of a few primitives standing on the ground.</summary>
internal static class Props
{
    private static readonly Color Khaki = new(0.80f, 0.74f, 0.58f);
    private static readonly Color Canvas = new(0.62f, 0.58f, 0.44f);
    private static readonly Color Bark = new(0.45f, 0.34f, 0.22f);
    private static readonly Color Leaf = new(0.36f, 0.52f, 0.26f);

    /// <summary>
    /// Each kind handled below calls the callback once, so a prop has a single blocking shape
    /// however many parts it shows.
    /// </summary>
    public static GameObject Build(GameObject parent, LevelProp prop, Action<GameObject, PrimitiveShape>? solid)
    {
        var root = new GameObject(prop.kind.ToString(), parent);
        root.transform.localPosition = prop.point.position;
        root.transform.localEulerAngles = new Vector3(0f, prop.point.yaw, 0f);
        // The scale sits on the root, so offsets and sizes grow together and the prop stays on the
        // ground: a crate at scale 2 is 2.4 high.
        root.transform.localScale = new Vector3(prop.scale, prop.scale, prop.scale);
        // A new PropKind needs its own branch; without one the switch adds nothing and an empty
        // root is returned without an error.
        switch (prop.kind)
        {
            case PropKind.Crate:
            {
                // A boarded body between a lid and a skid that stand a little proud of it.
                var wood = Surfaces.Make(LevelSurface.Crate, Color.white, 1f);
                var frame = Surfaces.Make(LevelSurface.Crate, new Color(0.78f, 0.72f, 0.66f), 1f);
                // The body spans 0.04 to 1.16 and runs into both the skid (0 to 0.09) and the lid
                // (1.11 to 1.2), so no gap shows. Lid and skid stand out 0.03 on each side.
                Part(root, PrimitiveShape.Box, wood, new(0f, 0.6f, 0f), new(1.14f, 1.12f, 1.14f), null);
                Part(root, PrimitiveShape.Box, frame, new(0f, 1.155f, 0f), new(1.2f, 0.09f, 1.2f), null);
                Part(root, PrimitiveShape.Box, frame, new(0f, 0.045f, 0f), new(1.2f, 0.09f, 1.2f), null);
                Solid(root, new(0f, 0.6f, 0f), new(1.2f, 1.2f, 1.2f), solid);
                break;
            }
            case PropKind.Barrel:
            {
                // A drum with two rolling hoops and a rim at each end.
                var steel = Surfaces.Make(LevelSurface.Metal, new Color(0.78f, 0.28f, 0.2f), 3f);
                var hoop = Surfaces.Make(LevelSurface.Metal, new Color(0.55f, 0.22f, 0.17f), 3f);
                // A cylinder's y scale is half its height: centre 0.55 with scale 0.55 reaches
                // from the ground to 1.1. The hoops and rims are only for show, and this drum does
                // the blocking.
                Part(root, PrimitiveShape.Cylinder, steel, new(0f, 0.55f, 0f), new(0.72f, 0.55f, 0.72f), solid);
                foreach (var y in (ReadOnlySpan<float>)[0.37f, 0.73f])
                    Part(root, PrimitiveShape.Cylinder, hoop, new(0f, y, 0f), new(0.75f, 0.025f, 0.75f), null);
                Part(root, PrimitiveShape.Cylinder, hoop, new(0f, 1.085f, 0f), new(0.745f, 0.015f, 0.745f), null);
                Part(root, PrimitiveShape.Cylinder, hoop, new(0f, 0.015f, 0f), new(0.745f, 0.015f, 0.745f), null);
                Part(root, PrimitiveShape.Cylinder, hoop, new(0.18f, 1.105f, 0.1f), new(0.08f, 0.012f, 0.08f), null); // the bung
                break;
            }
            case PropKind.Container:
            {
                // Panels inside a frame: corner posts, a roof rail and a base rail, and lock bars on the doors.
                var panel = Surfaces.Make(LevelSurface.Metal, new Color(0.62f, 0.74f, 0.52f), 0.8f);
                var frame = Surfaces.Make(LevelSurface.Metal, new Color(0.42f, 0.5f, 0.36f), 0.8f);
                var bar = Surfaces.Make(LevelSurface.Metal, new Color(0.55f, 0.56f, 0.52f), 2f);
                Part(root, PrimitiveShape.Box, panel, new(0f, 1.3f, 0f), new(2.3f, 2.44f, 5.9f), null);
                // x and z each take -1 and 1, which gives the four corners. The posts' outer faces
                // fall at 1.2 and 3, flush with the 2.4 by 6 rails.
                for (var x = -1; x <= 1; x += 2)
                for (var z = -1; z <= 1; z += 2)
                    Part(root, PrimitiveShape.Box, frame, new(x * 1.13f, 1.3f, z * 2.93f), new(0.14f, 2.6f, 0.14f), null);
                Part(root, PrimitiveShape.Box, frame, new(0f, 2.545f, 0f), new(2.4f, 0.11f, 6f), null);
                Part(root, PrimitiveShape.Box, frame, new(0f, 0.055f, 0f), new(2.4f, 0.11f, 6f), null);
                // The doors are at the +z end. The panel ends at 2.95, so the bars are partly sunk
                // into it and still stay inside the frame's 3.
                foreach (var x in (ReadOnlySpan<float>)[-0.8f, -0.3f, 0.3f, 0.8f])
                    Part(root, PrimitiveShape.Box, bar, new(x, 1.3f, 2.965f), new(0.045f, 2.2f, 0.045f), null);
                Solid(root, new(0f, 1.3f, 0f), new(2.4f, 2.6f, 6f), solid);
                break;
            }
            case PropKind.Rock:
            {
                var stone = Surfaces.Make(LevelSurface.Concrete, new Color(0.80f, 0.70f, 0.58f), 1.2f);
                // The centre is lower than half the height, so the underside sinks below the
                // ground and the rock looks bedded in.
                Part(root, PrimitiveShape.Sphere, stone, new(0f, 0.3f, 0f), new(2.2f, 1.1f, 1.8f), solid);
                // A cap of a second stone on its shoulder breaks the egg's outline.
                var cap = Part(root, PrimitiveShape.Sphere, stone, new(0.35f, 0.62f, -0.15f), new(1.1f, 0.7f, 1.0f), null);
                // Turning the cap after Part has returned is fine because it was not handed to the
                // callback.
                cap.transform.localEulerAngles = new Vector3(0f, 35f, 12f);
                break;
            }
            case PropKind.Sandbags:
                var bag = Surfaces.Make(LevelSurface.Sand, Khaki, 4f);
                var darker = Surfaces.Make(LevelSurface.Sand, new Color(Khaki.r * 0.86f, Khaki.g * 0.86f, Khaki.b * 0.86f), 4f);
                // Four bags below and three above. The upper row is shifted by half a bag: -0.9,
                // -0.3, 0.3, 0.9 under -0.6, 0, 0.6.
                for (var row = 0; row < 2; row++)
                    for (var i = 0; i < 4 - row; i++)
                    {
                        // Bags of a filled wall are never quite alike: a little fatter or flatter, some more weathered.
                        var k = (i * 7 + row * 3) % 5;
                        // k comes from fixed arithmetic, so the wall looks the same on every
                        // build: 0, 2, 4, 1 below and 3, 0, 2 above. Odd values take the darker
                        // cloth, and a k of 4 gives a bag 0.40 by 0.49 instead of 0.36 by 0.55.
                        // The roll of 90 degrees lays the upright capsule along the wall.
                        Part(root, PrimitiveShape.Capsule, k % 2 == 0 ? bag : darker, new(-0.9f + i * 0.6f + row * 0.3f, 0.18f + row * 0.32f, 0.01f * (k - 2)),
                            new(0.36f + 0.01f * k, 0.3f, 0.55f - 0.015f * k), null, roll: 90f);
                    }
                // One box stands for the whole wall of bags when it comes to cover.
                Solid(root, new(0f, 0.4f, 0f), new(2.4f, 0.8f, 0.6f), solid);
                break;
            case PropKind.Tent:
                var cloth = Surfaces.Make(LevelSurface.Plain, Canvas, 1f);
                // The two slabs lean inward by 40 degrees. Their tops reach 1.05 + 1.3 × cos 40°,
                // about 2.05, close to the ridge pole at 2.02, so angle, offset and pole have to
                // change together.
                Part(root, PrimitiveShape.Box, cloth, new(-0.95f, 1.05f, 0f), new(0.12f, 2.6f, 4f), null, roll: -40f);
                Part(root, PrimitiveShape.Box, cloth, new(0.95f, 1.05f, 0f), new(0.12f, 2.6f, 4f), null, roll: 40f);
                // The ridge pole and its two uprights at the open ends.
                var pole = Surfaces.Make(LevelSurface.Plain, Bark, 1f);
                Part(root, PrimitiveShape.Box, pole, new(0f, 2.02f, 0f), new(0.09f, 0.09f, 4.2f), null);
                foreach (var z in (ReadOnlySpan<float>)[-2.05f, 2.05f])
                    Part(root, PrimitiveShape.Cylinder, pole, new(0f, 1.0f, z), new(0.07f, 1.0f, 0.07f), null);
                // Fills the inside too, so the tent blocks as one solid body although its ends
                // look open.
                Solid(root, new(0f, 1f, 0f), new(3f, 2f, 4f), solid);
                break;
            case PropKind.Palm:
                var bark = Surfaces.Make(LevelSurface.Plain, Bark, 1f);
                // Only the trunk blocks; leaves and dates are left out.
                Part(root, PrimitiveShape.Cylinder, bark, new(0f, 2.5f, 0f), new(0.35f, 2.5f, 0.35f), solid);
                // Rings where old fronds fell, thinning up the trunk, and a knot of dates under the crown.
                for (var i = 0; i < 4; i++)
                    Part(root, PrimitiveShape.Cylinder, bark, new(0f, 0.6f + i * 1.1f, 0f), new(0.41f - i * 0.015f, 0.05f, 0.41f - i * 0.015f), null);
                var dates = Surfaces.Make(LevelSurface.Plain, new Color(0.55f, 0.33f, 0.12f), 1f);
                Part(root, PrimitiveShape.Sphere, dates, new(0.12f, 4.78f, 0.1f), new(0.32f, 0.38f, 0.3f), null);
                var leaves = Surfaces.Make(LevelSurface.Plain, Leaf, 1f);
                for (var i = 0; i < 5; i++)
                {
                    var leaf = Part(root, PrimitiveShape.Box, leaves, new(0f, 5f, 0f), new(0.5f, 0.06f, 2.6f), null);
                    leaf.transform.localEulerAngles = new Vector3(-18f, i * 72f, 0f);
                    // Part places a leaf by its centre, so it is moved 1.1 along its own length to
                    // hang from the crown: of its 2.6, about 0.2 passes the trunk's axis and 2.4
                    // reaches outward. The shift uses the leaf's rotation, so that must be set
                    // first.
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
        // Without a roll, the rotation is left as the primitive was created.
        if (roll != 0f) go.transform.localEulerAngles = new Vector3(0f, 0f, roll);
        // Comes after the transform is set, so the callback sees the part in its place and size. A
        // turn made on the returned object comes too late for it.
        solid?.Invoke(go, shape);
        return go;
    }

    /// <summary>An invisible box that blocks movement and shots where a prop's parts are too fine to.</summary>
    private static void Solid(GameObject root, Vector3 pos, Vector3 size, Action<GameObject, PrimitiveShape>? solid)
    {
        if (solid == null) return;
        // A bare object instead of a primitive, so it has no look of its own; its scale carries
        // the size of the box.
        var go = new GameObject("Solid", root);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        solid(go, PrimitiveShape.Box);
    }
}
