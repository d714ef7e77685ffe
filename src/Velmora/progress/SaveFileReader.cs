using System.Formats.Nrbf;
using Velmora.Engine.Storage;

namespace Velmora.Progress;

/// <summary>
/// Reads save files of both formats with the platform's record decoder, mapping members by
/// name. Every member is read inside the error handling: the decoder accepts dangling and
/// mistyped references and only fails when such a member is read, and a damaged file must
/// come back as "unreadable", never as an exception.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// A save file is a few hundred bytes; anything this large is not one, and reading it
    /// whole would only waste memory.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads the file at <paramref name="path"/>; never throws.</summary>
    public static SaveReadResult ReadFile(string path) => ReadFile(path, out _);

    /// <summary>Reads the file at <paramref name="path"/>, handing back its bytes when it could be read; never throws.</summary>
    public static SaveReadResult ReadFile(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            bytes = CappedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            // A folder, a pipe or a device where the save should be is damage like any other.
            return SaveReadResult.Unreadable(e.Message);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveReadResult.Missing(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveReadResult.IoError(e.Message);
        }
        return Read(bytes);
    }

    /// <summary>Reads a save file's bytes; never throws.</summary>
    public static SaveReadResult Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
            return SaveReadResult.Unreadable("the file is empty");
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SerializationRecord root = NrbfDecoder.Decode(stream);
            if (root is not ClassRecord record)
                return SaveReadResult.Unreadable($"the root record is a {root.RecordType} record, not a class");

            string className = record.TypeName.FullName;
            return className switch
            {
                "PlayerNewData" => SaveReadResult.Parsed(ReadNew(record), className),
                "PlayerData" => SaveReadResult.Parsed(ReadOld(record), className),
                _ => SaveReadResult.OtherClass(className),
            };
        }
        catch (Exception e)
        {
            // The decoder reports damage through many exception types (format, end of stream,
            // invalid cast, not supported, overflow...); all of them mean the same to a loader.
            return SaveReadResult.Unreadable(OneLine(e));
        }
    }

    private static PlayerNewData ReadNew(ClassRecord r) => new()
    {
        money = ReadInt(r, "money"),
        color = ReadFlags(r, "color"),
        head = ReadFlags(r, "head"),
        effect = ReadFlags(r, "effect"),
        arena = ReadFlags(r, "arena"),
        stars = ReadInt(r, "stars"),
        starsLevels = ReadText(r, "starsLevels"),
        timeLevels = ReadFloats(r, "timeLevels"),
    };

    private static PlayerData ReadOld(ClassRecord r) => new()
    {
        money = ReadInt(r, "money"),
        color = ReadFlags(r, "color"),
        head = ReadFlags(r, "head"),
        effect = ReadFlags(r, "effect"),
        arena = ReadFlags(r, "arena"),
    };

    private static void Require(ClassRecord r, string name)
    {
        if (!r.HasMember(name))
            throw new InvalidDataException($"member '{name}' is missing");
    }

    private static int ReadInt(ClassRecord r, string name)
    {
        Require(r, name);
        return r.GetInt32(name);
    }

    private static string? ReadText(ClassRecord r, string name)
    {
        Require(r, name);
        return r.GetString(name);
    }

    private static bool[]? ReadFlags(ClassRecord r, string name)
    {
        Require(r, name);
        return r.GetArrayRecord(name) switch
        {
            null => null,
            SZArrayRecord<bool> flags => flags.GetArray(),
            var other => throw new InvalidDataException($"member '{name}' is {Describe(other)}, not an array of flags"),
        };
    }

    private static float[]? ReadFloats(ClassRecord r, string name)
    {
        Require(r, name);
        return r.GetArrayRecord(name) switch
        {
            null => null,
            SZArrayRecord<float> values => values.GetArray(),
            var other => throw new InvalidDataException($"member '{name}' is {Describe(other)}, not an array of floats"),
        };
    }

    private static string Describe(ArrayRecord array) =>
        array is { Rank: 1 } ? $"an array of {array.TypeName.FullName}" : $"an array of rank {array.Rank}";

    private static string OneLine(Exception e)
    {
        string message = e.Message.ReplaceLineEndings(" ").Trim();
        return e is InvalidDataException ? message : $"{message} ({e.GetType().Name})";
    }
}
