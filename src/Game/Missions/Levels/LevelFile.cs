/*
 * Turns the bytes of a JSON level file into a checked LevelLayout, or throws a LevelFileException
 * at the first problem it meets. Load reads the file from disk under a size limit and hands the
 * bytes to Parse, which reads the root fields in turn through a Reader. The Reader checks each
 * object's field names before reading its values, and builds the path that an error message shows.
 * Nothing is kept between calls. LevelSet.Load catches the exception and turns its message into an
 * error line for that level.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.Game.Missions;

/// <summary>A level file that cannot be used, with the file and the field at fault in its message.</summary>
public sealed class LevelFileException(string file, string field, string problem)
    : Exception(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
{
    public string File { get; } = file;
    /// <summary>
    /// Empty when the problem lies with the file as a whole; the message then leaves the field part
    /// out.
    /// </summary>
    public string Field { get; } = field;
}

/// <summary>
/// Reads one level file (the format is described in docs/levels.md). Every field is checked, unknown
/// fields included, so a typo is an error that names the file and the field instead of a level that is
/// quietly missing its enemies.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Names are matched exactly, case included, so a field that Parse reads must also be listed
    /// here or files using it are refused. A "note" is accepted but not read, which lets a level
    /// carry a remark.
    /// </summary>
    private static readonly string[] RootFields = ["name", "difficulty", "playerspawner", "enemyspawners", "hostages", "geometry", "props", "sky", "sun", "lamps", "note"];
    private static readonly string[] SunFields = ["elevation", "azimuth", "color", "intensity"];
    private static readonly string[] LampFields = ["kind", "position", "color", "range", "intensity"];
    private static readonly string[] PointFields = ["position", "yaw"];
    private static readonly string[] GeometryFields = ["shape", "surface", "color", "tiling", "position", "size", "rotation", "collide"];
    private static readonly string[] PropFields = ["kind", "position", "yaw", "scale"];

    /// <summary>
    /// The largest level file read. The shipped levels are 12 to 42 KB; a hand-made level a hundred times the largest
    /// still fits, while a file of tens of megabytes (a mistake, or not a level at all) is refused at once instead of
    /// holding the loading screen for minutes.
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Reads and checks the file; throws <see cref="LevelFileException"/> when it cannot be used.</summary>
    public static LevelLayout Load(string path)
    {
        // The messages carry the bare file name at their start. LevelSet.WhyNotPlayable finds a
        // level's error by that beginning, so the name must stay first.
        var file = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Tested before the buffer is allocated, so an oversized file costs no memory.
            if (stream.Length > MaxFileBytes) throw TooLarge(file, stream.Length);
            bytes = new byte[stream.Length];
            // A single Read may return fewer bytes than asked for; ReadExactly goes on until the
            // buffer is full and throws if the stream ends early.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e)) { throw new LevelFileException(file, "", $"cannot be read ({e.Message})"); }
        return Parse(file, bytes);
    }

    /// <summary>
    /// Dividing by a double keeps one decimal: 5767168 bytes are shown as 5.5 MB. The invariant
    /// culture keeps the decimal point the same on every system.
    /// </summary>
    private static LevelFileException TooLarge(string file, long length) =>
        new(file, "", string.Create(CultureInfo.InvariantCulture,
            $"is {length / (1024.0 * 1024.0):0.#} MB, more than the {MaxFileBytes / (1024 * 1024)} MB a level file may be (the shipped ones are under 50 KB)"));

    /// <summary>Checks and converts the contents of a level file called <paramref name="file"/>; a leading UTF-8 byte-order mark is allowed.</summary>
    public static LevelLayout Parse(string file, ReadOnlyMemory<byte> json)
    {
        // Repeated here because Parse can be called without Load. A file of exactly the limit
        // passes.
        if (json.Length > MaxFileBytes) throw TooLarge(file, json.Length);
        // Editors on some systems start a UTF-8 file with a byte-order mark; the save file allows it too.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelFileException(file, "", $"is not valid JSON ({e.Message})"); }
        // The elements are views into the document and die with it, so everything put in the
        // layout must be a converted value, never a JsonElement.
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            // Runs before any field is read, so a misspelt "hostage" is reported as unknown
            // instead of passing for an absent optional list.
            r.Object(root, "", RootFields);
            var name = r.Text(root, "name", "name");
            var difficulty = r.Number(r.Required(root, "difficulty", "difficulty"), "difficulty");
            if (difficulty <= 0f) throw r.Fail("difficulty", "must be above 0 (1 is normal)");
            var player = r.Point(r.Required(root, "playerspawner", "playerspawner"), "playerspawner");
            // Required means that the field must be present; an empty list still passes.
            // LevelSet.Load adds the rule that a story level has at least one enemy spawner.
            var enemies = r.List(root, "enemyspawners", required: true, r.Point);
            var hostages = r.List(root, "hostages", required: false, r.Point);
            var geometry = r.List(root, "geometry", required: true, r.Geometry);
            var props = r.List(root, "props", required: false, r.Prop);
            // The cast lets the compiler infer the enum type from the fallback; having a fallback
            // is what makes the field optional.
            var sky = r.Choice(root, "sky", "", (LevelSky?)LevelSky.Day);
            // The sky must be read first, because a sun that leaves fields out takes them from
            // that sky. Without a "sun" the value stays null and LevelLighting uses the sky's own.
            var sun = root.TryGetProperty("sun", out var s) ? r.Sun(s, "sun", sky) : null;
            var lamps = r.List(root, "lamps", required: false, r.Lamp);
            return new LevelLayout(file, name, difficulty, player, enemies, hostages, geometry, props, sky, sun, lamps);
        }
    }

    /// <summary>Walks a document, naming the path of every field it reads ("geometry[2].size").</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(…)" and the
        /// compiler knows that the path ends there, also inside ?? and ?: expressions.
        /// </summary>
        public LevelFileException Fail(string field, string problem) => new(file, field, problem);

        /// <summary>
        /// Has to come before any lookup in the element, since TryGetProperty throws an
        /// InvalidOperationException on anything but an object. The root has an empty path; a stray
        /// "siz" in the third geometry entry is reported as "geometry[2].siz".
        /// </summary>
        public void Object(JsonElement e, string field, string[] known)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(field, "expected an object { … }");
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0)
                    throw Fail(Join(field, p.Name), $"unknown field (known: {string.Join(", ", known)})");
        }

        /// <summary>
        /// Only absence fails here. A JSON null counts as present and is left for the caller's type
        /// check to refuse.
        /// </summary>
        public JsonElement Required(JsonElement obj, string name, string field) =>
            obj.TryGetProperty(name, out var v) ? v : throw Fail(field, "is missing");

        public string Text(JsonElement obj, string name, string field)
        {
            var v = Required(obj, name, field);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fail(field, "expected a non-empty text");
            return v.GetString()!;
        }

        public float Number(JsonElement v, string field)
        {
            // Quoted numbers are refused, and so is anything beyond a million in either direction.
            // The limit is tested on the double, before narrowing to float; callers test their own
            // ranges on the float they get back.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
                throw Fail(field, "expected a number");
            return (float)d;
        }

        /// <summary>
        /// Takes the path of the parent object, unlike Number, which takes the full path. The
        /// fallback serves only an absent field; a present value of the wrong type is still an
        /// error.
        /// </summary>
        private float OptionalNumber(JsonElement obj, string name, string field, float fallback) =>
            obj.TryGetProperty(name, out var v) ? Number(v, Join(field, name)) : fallback;

        public Vector3 Vector(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "expected a list of 3 numbers [x, y, z]");
            return new Vector3(Number(v[0], field + "[0]"), Number(v[1], field + "[1]"), Number(v[2], field + "[2]"));
        }

        /// <summary>
        /// The name is also used as the path, so this suits lists directly under the root. Each
        /// element goes to the item reader with its own path, counted from 0, and file order is
        /// kept. An absent optional list comes back empty, not null.
        /// </summary>
        public List<T> List<T>(JsonElement obj, string name, bool required, Func<JsonElement, string, T> item)
        {
            var list = new List<T>();
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) throw Fail(name, "is missing");
                return list;
            }
            if (v.ValueKind != JsonValueKind.Array) throw Fail(name, "expected a list [ … ]");
            var i = 0;
            foreach (var e in v.EnumerateArray()) list.Add(item(e, $"{name}[{(i++).ToString(CultureInfo.InvariantCulture)}]"));
            return list;
        }

        public LevelPoint Point(JsonElement e, string field)
        {
            Object(e, field, PointFields);
            return new LevelPoint(Vector(Required(e, "position", Join(field, "position")), Join(field, "position")), OptionalNumber(e, "yaw", field, 0f));
        }

        public LevelGeometry Geometry(JsonElement e, string field)
        {
            Object(e, field, GeometryFields);
            // A null fallback makes the field required, and as null carries no type, the enum has
            // to be spelled out.
            var shape = Choice<PrimitiveShape>(e, "shape", field, null);
            var surface = Choice(e, "surface", field, (LevelSurface?)LevelSurface.Plain);
            var color = e.TryGetProperty("color", out var c) ? Colour(c, Join(field, "color")) : Color.white;
            var tiling = OptionalNumber(e, "tiling", field, 1f);
            if (tiling <= 0f) throw Fail(Join(field, "tiling"), "must be above 0");
            var position = Vector(Required(e, "position", Join(field, "position")), Join(field, "position"));
            var size = Vector(Required(e, "size", Join(field, "size")), Join(field, "size"));
            // A flat piece with a side of 0 is refused as well, so a thin floor needs a small
            // height.
            if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) throw Fail(Join(field, "size"), "every side must be above 0");
            var rotation = e.TryGetProperty("rotation", out var rot) ? Vector(rot, Join(field, "rotation")) : Vector3.Zero;
            var collide = true;
            if (e.TryGetProperty("collide", out var col))
            {
                // GetBoolean throws its own exception on other kinds, which would lose the field's
                // path, so the kind is tested first.
                if (col.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Join(field, "collide"), "expected true or false");
                collide = col.GetBoolean();
            }
            return new LevelGeometry(shape, surface, color, tiling, position, size, rotation, collide);
        }

        public LevelProp Prop(JsonElement e, string field)
        {
            Object(e, field, PropFields);
            var kind = Choice<PropKind>(e, "kind", field, null);
            var position = Vector(Required(e, "position", Join(field, "position")), Join(field, "position"));
            var scale = OptionalNumber(e, "scale", field, 1f);
            if (scale <= 0f) throw Fail(Join(field, "scale"), "must be above 0");
            return new LevelProp(kind, new LevelPoint(position, OptionalNumber(e, "yaw", field, 0f)), scale);
        }

        /// <summary>A sun: elevation -10 to 90 degrees (a little below the horizon still lights the sky), intensity 0 to 3.</summary>
        public LevelSun Sun(JsonElement e, string field, LevelSky sky)
        {
            Object(e, field, SunFields);
            // Fills in field by field: a night level whose sun gives just an intensity of 1 keeps
            // the night's elevation of 38 and azimuth of 195.
            var fallback = LevelLighting.DefaultSun(sky);
            var elevation = OptionalNumber(e, "elevation", field, fallback.elevation);
            if (elevation is < -10f or > 90f) throw Fail(Join(field, "elevation"), "goes from -10 to 90 degrees");
            // Has no range of its own, so headings such as -90 or 370 are accepted.
            var azimuth = OptionalNumber(e, "azimuth", field, fallback.azimuth);
            var color = e.TryGetProperty("color", out var c) ? Colour(c, Join(field, "color")) : fallback.color;
            var intensity = OptionalNumber(e, "intensity", field, fallback.intensity);
            if (intensity is < 0f or > 3f) throw Fail(Join(field, "intensity"), "goes from 0 to 3");
            return new LevelSun(elevation, azimuth, color, intensity);
        }

        /// <summary>A lamp: range 1 to 40 m, intensity 0 to 4, at most 12 m above the ground.</summary>
        public LevelLamp Lamp(JsonElement e, string field)
        {
            Object(e, field, LampFields);
            var kind = Choice<LampKind>(e, "kind", field, null);
            var position = Vector(Required(e, "position", Join(field, "position")), Join(field, "position"));
            if (position.Y is < 0f or > 12f) throw Fail(Join(field, "position"), "y goes from 0 (the ground) to 12 m");
            // The defaults depend on the kind, so the kind is read first. A fire that gives only
            // its position reaches 11 m at intensity 1.9.
            var fallback = LevelLighting.DefaultLamp(kind);
            var color = e.TryGetProperty("color", out var c) ? Colour(c, Join(field, "color")) : fallback.color;
            var range = OptionalNumber(e, "range", field, fallback.range);
            if (range is < 1f or > 40f) throw Fail(Join(field, "range"), "goes from 1 to 40 m");
            var intensity = OptionalNumber(e, "intensity", field, fallback.intensity);
            if (intensity is < 0f or > 4f) throw Fail(Join(field, "intensity"), "goes from 0 to 4");
            return new LevelLamp(kind, position, color, range, intensity);
        }

        private Color Colour(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) throw Fail(field, "expected [r, g, b] or [r, g, b, a] from 0 to 1");
            // Starting from ones makes alpha optional: [1, 0.5, 0] becomes an opaque 1, 0.5, 0, 1.
            var ch = new float[4] { 1f, 1f, 1f, 1f };
            for (var i = 0; i < v.GetArrayLength(); i++)
            {
                ch[i] = Number(v[i], $"{field}[{i.ToString(CultureInfo.InvariantCulture)}]");
                if (ch[i] is < 0f or > 1f) throw Fail(field, "each channel goes from 0 to 1");
            }
            return new Color(ch[0], ch[1], ch[2], ch[3]);
        }

        /// <summary>
        /// Matches a text to an enum member without regard to case, so adding a member to the enum
        /// is enough to make it valid in level files and listed in the message.
        /// </summary>
        public T Choice<T>(JsonElement obj, string name, string field, T? fallback) where T : struct, Enum
        {
            var path = Join(field, name);
            if (!obj.TryGetProperty(name, out var v))
                return fallback ?? throw Fail(path, "is missing");
            var names = string.Join(", ", Enum.GetNames<T>().Select(static n => n.ToLowerInvariant()));
            // TryParse also takes numbers, so "1" would pass as the second member; the digit test
            // refuses it. For the same reason a member with a digit in its name could not be
            // chosen.
            if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var value) || !Enum.IsDefined(value)
                || v.GetString()!.Any(char.IsDigit))
                throw Fail(path, $"expected one of {names}");
            return value;
        }

        /// <summary>
        /// Root fields have no parent path, so they get no leading dot: "sky", but "sun.color".
        /// </summary>
        private static string Join(string field, string name) => field.Length == 0 ? name : field + "." + name;
    }
}
