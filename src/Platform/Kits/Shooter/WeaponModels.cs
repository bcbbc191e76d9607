using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>
/// Low-poly weapon models built from primitives, one per model key of the weapon table, with the
/// grip at the origin and the muzzle towards -Z (the view direction). The same part list draws the
/// weapon's side-view icon, so model and icon never disagree. Main thread only.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Keys for MaterialOf, kept apart from the engine's Material so that the static table holds
    /// plain values and creates no engine objects.
    /// </summary>
    private enum M { Steel, Wood, Polymer, Olive, Glass, Brass }

    /// <summary>
    /// Pos is the part's centre and Size becomes its local scale. For a cylinder Size.Y is half the
    /// length, while for boxes and spheres every Size value is a full extent. TiltX is in degrees
    /// about X; a negative tilt swings the lower end back towards +Z, as on the pistol's grip at
    /// -14.
    /// </summary>
    private readonly record struct Part(PrimitiveShape Shape, Vector3 Pos, Vector3 Size, M Mat, float TiltX = 0f);

    // Cylinders lie along Z (barrels, scopes) unless tilted otherwise.
    private static Part Box(float x, float y, float z, float sx, float sy, float sz, M m, float tilt = 0f) => new(PrimitiveShape.Box, new(x, y, z), new(sx, sy, sz), m, tilt);
    /// <summary>
    /// Halves the length because the cylinder's scale counts half lengths: the rifle barrel with
    /// len 0.16 gets Size.Y 0.08. The tilt must stay exactly 90, since MuzzleOf and BuildIcon
    /// compare against that value to recognise a part lying along Z.
    /// </summary>
    private static Part Tube(float y, float z, float d, float len, M m) => new(PrimitiveShape.Cylinder, new(0f, y, z), new(d, len / 2f, d), m, 90f);

    /// <summary>
    /// Keys match by exact case. The "pistol" entry must stay, because Build and BuildIcon index it
    /// directly when a key is not found and would throw without it.
    /// </summary>
    private static readonly Dictionary<string, Part[]> Parts = new(StringComparer.Ordinal)
    {
        ["pistol"] =
        [
            Box(0, 0.03f, -0.07f, 0.032f, 0.04f, 0.19f, M.Steel), Box(0, 0f, -0.05f, 0.03f, 0.03f, 0.15f, M.Polymer),
            Box(0, -0.065f, 0.012f, 0.03f, 0.11f, 0.045f, M.Polymer, -14f), Tube(0.032f, -0.17f, 0.014f, 0.012f, M.Steel),
            Box(0, 0.054f, -0.15f, 0.006f, 0.01f, 0.008f, M.Steel),
        ],
        ["revolver"] =
        [
            Tube(0.035f, -0.15f, 0.022f, 0.17f, M.Steel), Box(0, 0.05f, -0.15f, 0.012f, 0.008f, 0.17f, M.Steel),
            new Part(PrimitiveShape.Cylinder, new(0, 0.025f, -0.045f), new(0.055f, 0.025f, 0.055f), M.Steel, 90f),
            Box(0, 0.02f, -0.01f, 0.03f, 0.05f, 0.05f, M.Steel), Box(0, -0.05f, 0.025f, 0.032f, 0.1f, 0.045f, M.Wood, -20f),
        ],
        ["machinepistol"] =
        [
            Box(0, 0.03f, -0.08f, 0.036f, 0.045f, 0.2f, M.Polymer), Tube(0.032f, -0.2f, 0.018f, 0.05f, M.Steel),
            Box(0, -0.07f, 0.0f, 0.03f, 0.1f, 0.045f, M.Polymer, -10f), Box(0, -0.1f, -0.06f, 0.024f, 0.16f, 0.032f, M.Steel),
            Box(0, 0.06f, -0.03f, 0.02f, 0.015f, 0.05f, M.Steel),
        ],
        ["smg"] =
        [
            Box(0, 0.03f, -0.1f, 0.045f, 0.065f, 0.3f, M.Polymer), Tube(0.035f, -0.29f, 0.022f, 0.1f, M.Steel),
            Box(0, -0.05f, 0.01f, 0.03f, 0.09f, 0.04f, M.Polymer, -12f), Box(0, -0.08f, -0.13f, 0.026f, 0.16f, 0.034f, M.Steel),
            Box(0, 0.02f, 0.12f, 0.012f, 0.05f, 0.16f, M.Steel), Box(0, 0.075f, -0.12f, 0.02f, 0.025f, 0.06f, M.Polymer),
        ],
        ["rifle"] =
        [
            Box(0, 0.03f, -0.08f, 0.045f, 0.07f, 0.3f, M.Olive), Box(0, 0.035f, -0.33f, 0.05f, 0.055f, 0.22f, M.Polymer),
            Tube(0.04f, -0.5f, 0.018f, 0.16f, M.Steel), Box(0, 0.085f, -0.1f, 0.02f, 0.035f, 0.14f, M.Polymer),
            Box(0, -0.08f, -0.12f, 0.03f, 0.15f, 0.05f, M.Steel, 12f), Box(0, -0.06f, 0.02f, 0.03f, 0.09f, 0.04f, M.Polymer, -14f),
            Box(0, 0.01f, 0.17f, 0.04f, 0.08f, 0.22f, M.Olive),
        ],
        ["battlerifle"] =
        [
            Box(0, 0.035f, -0.06f, 0.045f, 0.065f, 0.3f, M.Steel), Box(0, 0.03f, -0.3f, 0.055f, 0.055f, 0.2f, M.Wood),
            Tube(0.045f, -0.48f, 0.018f, 0.2f, M.Steel), Box(0, -0.09f, -0.11f, 0.03f, 0.17f, 0.05f, M.Brass, 22f),
            Box(0, -0.06f, 0.04f, 0.03f, 0.09f, 0.04f, M.Wood, -16f), Box(0, 0.0f, 0.2f, 0.04f, 0.085f, 0.26f, M.Wood, 6f),
        ],
        ["shotgun"] =
        [
            Box(0, 0.03f, -0.02f, 0.045f, 0.06f, 0.2f, M.Steel), Tube(0.045f, -0.34f, 0.026f, 0.5f, M.Steel),
            Tube(0.012f, -0.3f, 0.022f, 0.4f, M.Steel), Box(0, 0.008f, -0.3f, 0.05f, 0.04f, 0.14f, M.Wood),
            Box(0, -0.02f, 0.2f, 0.042f, 0.09f, 0.28f, M.Wood, 8f),
        ],
        ["autoshotgun"] =
        [
            Box(0, 0.035f, -0.08f, 0.055f, 0.08f, 0.32f, M.Polymer), Tube(0.05f, -0.38f, 0.03f, 0.3f, M.Steel),
            Box(0, -0.07f, -0.1f, 0.045f, 0.12f, 0.09f, M.Polymer), Box(0, -0.06f, 0.04f, 0.032f, 0.09f, 0.04f, M.Polymer, -12f),
            Box(0, 0.02f, 0.19f, 0.045f, 0.09f, 0.22f, M.Polymer), Box(0, 0.09f, -0.12f, 0.015f, 0.02f, 0.18f, M.Steel),
        ],
        ["marksman"] =
        [
            Box(0, 0.03f, -0.08f, 0.045f, 0.06f, 0.3f, M.Olive), Tube(0.035f, -0.46f, 0.02f, 0.46f, M.Steel),
            Tube(0.1f, -0.08f, 0.04f, 0.24f, M.Polymer), Box(0, 0.075f, -0.08f, 0.02f, 0.03f, 0.06f, M.Steel),
            Box(0, -0.08f, -0.1f, 0.03f, 0.1f, 0.05f, M.Steel), Box(0, -0.06f, 0.04f, 0.03f, 0.09f, 0.04f, M.Polymer, -14f),
            Box(0, 0.01f, 0.2f, 0.042f, 0.09f, 0.26f, M.Olive),
        ],
        ["sniper"] =
        [
            Box(0, 0.03f, -0.06f, 0.05f, 0.065f, 0.34f, M.Olive), Tube(0.04f, -0.55f, 0.024f, 0.64f, M.Steel),
            Tube(0.11f, -0.06f, 0.05f, 0.32f, M.Polymer), Tube(0.11f, -0.23f, 0.06f, 0.03f, M.Glass),
            Box(0, -0.03f, -0.5f, 0.008f, 0.12f, 0.008f, M.Steel, 25f), Box(0, -0.06f, 0.06f, 0.032f, 0.09f, 0.04f, M.Polymer, -14f),
            Box(0, 0.01f, 0.25f, 0.045f, 0.1f, 0.3f, M.Olive), Box(0, -0.07f, -0.1f, 0.03f, 0.06f, 0.06f, M.Steel),
        ],
        ["lmg"] =
        [
            Box(0, 0.04f, -0.08f, 0.06f, 0.09f, 0.38f, M.Steel), Tube(0.045f, -0.52f, 0.03f, 0.42f, M.Steel),
            Box(0, -0.06f, -0.1f, 0.09f, 0.12f, 0.12f, M.Olive), Box(0, 0.11f, -0.2f, 0.015f, 0.04f, 0.16f, M.Steel),
            Box(0, -0.04f, -0.55f, 0.008f, 0.14f, 0.008f, M.Steel, 30f), Box(0, -0.06f, 0.06f, 0.032f, 0.09f, 0.045f, M.Polymer, -14f),
            Box(0, 0.02f, 0.24f, 0.05f, 0.1f, 0.26f, M.Polymer),
        ],
        ["grenade"] =
        [
            new Part(PrimitiveShape.Sphere, new(0, 0, 0), new(0.075f, 0.09f, 0.075f), M.Olive),
            Box(0, 0.05f, 0f, 0.022f, 0.03f, 0.022f, M.Steel), Box(0.012f, 0.03f, 0.02f, 0.01f, 0.06f, 0.012f, M.Steel, 20f),
            new Part(PrimitiveShape.Sphere, new(-0.02f, 0.065f, 0f), new(0.025f, 0.025f, 0.006f), M.Steel),
        ],
    };

    /// <summary>The model keys the table may name.</summary>
    public static IReadOnlyCollection<string> Keys => Parts.Keys;

    /// <summary>
    /// WeaponTable.ReadOne rejects a weapon whose model fails this test, so "Pistol" with a capital
    /// stops the whole table from loading. A null key throws.
    /// </summary>
    public static bool Knows(string model) => Parts.ContainsKey(model);

    /// <summary>
    /// Creates a new Material on every call, so callers that want sharing must keep the result, as
    /// Build does. The last arm serves Brass and would also catch any value added to M without an
    /// arm of its own.
    /// </summary>
    private static Material MaterialOf(M m) => m switch
    {
        M.Steel => new Material(new Color(0.30f, 0.31f, 0.33f), TextureKind.Metal) { name = "Steel", textureScale = new Vector2(8f) },
        M.Wood => new Material(new Color(0.48f, 0.30f, 0.16f)) { name = "Wood" },
        M.Polymer => new Material(new Color(0.10f, 0.10f, 0.11f)) { name = "Polymer" },
        M.Olive => new Material(new Color(0.33f, 0.36f, 0.24f)) { name = "Olive" },
        M.Glass => new Material(new Color(0.35f, 0.65f, 0.95f)) { name = "Glass", unlit = true },
        _ => new Material(new Color(0.72f, 0.56f, 0.25f)) { name = "Brass" },
    };

    /// <summary>The muzzle point of a model, in its own space (the front end of its foremost part).</summary>
    public static Vector3 MuzzleOf(string model)
    {
        // Both the answer for an unknown key and the line a part must pass to count. The pistol's
        // foremost part ends at -0.176, so the pistol keeps this point, and an unknown key, which
        // Build shows as a pistol, gets the same one.
        var best = new Vector3(0f, 0.03f, -0.2f);
        if (!Parts.TryGetValue(model, out var parts)) return best;
        foreach (var p in parts)
        {
            // A lying cylinder already stores its half length in Size.Y; other parts use half
            // their depth, with tilt left out.
            var len = p.Shape == PrimitiveShape.Cylinder && p.TiltX == 90f ? p.Size.Y : p.Size.Z / 2f;
            var front = p.Pos.Z - len;
            // Front is towards -Z, so the smaller value wins and a tie keeps the earlier part. The
            // revolver's barrel gives -0.15 - 0.085 = -0.235 at height 0.035. X is set to 0, the
            // centre line.
            if (front < best.Z) best = new Vector3(0f, p.Pos.Y, front);
        }
        return best;
    }

    /// <summary>A part's half extents along Y and Z in the model's space, its tilt taken in.</summary>
    private static (float halfY, float halfZ) Extent(in Part p)
    {
        if (p.Shape == PrimitiveShape.Cylinder && p.TiltX == 90f) return (p.Size.X / 2f, p.Size.Y);
        var (s, c) = MathF.SinCos(p.TiltX * MathUtil.Deg2Rad);
        return ((MathF.Abs(c) * p.Size.Y + MathF.Abs(s) * p.Size.Z) / 2f, (MathF.Abs(c) * p.Size.Z + MathF.Abs(s) * p.Size.Y) / 2f);
    }

    /// <summary>A short gun, held in one hand with the other cupped under it: its muzzle is within 0.26 m of the grip.</summary>
    public static bool IsHandgun(string model) => MuzzleOf(model).Z > -0.26f;

    /// <summary>
    /// Where the hands hold a model, in its own space: the firing hand round the pistol grip (the hindmost part
    /// that slopes back below the action), the other under the handguard half-way to the muzzle, or, on a
    /// handgun, cupped under the firing hand.
    /// </summary>
    public static (Vector3 grip, Vector3 fore) HandsOf(string model)
    {
        if (!Parts.TryGetValue(model, out var parts)) parts = Parts["pistol"];
        var grip = new Vector3(0f, -0.06f, 0.02f);
        var best = float.MinValue;
        foreach (var p in parts)
        {
            if (p.TiltX >= 0f || p.Pos.Y >= 0f || p.Shape != PrimitiveShape.Box) continue;
            if (p.Pos.Z > best) { best = p.Pos.Z; grip = p.Pos; }
        }
        if (IsHandgun(model)) return (grip, grip + new Vector3(-0.012f, -0.03f, 0.012f));
        var muzzle = MuzzleOf(model);
        var z = grip.Z + (muzzle.Z - grip.Z) * 0.5f;
        var low = 0.02f;
        foreach (var p in parts)
        {
            var (hy, hz) = Extent(p);
            // Only what runs along the gun at that point: magazines and bipods hang lower but are not held.
            if (MathF.Abs(p.Pos.Z - z) > hz || hz < 0.06f || MathF.Abs(p.TiltX) > 5f && p.TiltX != 90f) continue;
            low = MathF.Min(low, p.Pos.Y - hy);
        }
        return (grip, new Vector3(0f, low - 0.02f, z));
    }

    /// <summary>Builds the model's parts under a new object named <paramref name="name"/>; unknown keys build a plain block.</summary>
    public static GameObject Build(string model, string name, GameObject? parent = null)
    {
        var root = new GameObject(name, parent);
        if (!Parts.TryGetValue(model, out var parts)) parts = Parts["pistol"];
        // One Material per kind within this build: the rifle's seven parts need only three.
        // Another call starts afresh, so two weapons do not share materials through this cache.
        var mats = new Dictionary<M, Material>();
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (!mats.TryGetValue(p.Mat, out var mat)) mats[p.Mat] = mat = MaterialOf(p.Mat);
            // The part is created under the root first, so the local values set next are measured
            // from the grip.
            var go = Primitive.Create(p.Shape, "Part" + i, root, mat);
            go.transform.localPosition = p.Pos;
            go.transform.localScale = p.Size;
            if (p.TiltX != 0f) go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.TiltX * MathUtil.Deg2Rad);
        }
        return root;
    }

    /// <summary>
    /// Draws the model's side view as UI images filling <paramref name="parent"/> (muzzle to the left),
    /// for inventory strips and the HUD. Main thread, while a screen is built.
    /// </summary>
    public static GameObject BuildIcon(string model, GameObject parent, Color? tint = null)
    {
        var root = GameObject.CreateUI("Icon", parent);
        root.rectTransform!.Stretch();
        if (!Parts.TryGetValue(model, out var parts)) parts = Parts["pistol"];
        // Side rectangles (z along x, y up) of every part, then fitted into the parent with a margin.
        var rects = new (float z0, float z1, float y0, float y1, M mat, bool round)[parts.Length];
        // Start at the opposite extremes so that the first part sets all four bounds.
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            float halfZ, halfY;
            if (p.Shape == PrimitiveShape.Cylinder && p.TiltX == 90f) { halfZ = p.Size.Y; halfY = p.Size.X / 2f; }
            else
            {
                // Half extents of the upright rectangle that encloses the tilted part, since the
                // icon's images are not rotated. The pistol grip, 0.11 high and 0.045 deep at -14
                // degrees, gets about 0.059 by 0.035. Abs makes the direction of the tilt
                // irrelevant.
                var (s, c) = MathF.SinCos(p.TiltX * MathUtil.Deg2Rad);
                halfZ = (MathF.Abs(c) * p.Size.Z + MathF.Abs(s) * p.Size.Y) / 2f;
                halfY = (MathF.Abs(c) * p.Size.Y + MathF.Abs(s) * p.Size.Z) / 2f;
            }
            rects[i] = (p.Pos.Z - halfZ, p.Pos.Z + halfZ, p.Pos.Y - halfY, p.Pos.Y + halfY, p.Mat, p.Shape == PrimitiveShape.Sphere);
            minZ = MathF.Min(minZ, rects[i].z0); maxZ = MathF.Max(maxZ, rects[i].z1);
            minY = MathF.Min(minY, rects[i].y0); maxY = MathF.Max(maxY, rects[i].y1);
        }
        // Fitted for a box three times wider than tall, centred; anchors run from the top left.
        const float aspect = 3f;
        // Scale from model units to fractions of the parent's height, taking the tighter of the
        // two limits so that neither side passes 90 percent. The pistol spans about 0.223 by
        // 0.183, giving 12.1 for width and 4.9 for height; 4.9 wins, and the icon fills 90 percent
        // of the height and about 37 percent of the width. A parent of another shape stretches the
        // drawing.
        var k = MathF.Min(0.9f * aspect / (maxZ - minZ), 0.9f / (maxY - minY));
        var midZ = (minZ + maxZ) / 2f;
        var midY = (minY + maxY) / 2f;
        foreach (var r in rects)
        {
            var go = GameObject.CreateUI("Part", root);
            var rt = go.rectTransform!;
            // Dividing by aspect turns height fractions into width fractions. Y is flipped because
            // anchors grow downwards, so a part's top edge y1 gives the smaller anchor.
            rt.anchorMin = new Vector2(0.5f + (r.z0 - midZ) * k / aspect, 0.5f + (midY - r.y1) * k);
            rt.anchorMax = new Vector2(0.5f + (r.z1 - midZ) * k / aspect, 0.5f + (midY - r.y0) * k);
            // With zero offsets the image's edges sit exactly on its anchors, so the icon follows
            // the parent's size.
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
            var img = go.AddComponent<Image>();
            var c = MaterialOf(r.mat).color;
            // A tint replaces every part's colour, which leaves a plain silhouette. Otherwise each
            // channel moves from 0-1 into 0.35-0.95, so polymer's 0.10 becomes 0.41.
            img.color = tint is { } t ? t : new Color(0.35f + c.r * 0.6f, 0.35f + c.g * 0.6f, 0.35f + c.b * 0.6f);
            img.shape = r.round ? ImageShape.Circle : ImageShape.Rectangle;
            // Keeps the icon from catching the pointer in place of the control it is drawn on.
            img.raycastTarget = false;
        }
        return root;
    }
}
