using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmora.Engine.Storage;

namespace Velmora.Content;

/// <summary>
/// Reads and checks the ten story courses, content/levels/level-01.json … level-10.json next to the
/// game's binary (plain files, so a course can be tuned without a rebuild). Nothing here throws: a bad
/// or missing file becomes an error text naming the file and the field, and a plain course takes its
/// place so the level chooser always has ten levels.
/// </summary>
public static class LevelCourses
{
    public const int Count = 10;

    /// <summary>Stars a level holds at most; the star marks and slots are made for this many.</summary>
    public const int MaxStars = 3;

    /// <summary>The progress track fills when the line is this high (74.2² ≈ 5500).</summary>
    public const float FinishY = 74.2f;

    // Everything on a course lies inside this box; anything outside is a typing slip.
    public const float MaxX = 8f, MinY = -4f, MaxY = 80f;

    // The finish must sit where the progress track is full, give or take.
    public const float FinishMinY = 73f, FinishMaxY = 75.5f;

    public const float MaxBlockSide = 20f, MaxTurbineLength = 8f, MaxTurbineThickness = 1f, MaxTurbineSpeed = 720f;

    // The plain course that stands in for a bad file.
    public const float FallbackHalfWidth = 4.5f, FallbackBottom = -1f, FallbackTop = 76f;

    private const long MaxFileBytes = 256 * 1024;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    // Courses read well, by full path, with the file's time and length when read: a scene load
    // reads a file again only when it changed.
    private static readonly ConcurrentDictionary<string, (DateTime Written, long Length, LevelCourse Course)> ReadWell = new();

    private static readonly string[] Fields = ["name", "starThreshold", "look", "walls", "blocks", "turbines", "stars", "coins", "finish", "route"];

    /// <summary>The folder the shipped courses are copied to beside the binary.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static string FileName(int index) => $"level-{index + 1:00}.json";

    /// <summary>The threshold a level has when its own file cannot say: two stars more per level.</summary>
    public static int DefaultThreshold(int index) => 2 * index;

    public static LevelSet LoadAll() => LoadAll(ShippedFolder);

    /// <summary>The ten courses of a folder; every file that cannot be used is an error and a plain course.</summary>
    public static LevelSet LoadAll(string folder)
    {
        var courses = new List<LevelCourse>(Count);
        var errors = new List<string>();
        for (var i = 0; i < Count; i++)
        {
            var result = LoadUnchanged(Path.Combine(folder, FileName(i)));
            var course = result.Course;
            if (course is not null && course.StarThreshold > MaxStars * i)
            {
                // The stars of the levels before could never open it.
                result = new LevelLoadResult(null, $"{FileName(i)}: starThreshold: {course.StarThreshold} is more than the {MaxStars * i} stars of the levels before it");
                course = null;
            }

            if (course is null) errors.Add(result.Error!);
            courses.Add(course ?? Fallback(i));
        }

        return new LevelSet(courses, errors);
    }

    /// <summary>The plain course for level <paramref name="index"/>: side walls, a wall below the start, a finish line.</summary>
    public static LevelCourse Fallback(int index)
    {
        const float w = FallbackHalfWidth, b = FallbackBottom, t = FallbackTop;
        return new LevelCourse(
            $"Level {index + 1}",
            DefaultThreshold(index),
            Arenas.All[index % Arenas.All.Length],
            [[new(-w, t), new(-w, b), new(w, b), new(w, t)]],
            [], [], [], [],
            new CourseFinish(FinishY, -w, w),
            [new(0, 0), new(0, FinishY + 1)]);
    }

    /// <summary>
    /// <see cref="Load"/>, but a file that has not changed since it last loaded well gives the same
    /// course without being read again. Files that fail are read every time, so each load names them.
    /// </summary>
    private static LevelLoadResult LoadUnchanged(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (!info.Exists) return Load(full);
        var (written, length) = (info.LastWriteTimeUtc, info.Length);
        if (ReadWell.TryGetValue(full, out var known) && known.Written == written && known.Length == length)
            return new LevelLoadResult(known.Course, null);

        var result = Load(full);
        if (result.Course is { } course) ReadWell[full] = (written, length, course);
        else ReadWell.TryRemove(full, out _);
        return result;
    }

