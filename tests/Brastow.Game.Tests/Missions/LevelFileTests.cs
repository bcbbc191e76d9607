/*
 * Checks the reading of level JSON at two depths. Single texts go through Parse to LevelFile.Parse
 * in memory, where a mistake throws; whole folders are written to a temporary directory and read
 * by LevelSet.Load, where a bad file becomes an entry in the set's errors and its level an empty
 * slot. Many cases start from the valid text in Good and change one part of it, so that only this
 * part can cause the result. The shipped levels are read from the test output folder. xUnit makes
 * a new instance for each test case, which gives each one its own directory and log.
 */
using System.Text;
using Brastow.Engine;
using Brastow.Game.Missions;

namespace Brastow.Game.Tests.Missions;

/// <summary>The level file format: what a good file gives, and how each kind of mistake is reported.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases apart, so files left by one, or written by one running at the same
    /// time, cannot turn up in another's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Resetting the process state hands back the sink that catches log messages. As a field
    /// initializer it runs before the constructor body and so before any level is loaded.
    /// </summary>
    private readonly CaptureLogSink _log = ProcessState.ResetForTest();

    public LevelFileTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The process-wide state is put back for whichever test runs next. The delete is recursive
    /// because tests leave files behind, and it relies on the constructor having made the folder,
    /// since deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        ProcessState.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Other tests edit this by exact text: the difficulty and the enemyspawners array are swapped
    /// with Replace, which changes nothing when the text does not match, and the last character
    /// must be the closing brace. Reformatting it can therefore break those tests without a compile
    /// error.
    /// </summary>
    private const string Good = """
        { "name": "L", "difficulty": 1, "playerspawner": { "position": [0, 0, 0] },
          "enemyspawners": [ { "position": [1, 0, -5], "yaw": 180 } ],
          "geometry": [ { "shape": "box", "surface": "concrete", "position": [0, 1, -9], "size": [4, 2, 1] } ] }
        """;

    /// <summary>
    /// The name is only a label here and no such file exists; the error tests expect to find it in
    /// the exception and at the start of its message.
    /// </summary>
    private static LevelLayout Parse(string json) => LevelFile.Parse("level-07.json", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// What the JSON leaves out shows the defaults: a spawner without yaw faces 0, and a piece
    /// without surface or tiling is Plain with tiling 1. The prop kind has a capital and the shape
    /// has none, and both must be understood.
    /// </summary>
    [Fact]
    public void A_good_file_gives_its_points_geometry_defaults_and_difficulty()
    {
        var layout = Parse("""
            { "name": "Camp", "difficulty": 1.5,
              "playerspawner": { "position": [1, 0, 2], "yaw": 90 },
              "enemyspawners": [ { "position": [0, 0, -5] }, { "position": [3, 0, -6], "yaw": 180 } ],
              "hostages": [ { "position": [2, 0, -7] } ],
              "geometry": [ { "shape": "plane", "position": [0, 0, 0], "size": [20, 1, 20], "collide": false, "color": [0.5, 0.5, 0.5] } ],
              "props": [ { "kind": "Tent", "position": [4, 0, -4], "scale": 2 } ] }
            """);
        Assert.Equal(("Camp", 1.5f), (layout.name, layout.difficulty));
        Assert.Equal(new LevelPoint(new(1, 0, 2), 90), layout.playerSpawner);
        Assert.Equal([0f, 180f], layout.enemySpawners.Select(p => p.yaw));
        Assert.Single(layout.hostages);
        var plane = Assert.Single(layout.geometry);
        Assert.Equal((PrimitiveShape.Plane, LevelSurface.Plain, false, 1f), (plane.shape, plane.surface, plane.collide, plane.tiling));
        Assert.Equal((PropKind.Tent, 2f), (layout.props[0].kind, layout.props[0].scale));
    }

    /// <summary>
    /// Each row gives the JSON, the path of the field to blame and a part of the message. An empty
    /// path means the text as a whole is wrong, so no field can be named. The row with
    /// "enemyspawner" also lacks the required "enemyspawners", so the unknown name has to be
    /// reported ahead of the missing one. The surface "3" must be refused although .NET's own enum
    /// parsing accepts numbers in text.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L" """, "", "not valid JSON")]
    [InlineData("""[1, 2]""", "", "expected an object")]
    [InlineData("""{ "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [] }""", "name", "is missing")]
    [InlineData("""{ "name": "L", "difficulty": "hard", "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [] }""", "difficulty", "expected a number")]
    [InlineData("""{ "name": "L", "difficulty": 0, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [] }""", "difficulty", "above 0")]
    [InlineData("""{ "name": "L", "difficulty": 1, "enemyspawners": [], "geometry": [] }""", "playerspawner", "is missing")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0] }, "enemyspawners": [], "geometry": [] }""", "playerspawner.position", "3 numbers")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawner": [], "geometry": [] }""", "enemyspawner", "unknown field")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [ {"position": [0,0,0]}, {"position": [0,"x",0]} ], "geometry": [] }""", "enemyspawners[1].position[1]", "expected a number")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [ { "shape": "cone", "position": [0,0,0], "size": [1,1,1] } ] }""", "geometry[0].shape", "expected one of box")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [ { "shape": "box", "position": [0,0,0], "size": [1,0,1] } ] }""", "geometry[0].size", "above 0")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [ { "shape": "box", "surface": "3", "position": [0,0,0], "size": [1,1,1] } ] }""", "geometry[0].surface", "expected one of")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "props": [ { "kind": "crate", "position": [0,0,0], "scale": -1 } ] }""", "props[0].scale", "above 0")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [ { "shape": "box", "position": [0,0,0], "size": [1,1,1], "color": [2,0,0] } ] }""", "geometry[0].color", "from 0 to 1")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "sun": { "elevation": 95 } }""", "sun.elevation", "from -10 to 90")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "sun": { "intensity": 5 } }""", "sun.intensity", "from 0 to 3")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "sun": { "colour": [1,1,1] } }""", "sun.colour", "unknown field")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "lamps": [ { "kind": "torch", "position": [0,1,0] } ] }""", "lamps[0].kind", "expected one of lamp, post, fire, headlight")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "lamps": [ { "kind": "lamp", "position": [0,-1,0] } ] }""", "lamps[0].position", "from 0 (the ground) to 12 m")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "lamps": [ { "kind": "fire", "position": [0,0.3,0], "range": 80 } ] }""", "lamps[0].range", "from 1 to 40 m")]
    [InlineData("""{ "name": "L", "difficulty": 1, "playerspawner": { "position": [0,0,0] }, "enemyspawners": [], "geometry": [], "lamps": [ { "kind": "post", "position": [0,4,0], "color": [1,0.5] } ] }""", "lamps[0].color", "expected [r, g, b]")]
    public void A_wrong_or_missing_field_is_an_error_naming_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => Parse(json));
        Assert.Equal(("level-07.json", field), (e.File, e.Field));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // With a field the message begins like "level-07.json: geometry[0].size: "; without one
        // the field part and its colon drop out.
        Assert.StartsWith(field.Length > 0 ? $"level-07.json: {field}: " : "level-07.json: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Overwrites a file of the same name, which lets a test replace a damaged file by a good one.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_dir, name), json);

    [Fact]
    public void The_sun_and_the_lamps_are_optional_and_a_sun_takes_its_sky_s_values_for_what_it_leaves_out()
    {
        var plain = Parse(Good);
        Assert.Null(plain.sun);
        Assert.Empty(plain.lampList);

        // Reopens Good to add fields: trimming takes off only the final brace, as the space before
        // it stops the trim, and the added text brings its own closing brace.
        var dusk = Parse(Good.TrimEnd().TrimEnd('}') + """
            , "sky": "dusk", "sun": { "azimuth": 40 },
              "lamps": [ { "kind": "post", "position": [2, 4, -3] }, { "kind": "fire", "position": [0, 0.3, 0], "color": [1, 0.4, 0.1], "range": 9, "intensity": 2.5 } ] }
            """);
        // The expected values come from the dusk defaults, not from fixed numbers, so retuning the
        // sky does not break the test. Only the azimuth of 40 is the file's own.
        var skySun = LevelLighting.DefaultSun(LevelSky.Dusk);
        Assert.Equal(new LevelSun(skySun.elevation, 40f, skySun.color, skySun.intensity), dusk.sun);
        Assert.Equal(2, dusk.lampList.Count);
        // The post gives just kind and position and must take the other three values from its
        // kind, while the fire gives all of them and must keep its own.
        var (color, range, intensity) = LevelLighting.DefaultLamp(LampKind.Post);
        Assert.Equal(new LevelLamp(LampKind.Post, new System.Numerics.Vector3(2, 4, -3), color, range, intensity), dusk.lampList[0]);
        Assert.Equal(new LevelLamp(LampKind.Fire, new System.Numerics.Vector3(0, 0.3f, 0), new Color(1, 0.4f, 0.1f), 9f, 2.5f), dusk.lampList[1]);
    }

    [Fact]
    public void A_level_s_sun_stands_where_its_file_says()
    {
        // Elevation 30 from the west (azimuth 90: the sun stands towards -x): it shines down and towards +x.
        var forward = System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, LevelLighting.SunRotation(new LevelSun(30f, 90f, Color.white, 1f)));
        // At elevation 30 the unit direction splits into cos 30° = 0.866 along the ground and sin
        // 30° = 0.5 downwards. Azimuth 90 lies on the x axis, so nothing is left for z. Three
        // decimals allow for float rounding.
        Assert.Equal(MathF.Cos(MathF.PI / 6), forward.X, 3);
        Assert.Equal(-0.5f, forward.Y, 3);
        Assert.Equal(0f, forward.Z, 3);
    }

    /// <summary>
    /// The highest number found, 5, sets the length of the story, so the absent level 3 is a gap
    /// that counts as an error. A file whose name is no level name only earns a warning.
    /// </summary>
    [Fact]
    public void A_folder_keeps_good_levels_by_number_and_logs_one_error_per_unusable_file_without_throwing()
    {
        Write("level-01.json", Good);
        Write("level-02.json", Good.Replace("\"difficulty\": 1", "\"difficulty\": -1", StringComparison.Ordinal));
        Write("level-04.json", Good);
        // An empty spawner list is valid JSON of the right type, yet a story level without enemies
        // must still be refused.
        Write("level-05.json", Good.Replace("[ { \"position\": [1, 0, -5], \"yaw\": 180 } ]", "[]", StringComparison.Ordinal));
        Write("readme.json", "{}");

        var set = LevelSet.Load(_dir);

        // Story counts from zero, so level n is at index n - 1; unusable levels stay as null to
        // keep later ones at their number.
        Assert.Equal([true, false, false, true, false], set.Story.Select(t => t != null));
        Assert.Null(set.Survival);
        var errors = _log.Messages(LogLevel.Error).ToList();
        // Levels 2, 3 and 5 give one error each. The absent survival arena adds none, although
        // Survival is null.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, m => m.Contains("level-02.json: difficulty: must be above 0", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("level-03.json is missing", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("level-05.json: enemyspawners: a story level needs at least one", StringComparison.Ordinal));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("readme.json", StringComparison.Ordinal));

        // Takes the level number counted from 1 and gives null when the level can be played. Both
        // 0 and 6 lie just outside the range and get the range message; 2 and 3 lie inside it and
        // repeat their load error.
        Assert.Null(set.WhyNotPlayable(4));
        Assert.Equal("There is no story level 6: the levels go from 1 to 5.", set.WhyNotPlayable(6));
        Assert.Equal("There is no story level 0: the levels go from 1 to 5.", set.WhyNotPlayable(0));
        Assert.Contains("level-02.json: difficulty", set.WhyNotPlayable(2), StringComparison.Ordinal);
        Assert.Contains("level-03.json is missing", set.WhyNotPlayable(3), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_level_and_the_survival_arena_load_without_an_error()
    {
        var set = LevelSet.Load(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName));

        Assert.Empty(set.Errors);
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(set.Story);
        Assert.All(set.Story, t => Assert.NotNull(t));
        Assert.NotNull(set.Survival);
        Assert.NotEmpty(set.Survival!.layout.enemySpawners);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_like_one_without()
    {
        // Encoding.UTF8.GetBytes adds no mark of its own, so the three bytes are put in front by
        // hand.
        File.WriteAllBytes(Path.Combine(_dir, "level-01.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)]);

        var set = LevelSet.Load(_dir);

        Assert.Empty(set.Errors);
        Assert.Equal("L", set.Level(1)!.layout.name);
    }

    [Fact]
    public void Every_shipped_level_is_far_below_the_size_limit_and_a_file_above_it_is_refused_before_it_is_read()
    {
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName), "*.json");
        // Keeps each shipped file below a twentieth of the limit, about 200 KB of 4 MB, so levels
        // can grow well before they are refused.
        Assert.All(shipped, f => Assert.True(new FileInfo(f).Length * 20 < LevelFile.MaxFileBytes, f));

        // A good level padded with blanks past the limit: refused by its size alone, with the size in the message.
        var big = Path.Combine(_dir, "level-01.json");
        // The block closes the stream before the folder is loaded; File.Create lets nobody else
        // open the file until then.
        using (var stream = File.Create(big))
        {
            // The closing brace is held back and written after the blanks, so the file stays valid
            // JSON and only its size can be the reason for refusal.
            stream.Write(Encoding.UTF8.GetBytes(Good[..^1]));
            var blanks = new byte[LevelFile.MaxFileBytes];
            // A new array holds zero bytes, which are not whitespace in JSON.
            Array.Fill(blanks, (byte)' ');
            stream.Write(blanks);
            stream.Write("}"u8);
        }

        var set = LevelSet.Load(_dir);

        Assert.Null(set.Level(1));
        var error = Assert.Single(set.Errors);
        // The file exceeds the limit by only the few hundred bytes of Good, so both sizes read as
        // 4 MB after rounding.
        Assert.Equal("level-01.json: is 4 MB, more than the 4 MB a level file may be (the shipped ones are under 50 KB)", error);
        Assert.Contains("more than the 4 MB", set.WhyNotPlayable(1), StringComparison.Ordinal);
    }

    /// <summary>
    /// Null stands for no arena file at all; the other row is an arena that lacks its
    /// playerspawner.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "name": "Arena", "difficulty": 1 }""")]
    public void A_missing_or_damaged_arena_says_why_survival_cannot_be_played(string? arena)
    {
        Write("level-01.json", Good);
        if (arena != null) Write(LevelSet.SurvivalFile, arena);

        var why = LevelSet.Load(_dir).WhySurvivalNotPlayable();

        Assert.Equal(arena == null ? "Survival cannot be played: survival.json is missing." : "Survival cannot be played: survival.json: playerspawner: is missing", why);
        // Once a good arena replaces it, a fresh load must give no reason. Good has a single
        // spawner, which is enough to load; the minimum of eight is checked in LevelDataTests.
        Write(LevelSet.SurvivalFile, Good);
        Assert.Null(LevelSet.Load(_dir).WhySurvivalNotPlayable());
    }
}
