using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Missions;

namespace Brastow.Game.Tests.Missions;

/// <summary>
/// Where a built level's props stand, read off their drawn parts: a prop must stand on the ground or on top of
/// something solid, and none may pass into a solid piece of the level or into another prop. Parts are taken as
/// boxes (round shapes a little inside their bounds); touching is fine, a few centimetres in is not.
/// </summary>
internal static class PropPlacement
{
    /// <summary>How far one solid may reach into another before it counts as passing into it.</summary>
    private const float Overlap = 0.05f;
    /// <summary>How far a prop's foot may be from the surface it stands on.</summary>
    private const float Gap = 0.04f;

    private readonly record struct Solid(Vector3 center, Quaternion rotation, Vector3 half, string name)
    {
        public Vector3 Axis(int i) => Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, rotation);

        public float Extent(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;

        /// <summary>Half the solid's length along a world direction.</summary>
        public float Reach(Vector3 d) =>
            MathF.Abs(Vector3.Dot(Axis(0), d)) * half.X + MathF.Abs(Vector3.Dot(Axis(1), d)) * half.Y + MathF.Abs(Vector3.Dot(Axis(2), d)) * half.Z;

        public float Top => center.Y + Reach(Vector3.UnitY);
        public float Bottom => center.Y - Reach(Vector3.UnitY);

        /// <summary>True when the solid lies under the point: the spot just below its top, straight under the point, is inside it.</summary>
        public bool Covers(Vector3 p)
        {
            var d = new Vector3(p.X, Top - 0.02f, p.Z) - center;
            for (var i = 0; i < 3; i++)
                if (MathF.Abs(Vector3.Dot(d, Axis(i))) > Extent(i) + 0.01f) return false;
            return true;
        }
    }

    /// <summary>The drawn parts of an object as solids, round shapes shrunk into their bounds.</summary>
    private static Solid Of(MeshRenderer r, string name)
    {
        var t = r.transform;
        var s = Vector3.Abs(t.lossyScale);
        var half = r.shape switch
        {
            PrimitiveShape.Box => s / 2f,
            PrimitiveShape.Sphere => s / 2f * 0.8f,
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(s.X / 2f * 0.85f, s.Y, s.Z / 2f * 0.85f),
            _ => new Vector3(s.X * 5f, 0f, s.Z * 5f),
        };
        return new Solid(t.position, t.rotation, half, name);
    }

    /// <summary>True when the two solids, each shrunk by <see cref="Overlap"/>, still share space (separating axes).</summary>
    private static bool PassInto(Solid a, Solid b)
    {
        var ha = Vector3.Max(a.half - new Vector3(Overlap), Vector3.Zero);
        var hb = Vector3.Max(b.half - new Vector3(Overlap), Vector3.Zero);
        var sa = a with { half = ha };
        var sb = b with { half = hb };
        var d = b.center - a.center;
        Span<Vector3> axes = stackalloc Vector3[15];
        var n = 0;
        for (var i = 0; i < 3; i++) axes[n++] = sa.Axis(i);
        for (var i = 0; i < 3; i++) axes[n++] = sb.Axis(i);
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var c = Vector3.Cross(sa.Axis(i), sb.Axis(j));
            if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
        }
        for (var k = 0; k < n; k++)
            if (MathF.Abs(Vector3.Dot(d, axes[k])) > sa.Reach(axes[k]) + sb.Reach(axes[k])) return false;
        return true;
    }

    /// <summary>Adds a line per prop that floats, sinks, or passes into a solid piece or another prop.</summary>
    public static void Check(LevelLayout layout, GameObject root, List<string> problems)
    {
        var pieces = new List<Solid>();
        var geometry = root.transform.Find("Geometry");
        if (geometry != null)
            for (var i = 0; i < geometry.Children.Count && i < layout.geometry.Count; i++)
            {
                var g = layout.geometry[i];
                if (!g.collide || g.shape == PrimitiveShape.Plane) continue;
                if (geometry.Children[i].gameObject.GetComponent<MeshRenderer>() is { } r) pieces.Add(Of(r, $"geometry[{i}]"));
            }
        var props = new List<(int index, LevelProp prop, List<Solid> parts)>();
        var propRoot = root.transform.Find("Props");
        for (var i = 0; propRoot != null && i < propRoot.Children.Count && i < layout.props.Count; i++)
        {
            var parts = propRoot.Children[i].gameObject.GetComponentsInChildren<MeshRenderer>().Select(r => Of(r, $"props[{i}]")).ToList();
            props.Add((i, layout.props[i], parts));
        }

        foreach (var (i, prop, parts) in props)
        {
            var at = prop.point.position;
            var where = $"{layout.file}: props[{i}] ({prop.kind.ToString().ToLowerInvariant()}) at ({F(at.X)}, {F(at.Y)}, {F(at.Z)})";
            if (at.Y < -Gap) problems.Add($"{where}: stands below the ground");
            else if (at.Y > Gap)
            {
                var others = pieces.Concat(props.Where(p => p.index != i).SelectMany(p => p.parts));
                if (!others.Any(s => MathF.Abs(s.Top - at.Y) <= Gap && s.Covers(at)))
                    problems.Add($"{where}: floats ({F(at.Y)} m up with nothing under it)");
            }
            var hit = pieces.FirstOrDefault(piece => parts.Any(part => PassInto(part, piece)));
            if (hit != default) problems.Add($"{where}: passes into {hit.name} at ({F(hit.center.X)}, {F(hit.center.Y)}, {F(hit.center.Z)})");
            foreach (var (j, other, otherParts) in props)
                if (j > i && parts.Any(a => otherParts.Any(b => PassInto(a, b))))
                    problems.Add($"{where}: passes into props[{j}] ({other.kind.ToString().ToLowerInvariant()}) at ({F(other.point.position.X)}, {F(other.point.position.Y)}, {F(other.point.position.Z)})");
        }
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
