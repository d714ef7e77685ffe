/*
 * Checks how course files for the levels are read, refused and replaced. Tests write JSON to a
 * temporary folder, run LevelCourses.Load on one file or LevelCourses.LoadAll on a folder, and
 * look at the course and the errors that come back. Bad input comes from one table, whose entries
 * mostly spoil a single thing in a course known to load, so the error can be pinned to that thing.
 * Other tests cover the plain course that takes a bad file's place, files that change between
 * loads, and the rules the shipped courses keep among themselves.
 */
using System.Text.Json.Nodes;
using Velmora.Content;

namespace Velmora.Tests.Story;

public class LevelCoursesTests
{
    /// <summary>A small course that loads; each bad case below spoils one thing in it.</summary>
    private const string GoodCourse = """
        {
          "name": "Test Run",
          "starThreshold": 2,
          "look": "Pillars",
          "walls": [[[-4, -1], [4, -1], [4, 76], [-4, 76], [-4, -1]]],
          "blocks": [{"centre": [-2, 10], "size": [4, 0.3], "angle": 15}],
          "turbines": [{"centre": [2, 20], "length": 2, "thickness": 0.2, "speed": -90}],
          "stars": [[0, 5], [1, 15], [-1, 30]],
          "coins": [[0, 8]],
          "finish": {"y": 74.2, "left": -4, "right": 4},
          "route": [[0, 0], [0, 75]]
        }
        """;

    /// <summary>
    /// Maps a case name to the action that puts the bad file at a path and a part of the error it
    /// must give. The "missing" action writes nothing, so the path stays empty. Two number cases
    /// edit the text instead of the parsed tree: 1e400 is beyond a double, while 1e39 fits a double
    /// but is above the largest float, about 3.4e38, so a check made before narrowing to float
    /// would let it through.
    /// </summary>
    private static readonly Dictionary<string, (Action<string> Write, string Error)> BadFiles = new()
    {
        ["missing"] = (_ => { }, "the file is missing"),
        ["empty"] = (p => File.WriteAllText(p, ""), "the file is empty"),
        ["blank"] = (p => File.WriteAllText(p, " \n\t "), "the file is empty"),
        ["not JSON"] = (p => File.WriteAllText(p, "{ name: First"), "is not JSON"),
        ["cut short"] = (p => File.WriteAllText(p, GoodCourse[..200]), "is not JSON"),
        ["a list"] = (p => File.WriteAllText(p, "[1, 2]"), "(top): must be an object, is a list"),
        ["unknown field"] = (Spoil(c => c["coin"] = 3), "coin: is not a course field"),
        ["name a number"] = (Spoil(c => c["name"] = 7), "name: must be a text, is a number"),
        ["name blank"] = (Spoil(c => c["name"] = "  "), "name: must be 1 to 32 characters"),
        ["threshold a text"] = (Spoil(c => c["starThreshold"] = "2"), "starThreshold: must be a whole number"),
        ["threshold a fraction"] = (Spoil(c => c["starThreshold"] = 2.5), "starThreshold: must be a whole number"),
        ["threshold negative"] = (Spoil(c => c["starThreshold"] = -1), "starThreshold: must be 0 to 30, is -1"),
        ["no threshold"] = (Spoil(c => c.Remove("starThreshold")), "starThreshold: is missing"),
        ["unknown look"] = (Spoil(c => c["look"] = "Lava"), "look: \"Lava\" is not an arena look"),
        ["wall of one point"] = (Spoil(c => c["walls"] = JsonNode.Parse("[[[0, 0]]]")), "walls[0]: a wall needs at least 2 points, has 1"),
        ["walls not a list"] = (Spoil(c => c["walls"] = "none"), "walls: must be a list, is a text"),
        ["infinite size"] = (p => File.WriteAllText(p, GoodCourse.Replace("[4, 0.3]", "[4, 1e400]")), "blocks[0].size[1]: must be a finite number"),
        ["huge number for a float"] = (p => File.WriteAllText(p, GoodCourse.Replace("\"angle\": 15", "\"angle\": 1e39")), "blocks[0].angle: must be a finite number"),
        ["zero size"] = (Spoil(c => c["blocks"]![0]!["size"] = JsonNode.Parse("[0, 1]")), "blocks[0].size[0]: must be above 0"),
        ["block point of three"] = (Spoil(c => c["blocks"]![0]!["centre"] = JsonNode.Parse("[1, 2, 3]")), "blocks[0].centre: must be a pair of numbers"),
        ["star off the course"] = (Spoil(c => c["stars"]![1]![0] = 12), "stars[1][0]: must be -8 to 8, is 12"),
        ["coin below the start"] = (Spoil(c => c["coins"]![0]![1] = -30), "coins[0][1]: must be -4 to 80, is -30"),
        ["four stars"] = (Spoil(c => c["stars"]!.AsArray().Add(JsonNode.Parse("[2, 40]"))), "stars: holds 4 stars, at most 3"),
        ["bar speed a text"] = (Spoil(c => c["turbines"]![0]!["speed"] = "fast"), "turbines[0].speed: must be a number, is a text"),
        ["bar too fast"] = (Spoil(c => c["turbines"]![0]!["speed"] = 5000), "turbines[0].speed: must be -720 to 720"),
        ["bar without length"] = (Spoil(c => c["turbines"]![0]!.AsObject().Remove("length")), "turbines[0].length: is missing"),
        ["no finish"] = (Spoil(c => c.Remove("finish")), "finish: is missing"),
        ["finish half way"] = (Spoil(c => c["finish"]!["y"] = 40), "finish.y: must be 73 to 75.5"),
        ["finish not across"] = (Spoil(c => c["finish"]!["right"] = -3.5), "finish: must run across the course"),
        ["a named pipe"] = (HostileFiles.Pipe, "cannot be read: it is a named pipe"),
        ["a link to an endless device"] = (HostileFiles.Endless, "cannot be read: it is a character device"),
        ["huge"] = (p => HostileFiles.Huge(p), "cannot be read: it is larger than 256 KiB"),
    };

