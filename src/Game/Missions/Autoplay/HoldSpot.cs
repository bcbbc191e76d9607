using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Missions.Autoplay;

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
        var samples = Lattice(grid, 4f).ToList();
        var path = new List<Vector3>();
        HoldSpot? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in Lattice(grid, 1.5f))
        {
            if (spawns.Any(s => Flat(s - c).Length() < SpawnMargin)) continue;
            // Not hard against a wall or a crate: the body needs room to turn and side-step.
            if (!Roomy(grid, c)) continue;
            var eye = c with { Y = c.Y + Eye };
            var seen = 0;
            var toward = Vector3.Zero;
            foreach (var s in samples)
            {
                var d = Flat(s - c).Length();
                if (d < 2f || d > sight) continue;
                if (Physics.Linecast(eye, s with { Y = s.Y + Eye }, out _, ShooterLayers.SolidMask)) continue;
                seen++;
                toward += Vector3.Normalize(Flat(s - c));
            }
            if (seen < MinExposure) continue;
            // Fewest eyes first; near the start breaks a tie (less walking into the first wave).
            var score = seen + Flat(c - start).Length() * 0.02f;
            if (score >= bestScore || !grid.FindPath(start, c, path)) continue;
            bestScore = score;
            best = new HoldSpot(c, toward.LengthSquared() > 1e-4f ? Vector3.Normalize(toward) : Vector3.UnitZ, seen);
        }
        return best;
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
