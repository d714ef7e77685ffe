namespace Velmora.Engine.Storage;

/// <summary>The data folder cannot be used: the message names the folder and says why, in one line.</summary>
public sealed class DataFolderException(string folder, string message) : IOException(message)
{
    /// <summary>The folder as it was given (empty when none was).</summary>
    public string Folder { get; } = folder;
}
