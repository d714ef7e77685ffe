using System.Globalization;
using System.Text;

namespace Velmora.Tests.Story;

/// <summary>
/// A recorded steering input for one story level: one axis value (−1 … 1) per fixed step, counted from
/// the step the line starts moving. Stored as run-length text, one run per line:
/// <c>value count</c> (invariant culture, the value round-trips exactly), e.g. <c>0 75</c> then
/// <c>-0.4127 3</c>. Blank lines and lines starting with <c>#</c> are ignored. Steps past the
/// last run steer 0.
///
/// The fixtures live in tests/Velmora.Tests/fixtures/story/level-NN.steer. After a course (its data
/// file) changes, regenerate them by running the recorder, which steers the autopilot along each
/// course's route and writes the files into the source tree:
/// <c>VELMORA_RECORD_STEER=1 dotnet test --filter "FullyQualifiedName~CourseRouteTests.Autopilot"</c>
/// and commit the changed .steer files.
/// </summary>
public static class SteerFixture
{
    public static string FileName(int index) => $"level-{index + 1:00}.steer";

    /// <summary>The fixtures copied beside the test binary.</summary>
    public static string Path(int index) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", "story", FileName(index));

    /// <summary>The same fixtures in the source tree, where the recorder writes.</summary>
    public static string SourcePath(int index)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Velmora.Tests.csproj"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("The test project folder is not above the test binary.");
        return System.IO.Path.Combine(dir.FullName, "fixtures", "story", FileName(index));
    }

    public static float[] Read(string path) => Parse(File.ReadAllText(path), System.IO.Path.GetFileName(path));

    public static float[] Parse(string text, string name = "steer")
    {
        var values = new List<float>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                || !float.IsFinite(value) || value is < -1 or > 1
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                throw new FormatException($"{name} line {lineNumber}: expected \"value count\" with a value from -1 to 1 and a count of 1 or more, got \"{line}\"");
            for (var i = 0; i < count; i++) values.Add(value);
        }

        return values.ToArray();
    }

    public static string Format(IReadOnlyList<float> values, string? comment = null)
    {
        var text = new StringBuilder();
        if (comment is not null) text.Append("# ").Append(comment).Append('\n');
        for (var i = 0; i < values.Count;)
        {
            var run = 1;
            while (i + run < values.Count && values[i + run].Equals(values[i])) run++;
            text.Append(values[i].ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(run.ToString(CultureInfo.InvariantCulture)).Append('\n');
            i += run;
        }

        return text.ToString();
    }

    public static void Write(string path, IReadOnlyList<float> values, string? comment = null) => File.WriteAllText(path, Format(values, comment));
}