    /// <summary>One course file: the course, or an error naming the file and the field.</summary>
    public static LevelLoadResult Load(string path)
    {
        var file = Path.GetFileName(path);
        string text;
        try
        {
            if (!File.Exists(path) && CappedFile.NotAFile(path) is null) return Fail(file, "the file is missing");
            text = CappedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
        {
            return Fail(file, $"cannot be read: {e.Message}");
        }

        if (string.IsNullOrWhiteSpace(text)) return Fail(file, "the file is empty");
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            return new LevelLoadResult(Read(doc.RootElement), null);
        }
        catch (JsonException e)
        {
            return Fail(file, $"is not JSON ({e.Message})");
        }
        catch (FieldException e)
        {
            return Fail(file, $"{e.Field}: {e.Message}");
        }
    }

    private static LevelLoadResult Fail(string file, string problem) => new(null, $"{file}: {problem}");

    /// <summary>A field that is missing or holds the wrong thing; carries the field's path for the error text.</summary>
    private sealed class FieldException(string field, string message) : Exception(message)
    {
        public string Field { get; } = field;
    }

    private static LevelCourse Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FieldException("(top)", $"must be an object, is {Kind(root)}");
        foreach (var property in root.EnumerateObject())
            if (!Fields.Contains(property.Name))
                throw new FieldException(property.Name, $"is not a course field (the fields are {string.Join(", ", Fields)})");

