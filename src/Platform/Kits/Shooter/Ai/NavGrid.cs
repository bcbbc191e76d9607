using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits;

/// <summary>
/// A walkable grid over the level, built from its static colliders (a cell is blocked when level geometry
/// stands at body height in it), with A* paths between cells. One per scene: built while the level loads
/// (<see cref="BuildForScene"/>), or else on first use by the first enemy that needs it. Main thread only.
/// </summary>
public sealed class NavGrid : Component
{
    public Vector3 min = new(-40f, 0f, -40f);
    public Vector3 max = new(40f, 0f, 40f);
    public float cellSize = 0.5f;
    /// <summary>Clearance kept from walls: a little more than a soldier's radius.</summary>
    public float clearance = 0.42f;

    public int width { get; private set; }
    public int depth { get; private set; }
    private bool[] _blocked = [];
    private bool _built;

    // A* scratch kept between searches, so a path costs no allocation beyond its result list.
    private float[] _g = [];
    private int[] _from = [];
    private int[] _stamp = [];
    private int _search;
    private PriorityQueue<int, float> _open = new();
    private static readonly Collider[] Probe = new Collider[8];

    /// <summary>Open ground kept around the level's pieces and points, in metres: room to walk round the outside.</summary>
    public const float Margin = 10f;

    /// <summary>The farthest the grid reaches from the origin, whatever the level holds.</summary>
    public const float Reach = 150f;

    /// <summary>The scene's grid, made (and built over the level's standing colliders) when missing.</summary>
    public static NavGrid ForScene()
    {
        var g = GameObject.FindObjectOfType<NavGrid>();
        if (g != null) { g.EnsureBuilt(); return g; }
        return BuildForScene([]);
    }

    /// <summary>
    /// Makes and builds the scene's grid now, over the level's standing colliders and <paramref name="points"/> (where
    /// people start), with <see cref="Margin"/> around them. Called while the level loads, so the grid's arrays are
    /// made behind the loading screen and not in the first seconds of play.
    /// </summary>
    public static NavGrid BuildForScene(IEnumerable<Vector3> points)
    {
        var g = GameObject.FindObjectOfType<NavGrid>() ?? new GameObject("NavGrid").AddComponent<NavGrid>();
        g.FitToLevel(points);
        g.Build();
        return g;
    }

