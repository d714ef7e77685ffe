namespace Velmora.Progress;

/// <summary>The outcome of reading one save file: a record, or the reason there is none.</summary>
public sealed class SaveReadResult
{
    private SaveReadResult(SaveReadStatus status, object? record, string? rootClass, string? error)
    {
        Status = status;
        Record = record;
        RootClass = rootClass;
        Error = error;
    }

    public SaveReadStatus Status { get; }

    /// <summary>A <see cref="PlayerNewData"/> or a <see cref="PlayerData"/> when parsed.</summary>
    public object? Record { get; }

    /// <summary>The class name of the root record, when the file was well formed.</summary>
    public string? RootClass { get; }

    /// <summary>A one-line reason when nothing was read.</summary>
    public string? Error { get; }

    public PlayerNewData? NewData => Record as PlayerNewData;

    public PlayerData? OldData => Record as PlayerData;

    internal static SaveReadResult Parsed(object record, string rootClass) => new(SaveReadStatus.Parsed, record, rootClass, null);

    internal static SaveReadResult OtherClass(string rootClass) =>
        new(SaveReadStatus.OtherClass, null, rootClass, $"the root record is of class '{rootClass}', not a save record");

    internal static SaveReadResult Unreadable(string error) => new(SaveReadStatus.Unreadable, null, null, error);

    internal static SaveReadResult Missing(string path) => new(SaveReadStatus.Missing, null, null, $"no file at {path}");

    internal static SaveReadResult IoError(string error) => new(SaveReadStatus.IoError, null, null, error);
}