    /// <summary>
    /// Only the names are handed to the theory; the test looks up the action and the error by name.
    /// A new row in the table therefore becomes a test case by itself, and each case is reported
    /// under a readable name.
    /// </summary>
    public static TheoryData<string> BadFileNames => new(BadFiles.Keys);

    /// <summary>
    /// Turns a change to the course tree into a writer for a path. Nothing runs until the returned
    /// action is called, so building the table touches no file.
    /// </summary>
    private static Action<string> Spoil(Action<JsonObject> change) => path =>
    {
        // A fresh tree is parsed on each call, so a change made for one case can't leak into
        // another.
        var course = JsonNode.Parse(GoodCourse)!.AsObject();
        change(course);
        File.WriteAllText(path, course.ToJsonString());
    };

    /// <summary>
    /// The random part gives each call a folder of its own, so tests can use the same file names,
    /// such as level-03.json, without meeting each other's files.
    /// </summary>
    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-level-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public void The_good_course_loads_with_every_field()
    {
        var path = Path.Combine(NewFolder(), "level-03.json");
        File.WriteAllText(path, GoodCourse);
        var result = LevelCourses.Load(path);
        Assert.Null(result.Error);
        var course = result.Course!;
        // The look is written as a name in the file but read back through the Look object, so this
        // also proves that the name was resolved.
        Assert.Equal(("Test Run", 2, "Pillars"), (course.Name, course.StarThreshold, course.Look.Name));
        // Assert.Single fails unless there is exactly one block and then returns it, so the count
        // and the value are checked together. The comparison goes by value, with the angle kept in
        // degrees as written.
        Assert.Equal(new CourseBlock(new(-2, 10), new(4, 0.3f), 15), Assert.Single(course.Blocks));
        Assert.Equal(new CourseTurbine(new(2, 20), 2, 0.2f, -90), Assert.Single(course.Turbines));
        // The wall is a closed rectangle that names its first corner [-4, -1] again at the end, so
        // four corners give five points; the loader must not drop the repeat.
        Assert.Equal(5, Assert.Single(course.Walls).Count);
        Assert.Equal(3, course.Stars.Count);
        Assert.Equal(new CourseFinish(74.2f, -4, 4), course.Finish);
    }

    [Theory]
    [MemberData(nameof(BadFileNames))]
    public void A_bad_file_is_an_error_naming_the_file_and_the_field(string name)
    {
        var (write, error) = BadFiles[name];
        var path = Path.Combine(NewFolder(), "level-03.json");
        write(path);
        var result = LevelCourses.Load(path);
        // A refused file gives no course at all, not a partly filled one.
        Assert.Null(result.Course);
        // The error opens with the bare file name, without the temporary folder it lies in.
        Assert.StartsWith("level-03.json: ", result.Error);
        // Only a part of the message is compared, since some go on with details, as with "is not
        // JSON" for a text that fails to parse.
        Assert.Contains(error, result.Error);
    }

    [Fact]
    public void Bad_files_leave_a_plain_course_in_their_place_and_the_rest_load()
    {
        // The shipped files are copied first, so spoiling three of them leaves the real ones alone
        // and the other seven can be compared with a normal load.
        var folder = NewFolder();
        foreach (var file in Directory.GetFiles(LevelCourses.ShippedFolder, "level-*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder, "level-03.json"), "not a course");
        File.Delete(Path.Combine(folder, "level-07.json"));
        // Level 2 asking for more stars than level 1 holds could never be opened.
        var second = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "level-02.json")))!;
        // This file stays valid on its own; 4 is wrong only beside level 1, which holds 3 stars.
        // Load of a single file can't see that, so the check belongs to LoadAll.
        second["starThreshold"] = 4;
        File.WriteAllText(Path.Combine(folder, "level-02.json"), second.ToJsonString());