        var name = ReadName(Required(root, "name"));
        var threshold = ReadThreshold(Required(root, "starThreshold"));
        var look = ReadLook(Required(root, "look"));
        var walls = List(Required(root, "walls"), "walls", (e, f) => (IReadOnlyList<Vector2>)ReadPolyline(e, f));
        var blocks = OptionalList(root, "blocks", ReadBlock);
        var turbines = OptionalList(root, "turbines", ReadTurbine);
        var stars = OptionalList(root, "stars", ReadPoint);
        if (stars.Count > MaxStars) throw new FieldException("stars", $"holds {stars.Count} stars, at most {MaxStars} fit the star slots");
        var coins = OptionalList(root, "coins", ReadPoint);
        var finish = ReadFinish(Required(root, "finish"));
        var route = OptionalList(root, "route", ReadPoint);
        return new LevelCourse(name, threshold, look, walls, blocks, turbines, stars, coins, finish, route);
    }

    private static JsonElement Required(JsonElement obj, string field) =>
        obj.TryGetProperty(field, out var value) ? value : throw new FieldException(field, "is missing");

    private static string ReadName(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) throw new FieldException("name", $"must be a text, is {Kind(e)}");
        var name = e.GetString()!.Trim();
        if (name.Length is 0 or > 32) throw new FieldException("name", "must be 1 to 32 characters");
        return name;
    }

    private static int ReadThreshold(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value)) throw new FieldException("starThreshold", $"must be a whole number, is {Shown(e)}");
        if (value is < 0 or > MaxStars * Count) throw new FieldException("starThreshold", $"must be 0 to {MaxStars * Count}, is {value}");
        return value;
    }

    private static ArenaDefinition ReadLook(JsonElement e)
    {
        var names = string.Join(", ", Arenas.All.Select(a => a.Name));
        if (e.ValueKind != JsonValueKind.String) throw new FieldException("look", $"must be an arena name ({names}), is {Kind(e)}");
        var name = e.GetString();
        return Arenas.All.FirstOrDefault(a => a.Name == name) ?? throw new FieldException("look", $"\"{name}\" is not an arena look ({names})");
    }

    private static List<T> OptionalList<T>(JsonElement root, string field, Func<JsonElement, string, T> item) =>
        root.TryGetProperty(field, out var value) ? List(value, field, item) : [];

    private static List<T> List<T>(JsonElement e, string field, Func<JsonElement, string, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FieldException(field, $"must be a list, is {Kind(e)}");
        var list = new List<T>();
        var i = 0;
        foreach (var element in e.EnumerateArray()) list.Add(item(element, $"{field}[{i++}]"));
        return list;
    }

    private static Vector2[] ReadPolyline(JsonElement e, string field)
    {
        var points = List(e, field, ReadPoint);
        if (points.Count < 2) throw new FieldException(field, $"a wall needs at least 2 points, has {points.Count}");
        return points.ToArray();
    }

    private static CourseBlock ReadBlock(JsonElement e, string field)
    {
        RequireObject(e, field, "centre", "size", "angle");
        var centre = ReadPoint(Required(e, field, "centre"), $"{field}.centre");
        var size = ReadPair(Required(e, field, "size"), $"{field}.size");
        Positive(size.X, $"{field}.size[0]", MaxBlockSide);
        Positive(size.Y, $"{field}.size[1]", MaxBlockSide);
        var angle = e.TryGetProperty("angle", out var a) ? Finite(a, $"{field}.angle") : 0f;
        if (MathF.Abs(angle) > 360) throw new FieldException($"{field}.angle", $"must be -360 to 360 degrees, is {Shown(angle)}");
        return new CourseBlock(centre, size, angle);
    }

    private static CourseTurbine ReadTurbine(JsonElement e, string field)
    {
        RequireObject(e, field, "centre", "length", "thickness", "speed");
        var centre = ReadPoint(Required(e, field, "centre"), $"{field}.centre");
        var length = Positive(Finite(Required(e, field, "length"), $"{field}.length"), $"{field}.length", MaxTurbineLength);
        var thickness = Positive(Finite(Required(e, field, "thickness"), $"{field}.thickness"), $"{field}.thickness", MaxTurbineThickness);
        var speed = Finite(Required(e, field, "speed"), $"{field}.speed");
        if (MathF.Abs(speed) > MaxTurbineSpeed) throw new FieldException($"{field}.speed", $"must be -{MaxTurbineSpeed} to {MaxTurbineSpeed} degrees per second, is {Shown(speed)}");
        return new CourseTurbine(centre, length, thickness, speed);
    }

    private static CourseFinish ReadFinish(JsonElement e)
    {
        RequireObject(e, "finish", "y", "left", "right");
        var y = Finite(Required(e, "finish", "y"), "finish.y");
        if (y is < FinishMinY or > FinishMaxY) throw new FieldException("finish.y", $"must be {FinishMinY} to {FinishMaxY} (the progress track is full at {FinishY}), is {Shown(y)}");
        var left = InX(Finite(Required(e, "finish", "left"), "finish.left"), "finish.left");
        var right = InX(Finite(Required(e, "finish", "right"), "finish.right"), "finish.right");
        if (right - left < 1) throw new FieldException("finish", $"must run across the course: left {Shown(left)} is not well left of right {Shown(right)}");
        return new CourseFinish(y, left, right);
    }

    private static void RequireObject(JsonElement e, string field, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FieldException(field, $"must be an object, is {Kind(e)}");
        foreach (var property in e.EnumerateObject())
            if (!allowed.Contains(property.Name))
                throw new FieldException($"{field}.{property.Name}", $"is not a field here (the fields are {string.Join(", ", allowed)})");
    }

    private static JsonElement Required(JsonElement obj, string field, string name) =>
        obj.TryGetProperty(name, out var value) ? value : throw new FieldException($"{field}.{name}", "is missing");

    /// <summary>A point [x, y] inside the course box.</summary>
    private static Vector2 ReadPoint(JsonElement e, string field)
    {
        var p = ReadPair(e, field);
        InX(p.X, $"{field}[0]");
        if (p.Y is < MinY or > MaxY) throw new FieldException($"{field}[1]", $"must be {MinY} to {MaxY}, is {Shown(p.Y)}");
        return p;
    }

    private static Vector2 ReadPair(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FieldException(field, $"must be a pair of numbers [x, y], is {Shown(e)}");
        return new Vector2(Finite(e[0], $"{field}[0]"), Finite(e[1], $"{field}[1]"));
    }

    private static float InX(float x, string field) =>
        MathF.Abs(x) <= MaxX ? x : throw new FieldException(field, $"must be -{MaxX} to {MaxX}, is {Shown(x)}");

    private static float Positive(float value, string field, float max) =>
        value > 0 && value <= max ? value : throw new FieldException(field, $"must be above 0 and at most {Shown(max)}, is {Shown(value)}");

    private static float Finite(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FieldException(field, $"must be a number, is {Kind(e)}");
        var value = (float)e.GetDouble();
        if (!float.IsFinite(value)) throw new FieldException(field, $"must be a finite number, is {e.GetRawText()}");
        return value;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };

    private static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static string Shown(float value) => value.ToString(CultureInfo.InvariantCulture);
}
