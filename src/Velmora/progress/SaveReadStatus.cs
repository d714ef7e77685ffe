namespace Velmora.Progress;

/// <summary>How reading a save file ended.</summary>
public enum SaveReadStatus
{
    /// <summary>A whole save record was read.</summary>
    Parsed,

    /// <summary>The file is well formed but its root is not one of the game's records.</summary>
    OtherClass,

    /// <summary>The bytes are not a well-formed save file (damaged, truncated, not ours).</summary>
    Unreadable,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>The file exists but could not be read (permissions, locked, disk error).</summary>
    IoError,
}
