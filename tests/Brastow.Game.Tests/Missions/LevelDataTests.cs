using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Menus;
using Brastow.Game.Missions;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Missions;

/// <summary>
/// The shipped level files checked against each other and the rules of play: every level loads and is built with
/// the shooter kit's colliders, counts match the bonus and briefing tables, every spawn point stands free on the
/// soldiers' navigation grid and can be walked to from the player's start along it, no enemy can see that
/// start when the level begins (the kit's ray cast, as a soldier looks), and no prop floats, sinks or passes into
/// the level or another prop (<see cref="PropPlacement"/>).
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

    [Fact]
    public void The_check_finds_a_floating_prop_a_sunk_one_one_inside_a_wall_and_two_inside_each_other()
    {
        // A wall from x -3 to 3 at z -10, 0.4 thick; crates are 1.2 m.
        var wall = new LevelGeometry(PrimitiveShape.Box, LevelSurface.Concrete, Color.white, 1f, new(0f, 1.5f, -10f), new(6f, 3f, 0.4f), Vector3.Zero, true);
        LevelProp Crate(float x, float y, float z, float yaw = 0f) => new(PropKind.Crate, new LevelPoint(new(x, y, z), yaw), 1f);
        var props = new[]
        {
            Crate(0f, 0f, -9.2f),          // 0: against the wall, touching it: fine
            Crate(0f, 1.2f, -9f, 20f),     // 1: stacked on 0, turned, clear of the wall: fine
            Crate(8f, 0.8f, 0f),           // 2: floats
            Crate(2f, 0f, -10f),           // 3: inside the wall
            Crate(-8f, 0f, 0f),            // 4 and 5: half inside each other
            Crate(-7.4f, 0f, 0.3f, 15f),
            new LevelProp(PropKind.Barrel, new LevelPoint(new(12f, -0.3f, 0f), 0f), 1f), // 6: sunk
        };
        var layout = new LevelLayout("level-98.json", "Props", 1f, new LevelPoint(new(0f, 0f, 10f), 0f), [new(new(20f, 0f, 30f), 0f)], [], [wall], props);

        var problems = new List<string>();
        Check(layout, story: true, problems);
        var found = problems.Where(p => p.Contains("props[", StringComparison.Ordinal)).ToList();

        Assert.Contains("level-98.json: props[2] (crate) at (8, 0.8, 0): floats (0.8 m up with nothing under it)", found);
        Assert.Contains(found, p => p.StartsWith("level-98.json: props[3] (crate) at (2, 0, -10): passes into geometry[0]", StringComparison.Ordinal));
        Assert.Contains(found, p => p.StartsWith("level-98.json: props[4] (crate) at (-8, 0, 0): passes into props[5] (crate)", StringComparison.Ordinal));
        Assert.Contains("level-98.json: props[6] (barrel) at (12, -0.3, 0): stands below the ground", found);
        Assert.True(found.Count == 4, string.Join(Environment.NewLine, found));
    }

    [Fact]
    public void The_check_finds_an_arena_spawn_node_outside_its_walls()
    {
        var walls = new[] { (0f, -20f, 40f, 0.5f), (0f, 20f, 40f, 0.5f), (-20f, 0f, 0.5f, 40f), (20f, 0f, 0.5f, 40f) }
            .Select(r => new LevelGeometry(PrimitiveShape.Box, LevelSurface.Plain, Color.white, 1f, new(r.Item1, 1.5f, r.Item2), new(r.Item3, 3f, r.Item4), Vector3.Zero, true));
        var nodes = Enumerable.Range(0, 8).Select(i => new LevelPoint(new(i == 3 ? 26f : -15f + i * 3f, 0f, 12f), 0f)).ToList();
        var layout = new LevelLayout("survival.json", "Yard", 1f, new LevelPoint(Vector3.Zero, 0f), nodes, [], [.. walls], []);

        var problems = new List<string>();
        Check(layout, story: false, problems);

        Assert.Contains(problems, p => p == "survival.json: enemyspawners[3] at (26, 0, 12): stands outside the arena's walls");
        Assert.DoesNotContain(problems, p => p.Contains("outside", StringComparison.Ordinal) && !p.Contains("enemyspawners[3]", StringComparison.Ordinal));
    }

    private static void Check(LevelLayout layout, bool story, List<string> problems)
    {
        // The level as the gameplay scene builds it: the kit's colliders on every solid piece, on desert ground.
        ProcessState.ResetForTest();
        GameSetup.Install();
        DesertKit.Install();
        var root = LevelBuilder.Build(layout);
        PropPlacement.Check(layout, root, problems);
        var spawners = new List<GameObject>();
        Collect(root, Tags.PlayerSpawner, spawners);
        if (spawners.Count != 1) problems.Add($"{layout.file}: has {spawners.Count} objects tagged \"{Tags.PlayerSpawner}\", not one");
        if (layout.enemySpawners.Count == 0) problems.Add($"{layout.file}: has no enemy spawner");
        if (!story && layout.enemySpawners.Count < 8) problems.Add($"{layout.file}: the arena needs eight or more spawn nodes");
        // A wave made outside the yard starts beyond its walls, where the player cannot reach it or see it coming.
        if (!story)
            foreach (var (p, i) in layout.enemySpawners.Select((p, i) => (p.position, i)))
                if (!InsideTheWalls(layout, p))
                    problems.Add($"{layout.file}: enemyspawners[{i}] at ({F(p.X)}, {F(p.Y)}, {F(p.Z)}): stands outside the arena's walls");

        // The soldiers' own navigation grid, made as the gameplay scene makes it: over the level's pieces and points
        // and a margin of open ground round them, on desert ground.
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent<BoxCollider>();
        var grid = NavGrid.BuildForScene(layout.points);
        var start = layout.playerSpawner.position;
        var path = new List<Vector3>();

        var points = new List<(string field, Vector3 at)> { ("playerspawner", start) };
        points.AddRange(layout.enemySpawners.Select((p, i) => ($"enemyspawners[{i}]", p.position)));
        points.AddRange(layout.hostages.Select((p, i) => ($"hostages[{i}]", p.position)));
        foreach (var (field, at) in points)
        {
            var where = $"{layout.file}: {field} at ({F(at.X)}, {F(at.Y)}, {F(at.Z)})";
            if (MathF.Abs(at.Y) > 0.05f) { problems.Add($"{where}: is not on the ground (y must be 0)"); continue; }
            if (!grid.IsWalkable(at)) { problems.Add($"{where}: stands inside the level's geometry (not walkable on the navigation grid)"); continue; }
            if (field != "playerspawner" && !(grid.FindPath(start, at, path) && path.Count > 0 && Vector3.Distance(path[^1] with { Y = 0f }, at) < 0.6f))
                problems.Add($"{where}: cannot be reached on foot from the player's start");
            if (story && field.StartsWith("enemy", StringComparison.Ordinal))
            {
                var eye = at + new Vector3(0f, EyeHeight, 0f);
                var head = start + new Vector3(0f, EyeHeight, 0f);
                var distance = Vector3.Distance(eye, head);
                if (distance <= SightRange && !Physics.Linecast(eye, head, out _, ShooterLayers.SolidMask))
                    problems.Add($"{where}: sees the player's start ({F(distance)} m away, nothing in between)");
            }
        }
    }

    /// <summary>True when a solid piece stands beyond the point in each of the four directions along the ground.</summary>
    private static bool InsideTheWalls(LevelLayout layout, Vector3 p)
    {
        var solid = layout.geometry.Where(g => g.collide).ToList();
        bool Beyond(Func<LevelGeometry, bool> test) => solid.Any(test);
        return Beyond(g => g.position.X - g.size.X / 2f > p.X) && Beyond(g => g.position.X + g.size.X / 2f < p.X)
            && Beyond(g => g.position.Z - g.size.Z / 2f > p.Z) && Beyond(g => g.position.Z + g.size.Z / 2f < p.Z);
    }

    private static void Collect(GameObject go, string tag, List<GameObject> into)
    {
        if (go.tag == tag) into.Add(go);
        foreach (var child in go.transform.Children) Collect(child.gameObject, tag, into);
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
