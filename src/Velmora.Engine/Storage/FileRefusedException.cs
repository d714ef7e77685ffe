namespace Velmora.Engine.Storage;

/// <summary>A file that is not read at all: not a regular file, or larger than its reader takes. The message says which, without the path.</summary>
public sealed class FileRefusedException(string message) : IOException(message);
