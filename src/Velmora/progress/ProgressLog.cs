namespace Velmora.Progress;

/// <summary>
/// Where the progress code logs. A plain sink for now, so saving works without a running host;
/// it is pointed at the engine's log once the game runs on it.
/// </summary>
internal static class ProgressLog
{
    /// <summary>Receives every line: level ("Info", "Warning", "Error") and text.</summary>
    public static Action<string, string> Sink { get; set; } = DefaultSink;

    public static void Info(string message) => Sink("Info", message);

    public static void Warning(string message) => Sink("Warning", message);

    public static void Error(string message) => Sink("Error", message);

    public static void DefaultSink(string level, string message)
    {
        if (level != "Info")
            Console.Error.WriteLine($"[{level}] {message}");
    }
}
