using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Velmora.Benchmarks;

/// <summary>
/// Figures a benchmark measures besides its time (the longest frame, the longest trail, repaints),
/// kept in a file so that they reach the summary from the process the harness ran the case in.
/// The harness's own process empties the file when it starts.
/// </summary>
public static class Figures
{
    private static readonly object Gate = new();

    public static string FilePath { get; } = Path.Combine(Path.GetTempPath(), "velmora-bench", "figures.tsv");

    public static void Clear()
    {
        lock (Gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(FilePath, "");
        }
    }

    /// <summary>Adds one value of <paramref name="name"/> for a case (the case's own name and parameters).</summary>
    public static void Record(string benchmark, string name, double value) =>
        Record(benchmark, name, value.ToString("R", CultureInfo.InvariantCulture));

    public static void Record(string benchmark, string name, string text)
    {
        lock (Gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, $"{benchmark}\t{name}\t{text.Replace('\t', ' ').Replace('\n', ' ')}\n");
        }
    }

    /// <summary>Every text recorded for the case under that name, in the order they came.</summary>
    public static IReadOnlyList<string> ReadText(string benchmark, string name)
    {
        lock (Gate)
        {
            if (!File.Exists(FilePath)) return [];
            return File.ReadAllLines(FilePath)
                .Select(l => l.Split('\t'))
                .Where(p => p.Length == 3 && p[0] == benchmark && p[1] == name)
                .Select(p => p[2])
                .ToList();
        }
    }

    public static IReadOnlyList<double> Read(string benchmark, string name) =>
        ReadText(benchmark, name).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToList();

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The key a case records under: its method and parameters, as the summary names them.</summary>
    public static string Key(BenchmarkCase benchmarkCase) =>
        Key(benchmarkCase.Descriptor.WorkloadMethod.Name, string.Join(", ", benchmarkCase.Parameters.Items.Select(p => $"{p.Name}={p.Value}")));

    public static string Key(string method, string parameters = "") => method + (parameters.Length > 0 ? " " + parameters : "");
}

/// <summary>A summary column that shows recorded figures of a case, turned into text by <paramref name="show"/>.</summary>
public sealed class FigureColumn(string id, string header, string legend, Func<Summary, BenchmarkCase, string> show) : IColumn
{
    public FigureColumn(string id, string header, string legend, Func<BenchmarkCase, string> show)
        : this(id, header, legend, (_, c) => show(c))
    {
    }

    public string Id => id;
    public string ColumnName => header;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => show(summary, benchmarkCase);
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => show(summary, benchmarkCase);
}
