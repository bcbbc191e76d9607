using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Tools.Autoplay;

/// <summary>
/// Where to stand when the enemies come to you: the walkable spot, reachable from the start and away from the
/// enemy spawn nodes, that the fewest places of the level can see (so only a lane or two can shoot at it), with
/// the way it should face (towards the places that do see it). Worked out once from the level geometry, as a
/// player learns an arena. Main thread.
/// </summary>
public sealed record HoldSpot(Vector3 position, Vector3 facing, int exposure)
{
    private const float Eye = 1.6f;
    /// <summary>Metres kept from every enemy spawn node: no camping where a wave appears.</summary>
    private const float SpawnMargin = 12f;
    /// <summary>A spot that sees fewer places than this is a closet the enemies walk into point blank.</summary>
    private const int MinExposure = 3;

    public static HoldSpot? Find(Vector3 start, float sight = 38f)
    {
        var grid = NavGrid.ForScene();
        var spawns = GameObject.FindGameObjectsWithTag(Tags.EnemySpawner).Select(g => g.transform.position).ToList();
        var samples = new SampleLattice(grid, SampleStep);
        var candidates = Lattice(grid, CandidateStep).ToList();
        var path = new List<Vector3>();
        // A first look at every fourth spot each way gives a bound; the full search then stops counting a spot's
        // lines as soon as it cannot beat that, and still finds the spot a full count would (the first best in
        // lattice order), at a fraction of the ray casts.
        var bound = float.MaxValue;
        foreach (var c in candidates)
            if (Coarse(grid, c) && Rate(c, bound) is { } r) bound = r.score;
        HoldSpot? best = null;
        var bestScore = bound == float.MaxValue ? bound : bound + 1e-3f;
        foreach (var c in candidates)
            if (Rate(c, bestScore) is { } r) (bestScore, best) = r;
        return best;

        // The spot's score (fewest eyes first; near the start breaks a tie: less walking into the first wave) when
        // it is a spot to hold and scores below the bound; null otherwise.
        (float score, HoldSpot spot)? Rate(Vector3 c, float below)
        {
            if (spawns.Any(s => Flat(s - c).Length() < SpawnMargin)) return null;
            // Not hard against a wall or a crate: the body needs room to turn and side-step.
            if (!Roomy(grid, c)) return null;
            var eye = c with { Y = c.Y + Eye };
            var seen = 0;
            var toward = Vector3.Zero;
            var tie = Flat(c - start).Length() * 0.02f;
            foreach (var s in samples.Near(c, sight))
            {
                var d = Flat(s - c).Length();
                if (d < 2f || d > sight) continue;
                if (Physics.Linecast(eye, s with { Y = s.Y + Eye }, out _, ShooterLayers.SolidMask)) continue;
                seen++;
                toward += Vector3.Normalize(Flat(s - c));
                if (seen + tie >= below) return null;
            }
            if (seen < MinExposure || !grid.FindPath(start, c, path)) return null;
            return (seen + tie, new HoldSpot(c, toward.LengthSquared() > 1e-4f ? Vector3.Normalize(toward) : Vector3.UnitZ, seen));
        }
    }

    private const float CandidateStep = 1.5f;
    private const float SampleStep = 4f;

    /// <summary>
    /// The places a spot is seen from: the walkable points of a lattice, kept by their place in it so that only
    /// those within sight of a spot are visited, in the lattice's own order.
    /// </summary>
    private sealed class SampleLattice
    {
        private readonly Vector3?[,] _points;
        private readonly Vector3 _origin;
        private readonly float _step;

        public SampleLattice(NavGrid grid, float step)
        {
            _step = step;
            _origin = grid.min + new Vector3(step * 0.5f, 0f, step * 0.5f);
            var nx = Math.Max(0, (int)MathF.Ceiling((grid.max.X - _origin.X) / step));
            var nz = Math.Max(0, (int)MathF.Ceiling((grid.max.Z - _origin.Z) / step));
            _points = new Vector3?[nx, nz];
            for (var i = 0; i < nx; i++)
                for (var j = 0; j < nz; j++)
                {
                    var p = new Vector3(_origin.X + i * step, 0f, _origin.Z + j * step);
                    if (p.X < grid.max.X && p.Z < grid.max.Z && grid.IsWalkable(p)) _points[i, j] = p;
                }
        }

        /// <summary>The points in the square of half-side <paramref name="reach"/> round <paramref name="c"/>.</summary>
        public IEnumerable<Vector3> Near(Vector3 c, float reach)
        {
            var i0 = Math.Max(0, (int)MathF.Floor((c.X - reach - _origin.X) / _step));
            var i1 = Math.Min(_points.GetLength(0) - 1, (int)MathF.Ceiling((c.X + reach - _origin.X) / _step));
            var j0 = Math.Max(0, (int)MathF.Floor((c.Z - reach - _origin.Z) / _step));
            var j1 = Math.Min(_points.GetLength(1) - 1, (int)MathF.Ceiling((c.Z + reach - _origin.Z) / _step));
            for (var i = i0; i <= i1; i++)
                for (var j = j0; j <= j1; j++)
                    if (_points[i, j] is { } p) yield return p;
        }
    }

    /// <summary>True for every fourth candidate each way of the lattice.</summary>
    private static bool Coarse(NavGrid grid, Vector3 c)
    {
        var ix = (int)MathF.Round((c.X - grid.min.X - CandidateStep * 0.5f) / CandidateStep);
        var iz = (int)MathF.Round((c.Z - grid.min.Z - CandidateStep * 0.5f) / CandidateStep);
        return ix % 4 == 0 && iz % 4 == 0;
    }

    private static bool Roomy(NavGrid grid, Vector3 p)
    {
        for (var i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.PI / 4f);
            if (!grid.IsWalkable(p + new Vector3(c, 0f, s) * 0.9f)) return false;
        }
        return true;
    }

    private static IEnumerable<Vector3> Lattice(NavGrid grid, float step)
    {
        for (var x = grid.min.X + step * 0.5f; x < grid.max.X; x += step)
            for (var z = grid.min.Z + step * 0.5f; z < grid.max.Z; z += step)
            {
                var p = new Vector3(x, 0f, z);
                if (grid.IsWalkable(p)) yield return p;
            }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
