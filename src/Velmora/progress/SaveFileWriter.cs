using System.Text;

namespace Velmora.Progress;

/// <summary>
/// Writes save records in the binary record format the first releases of the game used, byte
/// for byte as that format's serialiser wrote them, so that files stay interchangeable with
/// older installs and with the cloud copies they uploaded.
/// </summary>
public static class SaveFileWriter
{
    internal const string LibraryName =
        "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int RootId = 1;
    private const int LibraryId = 2;

    // Record types.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    // Member kinds and primitive types.
    private const byte KindPrimitive = 0;
    private const byte KindString = 1;
    private const byte KindPrimitiveArray = 7;
    private const byte TypeBoolean = 1;
    private const byte TypeInt32 = 8;
    private const byte TypeSingle = 11;

    /// <summary>The bytes of a save file holding <paramref name="data"/>.</summary>
    public static byte[] Write(PlayerNewData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WriteRecord("PlayerNewData",
        [
            Member.Int("money", data.money),
            Member.Bools("color", data.color),
            Member.Bools("head", data.head),
            Member.Bools("effect", data.effect),
            Member.Bools("arena", data.arena),
            Member.Int("stars", data.stars),
            Member.Text("starsLevels", data.starsLevels),
            Member.Floats("timeLevels", data.timeLevels),
        ]);
    }

    /// <summary>
    /// The bytes of an old-format file. The game only reads that format; this exists so tools
    /// and tests can produce such files.
    /// </summary>
    internal static byte[] Write(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WriteRecord("PlayerData",
        [
            Member.Int("money", data.money),
            Member.Bools("color", data.color),
            Member.Bools("head", data.head),
            Member.Bools("effect", data.effect),
            Member.Bools("arena", data.arena),
        ]);
    }

    private static byte[] WriteRecord(string className, Member[] members)
    {
        using var stream = new MemoryStream(512);
        using var w = new BinaryWriter(stream, Encoding.UTF8);

        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName); // BinaryWriter's string prefix is the format's 7-bit UTF-8 length

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(className);
        w.Write(members.Length);
        foreach (var m in members)
            w.Write(m.Name);
        foreach (var m in members)
            w.Write(m.Kind);
        foreach (var m in members)
        {
            if (m.Kind != KindString)
                w.Write(m.PrimitiveType);
        }
        w.Write(LibraryId);

        // Ids follow first encounter: the arrays and the text share one counter, nulls take none.
        int nextId = 3;
        var arrays = new List<(int Id, Member Member)>(members.Length);
        foreach (var m in members)
        {
            switch (m.Kind)
            {
                case KindPrimitive:
                    w.Write(m.IntValue);
                    break;
                case KindString when m.TextValue is null:
                case KindPrimitiveArray when m.ArrayValue is null:
                    w.Write(ObjectNull);
                    break;
                case KindString:
                    w.Write(BinaryObjectString);
                    w.Write(nextId++);
                    w.Write(m.TextValue!);
                    break;
                default:
                    w.Write(MemberReference);
                    w.Write(nextId);
                    arrays.Add((nextId++, m));
                    break;
            }
        }

        foreach (var (id, m) in arrays)
        {
            w.Write(ArraySinglePrimitive);
            w.Write(id);
            switch (m.ArrayValue)
            {
                case bool[] flags:
                    w.Write(flags.Length);
                    w.Write(TypeBoolean);
                    foreach (bool f in flags)
                        w.Write(f);
                    break;
                case float[] values:
                    w.Write(values.Length);
                    w.Write(TypeSingle);
                    foreach (float v in values)
                        w.Write(v);
                    break;
            }
        }

        w.Write(MessageEnd);
        w.Flush();
        return stream.ToArray();
    }

    private readonly record struct Member(string Name, byte Kind, byte PrimitiveType, int IntValue, string? TextValue, Array? ArrayValue)
    {
        public static Member Int(string name, int value) => new(name, KindPrimitive, TypeInt32, value, null, null);
        public static Member Bools(string name, bool[]? value) => new(name, KindPrimitiveArray, TypeBoolean, 0, null, value);
        public static Member Floats(string name, float[]? value) => new(name, KindPrimitiveArray, TypeSingle, 0, null, value);
        public static Member Text(string name, string? value) => new(name, KindString, 0, 0, value, null);
    }
}
