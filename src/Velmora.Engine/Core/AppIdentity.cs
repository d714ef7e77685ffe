namespace Velmora.Engine.Core;

/// <summary>
/// The names an app goes by on the machine, all made from the one name players see. For an app
/// called "Blue Kite": the window title and the Windows and macOS data folder are "Blue Kite"; the
/// Linux data folder and the log file use <see cref="FileName"/> "blue-kite"; its environment
/// variables start with <see cref="EnvironmentPrefix"/> "BLUE_KITE_".
/// </summary>
public sealed class AppIdentity
{
    // Refused because some platform cannot hold them in a folder name.
    private static readonly char[] Unsafe = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    public AppIdentity(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Trim().Length == 0 || name != name.Trim() || name.Trim('.').Length == 0
            || name.IndexOfAny(Unsafe) >= 0 || name.Any(char.IsControl))
            throw new ArgumentException($"\"{name}\" cannot name the app's folder and files: use letters, digits, spaces, '-' or '_'.", nameof(name));

        Name = name;
        FileName = string.Join('-', name.ToLowerInvariant().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        var prefix = new char[name.Length];
        for (var i = 0; i < name.Length; i++) prefix[i] = char.IsAsciiLetterOrDigit(name[i]) ? char.ToUpperInvariant(name[i]) : '_';
        EnvironmentPrefix = new string(prefix) + "_";
    }

    /// <summary>The name as players see it: the window title, the data folder on Windows and macOS.</summary>
    public string Name { get; }

    /// <summary>Lower case, spaces as hyphens: the data folder on Linux and the log file's name.</summary>
    public string FileName { get; }

    /// <summary>Upper case, anything but ASCII letters and digits as '_', then '_'.</summary>
    public string EnvironmentPrefix { get; }

    public string LogFileName => FileName + ".log";

    /// <summary>The environment variable that points the app at another data folder.</summary>
    public string DataFolderVariable => EnvironmentPrefix + "DATA_DIR";

    /// <summary>The environment variable naming the UI's font file (<c>…_FONT</c>) or its bold one (<c>…_FONT_BOLD</c>).</summary>
    public string FontVariable(bool bold) => EnvironmentPrefix + (bold ? "FONT_BOLD" : "FONT");

    public override string ToString() => Name;
}