        var set = LevelCourses.LoadAll(folder);
        var shipped = LevelCourses.LoadAll();

        Assert.Equal(LevelCourses.Count, set.Courses.Count);
        // Assert.Collection needs exactly three errors in this order, so errors come in level
        // order and one bad file causes no further error for the levels after it.
        Assert.Collection(set.Errors,
            e => Assert.Equal("level-02.json: starThreshold: 4 is more than the 3 stars of the levels before it", e),
            e => Assert.StartsWith("level-03.json: is not JSON", e),
            e => Assert.Equal("level-07.json: the file is missing", e));
        // Indexes count from 0 while file names count from 1: 1, 2 and 6 are level-02, level-03
        // and level-07.
        foreach (var i in new[] { 1, 2, 6 })
        {
            var plain = set.Courses[i];
            // A plain course takes its threshold from its place, twice the index: 2, 4 and 12
            // here. It has no stars or blocks, but keeps walls and a finish so that it can still
            // be played.
            Assert.Equal(($"Level {i + 1}", 2 * i), (plain.Name, plain.StarThreshold));
            Assert.Equal(LevelCourses.FinishY, plain.Finish.Y);
            Assert.Empty(plain.Stars);
            Assert.Empty(plain.Blocks);
            Assert.NotEmpty(plain.Walls);
        }

        foreach (var i in new[] { 0, 3, 4, 5, 7, 8, 9 }) Assert.Equal(shipped.Courses[i].Name, set.Courses[i].Name);
    }

    /// <summary>Scene loads keep what they read; a course file edited between them is read again, and a bad one is named every time.</summary>
    [Fact]
    public void Each_load_sees_the_course_files_as_they_are_now()
    {
        var folder = NewFolder();
        foreach (var file in Directory.GetFiles(LevelCourses.ShippedFolder, "level-*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var path = Path.Combine(folder, "level-02.json");
        var written = File.GetLastWriteTimeUtc(path);
        void Write(string text)
        {
            File.WriteAllText(path, text);
            // Each write moves the file's time on by a full second, because two quick writes could
            // otherwise get the same time and the change would go unseen.
            written = written.AddSeconds(1);
            File.SetLastWriteTimeUtc(path, written);
        }

        // A null text means loading again without writing. Named tells whether the load must
        // report the file, and the second null step shows that the error is repeated for an
        // unchanged bad file. The good course can stand as level 2 because its threshold of 2 is
        // within the 3 stars of level 1.
        var steps = new (string? Text, string Name, bool Named)[]
        {
            (GoodCourse, "Test Run", false),
            (null, "Test Run", false),
            // The same length: only the file's time tells.
            (GoodCourse.Replace("Test Run", "Test Fun"), "Test Fun", false),
            ("not a course", "Level 2", true),
            (null, "Level 2", true),
            (GoodCourse, "Test Run", false),
        };
        foreach (var (text, name, named) in steps)
        {
            if (text is not null) Write(text);
            var set = LevelCourses.LoadAll(folder);
            Assert.Equal(name, set.Courses[1].Name);
            Assert.Equal(named, set.Errors.Any(e => e.StartsWith("level-02.json: is not JSON", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_shipped_courses_load_cleanly_with_thresholds_rising_and_reachable()
    {
        var set = LevelCourses.LoadAll();
        Assert.Empty(set.Errors);
        Assert.Equal(LevelCourses.Count, set.Courses.Count);
        Assert.Equal(LevelCourses.Count, set.Courses.Select(c => c.Name).Distinct().Count());
        // Level 1 must ask for nothing, or a player with no stars could open no level.
        Assert.Equal(0, set.Courses[0].StarThreshold);
        for (var i = 1; i < set.Courses.Count; i++)
        {
            var threshold = set.Courses[i].StarThreshold;
            // The rise is strict, so two levels never open at the same star total.
            Assert.True(threshold > set.Courses[i - 1].StarThreshold, $"level {i + 1}: threshold {threshold} does not rise");
            // About two-thirds of the stars of the levels before it, so a player need not be perfect.
            Assert.InRange(threshold, 1, 2 * i);
        }

        foreach (var course in set.Courses)
        {
            Assert.Equal(LevelCourses.MaxStars, course.Stars.Count);
            Assert.NotEmpty(course.Coins);
            // Tighter than the 73 to 75.5 that the loader accepts: shipped finishes lie within 0.1
            // of 74.2.
            Assert.InRange(course.Finish.Y, 74.1f, 74.3f);
            Assert.True(course.Route.Count >= 2, $"{course.Name} has no route");
        }
    }
}
