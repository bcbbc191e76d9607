using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Menus;
using Brastow.Game.Missions.Levels;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Missions;

/// <summary>
/// The shipped level files checked against each other and the rules of play: every level loads and is built,
/// counts match the bonus and briefing tables, every spawn point stands free on the ground and can be walked
/// to from the player's start, and no enemy can see that start when the level begins.
/// </summary>
public sealed class LevelDataTests : GameTest, IDisposable
{
    /// <summary>How far a soldier sees; an enemy further away than this cannot open fire at the start.</summary>
    private const float SightRange = 40f;
    private const float EyeHeight = 1.6f;

    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void Every_level_file_is_playable_fair_at_the_start_and_matches_the_bonus_and_briefing_tables()
    {
        var set = LevelSet.Load(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName));
        Assert.Empty(set.Errors);
        Assert.Equal(BriefingTexts.MissionBonusCash.Count, set.Story.Count);
        Assert.True(set.Story.Count <= BriefingTexts.Levels.Count, "every story level needs a briefing");
        Assert.NotNull(set.Survival);

        var problems = new List<string>();
        foreach (var level in set.Story) Check(level!.layout, story: true, problems);
        Check(set.Survival!.layout, story: false, problems);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_check_finds_a_spawn_inside_a_wall_one_walled_in_and_one_in_plain_sight()
    {
        var wall = new LevelGeometry(PrimitiveShape.Box, LevelSurface.Concrete, Color.white, 1f, new(0f, 1.5f, -10f), new(6f, 3f, 1f), Vector3.Zero, true);
        var ring = new[] { (0f, -34f, 8f, 0.5f), (0f, -26f, 8f, 0.5f), (-4f, -30f, 0.5f, 8f), (4f, -30f, 0.5f, 8f) }
            .Select(r => new LevelGeometry(PrimitiveShape.Box, LevelSurface.Plain, Color.white, 1f, new(r.Item1, 1.5f, r.Item2), new(r.Item3, 3f, r.Item4), Vector3.Zero, true));
        var layout = new LevelLayout("level-99.json", "Bad", 1f, new LevelPoint(Vector3.Zero, 0f),
            [new(new(0f, 0f, -10f), 0f), new(new(0f, 0f, -30f), 0f), new(new(12f, 0f, -5f), 0f), new(new(0f, 0f, -14f), 0f)],
            [], [wall, .. ring], []);

        var problems = new List<string>();
        Check(layout, story: true, problems);

        Assert.Contains(problems, p => p.StartsWith("level-99.json: enemyspawners[0] at (0, 0, -10): stands inside", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("level-99.json: enemyspawners[1] at (0, 0, -30): cannot be reached", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("level-99.json: enemyspawners[2] at (12, 0, -5): sees the player's start", StringComparison.Ordinal));
        Assert.DoesNotContain(problems, p => p.Contains("enemyspawners[3]", StringComparison.Ordinal));
    }

    private static void Check(LevelLayout layout, bool story, List<string> problems)
    {
        var solids = new Solids();
        LevelBuilder.ColliderFactory = solids.Add;
        var root = LevelBuilder.Build(layout);
        LevelBuilder.ColliderFactory = null;
        var spawners = new List<GameObject>();
        Collect(root, Tags.PlayerSpawner, spawners);
        if (spawners.Count != 1) problems.Add($"{layout.file}: has {spawners.Count} objects tagged \"{Tags.PlayerSpawner}\", not one");
        if (layout.enemySpawners.Count == 0) problems.Add($"{layout.file}: has no enemy spawner");
        if (!story && layout.enemySpawners.Count < 8) problems.Add($"{layout.file}: the arena needs eight or more spawn nodes");

        var start = layout.playerSpawner.position;
        var grid = new Grid(solids, start, layout.enemySpawners.Concat(layout.hostages).Select(p => p.position));
        var points = new List<(string field, Vector3 at)> { ("playerspawner", start) };
        points.AddRange(layout.enemySpawners.Select((p, i) => ($"enemyspawners[{i}]", p.position)));
        points.AddRange(layout.hostages.Select((p, i) => ($"hostages[{i}]", p.position)));
        foreach (var (field, at) in points)
        {
            var where = $"{layout.file}: {field} at ({F(at.X)}, {F(at.Y)}, {F(at.Z)})";
            if (MathF.Abs(at.Y) > 0.05f) { problems.Add($"{where}: is not on the ground (y must be 0)"); continue; }
            if (solids.Blocks(at, 0.35f, 0.2f, 0.6f, 1.0f, 1.4f, 1.8f)) { problems.Add($"{where}: stands inside the level's geometry"); continue; }
            if (field != "playerspawner" && !grid.Reached(at)) problems.Add($"{where}: cannot be reached on foot from the player's start");
            if (story && field.StartsWith("enemy", StringComparison.Ordinal))
            {
                var eye = at + new Vector3(0f, EyeHeight, 0f);
                var head = start + new Vector3(0f, EyeHeight, 0f);
                var distance = Vector3.Distance(eye, head);
                if (distance <= SightRange && solids.Clear(eye, head))
                    problems.Add($"{where}: sees the player's start ({F(distance)} m away, nothing in between)");
            }
        }
        GameObject.Destroy(root);
    }

    private static void Collect(GameObject go, string tag, List<GameObject> into)
    {
        if (go.tag == tag) into.Add(go);
        foreach (var child in go.transform.Children) Collect(child.gameObject, tag, into);
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Every solid piece of a built level as its shape in its own unit space.</summary>
    private sealed class Solids
    {
        private readonly List<(PrimitiveShape shape, Matrix4x4 toLocal, Vector3 lo, Vector3 hi)> _all = [];

        public void Add(GameObject go, PrimitiveShape shape)
        {
            if (shape == PrimitiveShape.Plane) return;
            var world = go.transform.WorldMatrix;
            Matrix4x4.Invert(world, out var toLocal);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            var h = shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? 1f : 0.5f;
            foreach (var c in new[] { -1f, 1f })
            foreach (var d in new[] { -1f, 1f })
            foreach (var e in new[] { -1f, 1f })
            {
                var p = Vector3.Transform(new Vector3(c * 0.5f, d * h, e * 0.5f), world);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            _all.Add((shape, toLocal, lo, hi));
        }

        public Vector3 Min => _all.Aggregate(new Vector3(float.MaxValue), (m, s) => Vector3.Min(m, s.lo));
        public Vector3 Max => _all.Aggregate(new Vector3(float.MinValue), (m, s) => Vector3.Max(m, s.hi));

        public bool Inside(Vector3 p)
        {
            foreach (var (shape, toLocal, lo, hi) in _all)
            {
                if (p.X < lo.X || p.Y < lo.Y || p.Z < lo.Z || p.X > hi.X || p.Y > hi.Y || p.Z > hi.Z) continue;
                var l = Vector3.Transform(p, toLocal);
                var inside = shape switch
                {
                    PrimitiveShape.Box => MathF.Abs(l.X) <= 0.5f && MathF.Abs(l.Y) <= 0.5f && MathF.Abs(l.Z) <= 0.5f,
                    PrimitiveShape.Sphere => l.LengthSquared() <= 0.25f,
                    PrimitiveShape.Cylinder => l.X * l.X + l.Z * l.Z <= 0.25f && MathF.Abs(l.Y) <= 1f,
                    PrimitiveShape.Capsule => (l with { Y = MathF.Max(0f, MathF.Abs(l.Y) - 0.5f) }).LengthSquared() <= 0.25f,
                    _ => false,
                };
                if (inside) return true;
            }
            return false;
        }

        /// <summary>True when a body of <paramref name="radius"/> would touch a solid at one of the heights.</summary>
        public bool Blocks(Vector3 at, float radius, params float[] heights)
        {
            foreach (var y in heights)
            {
                if (Inside(at with { Y = y })) return true;
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    if (Inside(new Vector3(at.X + MathF.Cos(a) * radius, y, at.Z + MathF.Sin(a) * radius))) return true;
                }
            }
            return false;
        }

        public bool Clear(Vector3 a, Vector3 b)
        {
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.1f));
            for (var i = 1; i < steps; i++)
                if (Inside(Vector3.Lerp(a, b, i / (float)steps))) return false;
            return true;
        }
    }

    /// <summary>Where a soldier can walk: half-metre cells free of solids at knee and chest height, flooded from the start.</summary>
    private sealed class Grid
    {
        private const float Cell = 0.5f;
        private const float Clearance = 0.42f;
        private readonly Vector3 _min;
        private readonly int _w, _d;
        private readonly bool[] _reached;

        public Grid(Solids solids, Vector3 start, IEnumerable<Vector3> targets)
        {
            var lo = Vector3.Min(solids.Min, start);
            var hi = Vector3.Max(solids.Max, start);
            foreach (var t in targets) { lo = Vector3.Min(lo, t); hi = Vector3.Max(hi, t); }
            _min = new Vector3(MathF.Max(lo.X, -150f) - 4f, 0f, MathF.Max(lo.Z, -150f) - 4f);
            _w = (int)MathF.Ceiling((MathF.Min(hi.X, 150f) + 4f - _min.X) / Cell);
            _d = (int)MathF.Ceiling((MathF.Min(hi.Z, 150f) + 4f - _min.Z) / Cell);
            var blocked = new bool[_w * _d];
            for (var z = 0; z < _d; z++)
            for (var x = 0; x < _w; x++)
                blocked[z * _w + x] = solids.Blocks(Centre(x, z), Clearance, 0.7f, 1.4f);
            _reached = new bool[_w * _d];
            var queue = new Queue<int>();
            var s = Nearest(blocked, start);
            if (s < 0) return;
            _reached[s] = true;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                int cx = c % _w, cz = c / _w;
                for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= _w || nz >= _d) continue;
                    var n = nz * _w + nx;
                    // no squeezing diagonally between two blocked cells
                    if (_reached[n] || blocked[n] || dx != 0 && dz != 0 && (blocked[cz * _w + nx] || blocked[nz * _w + cx])) continue;
                    _reached[n] = true;
                    queue.Enqueue(n);
                }
            }
        }

        private Vector3 Centre(int x, int z) => new(_min.X + (x + 0.5f) * Cell, 0f, _min.Z + (z + 0.5f) * Cell);

        private (int x, int z) CellOf(Vector3 p) =>
            (Math.Clamp((int)((p.X - _min.X) / Cell), 0, _w - 1), Math.Clamp((int)((p.Z - _min.Z) / Cell), 0, _d - 1));

        private int Nearest(bool[] blocked, Vector3 p)
        {
            var (x0, z0) = CellOf(p);
            for (var r = 0; r < 3; r++)
            for (var dz = -r; dz <= r; dz++)
            for (var dx = -r; dx <= r; dx++)
            {
                int x = x0 + dx, z = z0 + dz;
                if (x >= 0 && z >= 0 && x < _w && z < _d && !blocked[z * _w + x]) return z * _w + x;
            }
            return -1;
        }

        public bool Reached(Vector3 p)
        {
            var (x0, z0) = CellOf(p);
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = x0 + dx, z = z0 + dz;
                if (x >= 0 && z >= 0 && x < _w && z < _d && _reached[z * _w + x]) return true;
            }
            return false;
        }
    }
}