    /// <summary>
    /// Sets the bounds to cover the level's static colliders that stand into the probes (a floor, the desert's ground
    /// among them, blocks no cell and would stretch the grid to the horizon) and <paramref name="points"/>, plus
    /// <see cref="Margin"/>, within <see cref="Reach"/> of the origin.
    /// </summary>
    public void FitToLevel(IEnumerable<Vector3>? points = null)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var lowestProbe = KneeHeight - clearance;
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
        {
            if (c.attachedRigidbody != null || c.isTrigger || c.layer != ShooterLayers.World) continue;
            var (a, b) = c.bounds;
            if (b.Y <= lowestProbe) continue;
            lo = Vector3.Min(lo, a);
            hi = Vector3.Max(hi, b);
        }
        foreach (var p in points ?? [])
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        if (lo.X > hi.X) return;
        min = new Vector3(Math.Clamp(lo.X - Margin, -Reach, Reach), 0f, Math.Clamp(lo.Z - Margin, -Reach, Reach));
        max = new Vector3(Math.Clamp(hi.X + Margin, -Reach, Reach), 0f, Math.Clamp(hi.Z + Margin, -Reach, Reach));
    }

    private const float KneeHeight = 0.7f;
    private const float ChestHeight = 1.4f;

    public void EnsureBuilt()
    {
        if (!_built) Build();
    }

    /// <summary>Probes every cell against the level geometry.</summary>
    public void Build()
    {
        width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize));
        var n = width * depth;
        _blocked = new bool[n];
        _g = new float[n];
        _from = new int[n];
        _stamp = new int[n];
        // Sized for the whole grid once, so no search ever grows it during play.
        _open = new PriorityQueue<int, float>(n * 2);
        for (var z = 0; z < depth; z++)
        for (var x = 0; x < width; x++)
        {
            var c = CellCenter(x, z);
            // Two probes: knee height (low walls, crates) and chest height (walls, overhangs).
            var blocked = Physics.OverlapSphere(c + new Vector3(0f, KneeHeight, 0f), clearance, Probe, ShooterLayers.SolidMask) > 0
                || Physics.OverlapSphere(c + new Vector3(0f, ChestHeight, 0f), clearance, Probe, ShooterLayers.SolidMask) > 0;
            _blocked[z * width + x] = blocked;
        }
        Array.Clear(Probe);
        _built = true;
    }

    public Vector3 CellCenter(int x, int z) => new(min.X + (x + 0.5f) * cellSize, 0f, min.Z + (z + 0.5f) * cellSize);

    public (int x, int z) CellOf(Vector3 p) =>
        (Math.Clamp((int)((p.X - min.X) / cellSize), 0, width - 1), Math.Clamp((int)((p.Z - min.Z) / cellSize), 0, depth - 1));

    public bool IsBlocked(int x, int z) => x < 0 || z < 0 || x >= width || z >= depth || _blocked[z * width + x];

    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return !IsBlocked(x, z);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with waypoints from <paramref name="from"/> to <paramref name="to"/> (ground
    /// height kept from the start), straightened where the grid allows; false when no way exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, int maxNodes = 20000)
    {
        EnsureBuilt();
        path.Clear();
        var start = Nearest(CellOf(from));
        var goal = Nearest(CellOf(to));
        if (start < 0 || goal < 0) return false;
        _search++;
        _open.Clear();
        _g[start] = 0f;
        _from[start] = -1;
        _stamp[start] = _search;
        _open.Enqueue(start, Heuristic(start, goal));
        var visited = 0;
        while (_open.Count > 0 && visited++ < maxNodes)
        {
            var cur = _open.Dequeue();
            if (cur == goal) break;
            var cx = cur % width;
            var cz = cur / width;
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                var nx = cx + dx;
                var nz = cz + dz;
                if (IsBlocked(nx, nz)) continue;
                // No cutting corners between two blocked cells.
                if (dx != 0 && dz != 0 && (IsBlocked(cx + dx, cz) || IsBlocked(cx, cz + dz))) continue;
                var next = nz * width + nx;
                var cost = _g[cur] + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                if (_stamp[next] == _search && cost >= _g[next]) continue;
                _stamp[next] = _search;
                _g[next] = cost;
                _from[next] = cur;
                _open.Enqueue(next, cost + Heuristic(next, goal));
            }
        }
        if (_stamp[goal] != _search) return false;
        for (var c = goal; c >= 0; c = _from[c]) path.Add(CellCenter(c % width, c / width) with { Y = from.Y });
        path.Reverse();
        if (path.Count > 0) path[^1] = to with { Y = from.Y };
        Straighten(path);
        return true;
    }

    private float Heuristic(int a, int b)
    {
        float dx = Math.Abs(a % width - b % width), dz = Math.Abs(a / width - b / width);
        return MathF.Max(dx, dz) + 0.4142f * MathF.Min(dx, dz);
    }

    /// <summary>The walkable cell nearest to a cell (a target standing against a wall), or -1.</summary>
    private int Nearest((int x, int z) c)
    {
        if (!IsBlocked(c.x, c.z)) return c.z * width + c.x;
        for (var r = 1; r < 8; r++)
        for (var dz = -r; dz <= r; dz++)
        for (var dx = -r; dx <= r; dx++)
            if (!IsBlocked(c.x + dx, c.z + dz)) return (c.z + dz) * width + c.x + dx;
        return -1;
    }

    /// <summary>Drops waypoints that a straight walk over free cells can skip.</summary>
    private void Straighten(List<Vector3> path)
    {
        if (path.Count < 3) return;
        var write = 1;
        var anchor = path[0];
        for (var i = 1; i < path.Count - 1; i++)
        {
            if (ClearLine(anchor, path[i + 1])) continue;
            path[write++] = path[i];
            anchor = path[i];
        }
        path[write++] = path[^1];
        path.RemoveRange(write, path.Count - write);
    }

    /// <summary>True when every cell under the straight line is walkable.</summary>
    public bool ClearLine(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var len = new Vector2(d.X, d.Z).Length();
        var steps = Math.Max(1, (int)(len / (cellSize * 0.5f)));
        for (var i = 0; i <= steps; i++)
        {
            var (x, z) = CellOf(a + d * (i / (float)steps));
            if (IsBlocked(x, z)) return false;
        }
        return true;
    }
}
