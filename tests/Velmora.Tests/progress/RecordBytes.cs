/*
 * Appends the records of a .NET binary-serialised object to one in-memory stream, with chained
 * calls whose order is the order of the bytes. Nothing checks that order: a well-formed save needs
 * Header, Library and Class, then one value per member in the order Class listed them, then the
 * arrays named by Ref, then End. Ids are plain numbers that tie a reference to its record, so the
 * caller must keep them consistent. NewFile runs the whole chain for a complete save, and ToArray
 * hands out the bytes.
 */
using System.Text;

namespace Velmora.Tests.Progress;

/// <summary>
/// Builds save files record by record, so tests can produce the variations another writer
/// may legally emit (other ids, records in another order, long prefixes) and damaged ones.
/// </summary>
internal sealed class RecordBytes
{
    /// <summary>
    /// Class writes one of these per member; a String member gets no type byte after it.
    /// </summary>
    public const byte Primitive = 0, String = 1, PrimitiveArray = 7;
    /// <summary>
    /// Used both as a member's type in Class and as the element type in the array records.
    /// </summary>
    public const byte Bool = 1, Int32 = 8, Single = 11;

    private readonly MemoryStream stream = new();
    private readonly BinaryWriter w;

    public RecordBytes() => w = new BinaryWriter(stream, Encoding.UTF8);

    /// <summary>
    /// The order is a contract: NewFile supplies its values in this sequence and NewMembersView
    /// picks entries by position. The 0 given for starsLevels is never written, since Class skips
    /// the type of a String member.
    /// </summary>
    public static readonly (string Name, byte Kind, byte Type)[] NewMembers =
    [
        ("money", Primitive, Int32), ("color", PrimitiveArray, Bool), ("head", PrimitiveArray, Bool),
        ("effect", PrimitiveArray, Bool), ("arena", PrimitiveArray, Bool), ("stars", Primitive, Int32),
        ("starsLevels", String, 0), ("timeLevels", PrimitiveArray, Single),
    ];

    /// <summary>
    /// The root id must match the id later passed to Class for the root object, which is why
    /// NewFile passes the same number to both.
    /// </summary>
    public RecordBytes Header(int rootId = 1)
    {
        w.Write((byte)0);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        return this;
    }

    /// <summary>
    /// Class refers to this id through its libraryId; both default to 2, so change them together.
    /// </summary>
    public RecordBytes Library(int id = 2)
    {
        w.Write((byte)12);
        w.Write(id);
        w.Write("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        return this;
    }

    /// <summary>
    /// Names, kinds and types go out in three separate passes, not member by member. NewMembers
    /// gives eight names, eight kinds and only seven types, because starsLevels has none.
    /// </summary>
    public RecordBytes Class(int id, string name, (string Name, byte Kind, byte Type)[] members, int libraryId = 2)
    {
        w.Write((byte)5);
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members)
            w.Write(m.Name);
        foreach (var m in members)
            w.Write(m.Kind);
        foreach (var m in members)
        {
            if (m.Kind != String)
                w.Write(m.Type);
        }
        w.Write(libraryId);
        return this;
    }

    /// <summary>
    /// Has no record byte or id: a primitive member's value stands inline, its type already stated
    /// by Class.
    /// </summary>
    public RecordBytes Int(int value)
    {
        w.Write(value);
        return this;
    }

    /// <summary>
    /// Points to a record that may come later in the stream; no check is made that one with this id
    /// is ever written.
    /// </summary>
    public RecordBytes Ref(int id)
    {
        w.Write((byte)9);
        w.Write(id);
        return this;
    }

    public RecordBytes Null()
    {
        w.Write((byte)10);
        return this;
    }

    /// <summary>A text record; <paramref name="prefixBytes"/> forces a longer length prefix than needed.</summary>
    public RecordBytes Text(int id, string value, int prefixBytes = 1)
    {
        w.Write((byte)6);
        w.Write(id);
        byte[] utf8 = Encoding.UTF8.GetBytes(value);
        LengthPrefix(utf8.Length, prefixBytes);
        w.Write(utf8);
        return this;
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit meaning that more follow. Length
    /// 200 gives C8 01. With minBytes 5, length 10 gives 8A 80 80 80 00: the loop goes on with zero
    /// groups until four bytes are out, and the last byte ends the prefix.
    /// </summary>
    public void LengthPrefix(int length, int minBytes = 1)
    {
        uint v = (uint)length;
        int written = 0;
        while (v >= 0x80 || written < minBytes - 1)
        {
            w.Write((byte)(v & 0x7F | 0x80));
            v >>= 7;
            written++;
        }
        w.Write((byte)v);
    }

    public RecordBytes Bools(int id, params bool[] values) => Bools(id, values.Length, values);

    /// <summary>A flag array record whose stated length may differ from its contents.</summary>
    public RecordBytes Bools(int id, int statedLength, bool[] values)
    {
        w.Write((byte)15);
        w.Write(id);
        w.Write(statedLength);
        w.Write(Bool);
        foreach (bool b in values)
            w.Write(b);
        return this;
    }

    public RecordBytes Floats(int id, params float[] values)
    {
        w.Write((byte)15);
        w.Write(id);
        w.Write(values.Length);
        w.Write(Single);
        foreach (float f in values)
            w.Write(f);
        return this;
    }

    public RecordBytes Ints(int id, params int[] values)
    {
        w.Write((byte)15);
        w.Write(id);
        w.Write(values.Length);
        w.Write(Int32);
        foreach (int i in values)
            w.Write(i);
        return this;
    }

    public RecordBytes Raw(params byte[] bytes)
    {
        w.Write(bytes);
        return this;
    }

    public RecordBytes End()
    {
        w.Write((byte)11);
        return this;
    }

    /// <summary>
    /// The writer may still hold bytes of its own, so it is flushed before the stream is copied.
    /// </summary>
    public byte[] ToArray()
    {
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// A new-format file with the given ids for the arrays and the text, in the usual record
    /// order; the defaults reproduce the original serialiser's numbering.
    /// </summary>
    public static byte[] NewFile(int money = 7, int stars = 3, string starsLevels = "1200000000",
        int color = 3, int head = 4, int effect = 5, int arena = 6, int text = 7, int times = 8, int root = 1)
    {
        return new RecordBytes().Header(root).Library().Class(root, "PlayerNewData", NewMembers)
            .Int(money).Ref(color).Ref(head).Ref(effect).Ref(arena).Int(stars).Text(text, starsLevels).Ref(times)
            .Bools(color, Fixtures.Owned(15, 1)).Bools(head, new bool[15]).Bools(effect, new bool[15])
            .Bools(arena, true, false, false, false).Floats(times, Fixtures.NoTimes()).End().ToArray();
    }

    /// <summary>The new record's member descriptions by name, for building records in another order.</summary>
    public sealed class NewMembersView
    {
        /// <summary>
        /// The indexes must follow the order of NewMembers.
        /// </summary>
        public (string, byte, byte) Money => NewMembers[0];
        public (string, byte, byte) Color => NewMembers[1];
        public (string, byte, byte) Head => NewMembers[2];
        public (string, byte, byte) Effect => NewMembers[3];
        public (string, byte, byte) Arena => NewMembers[4];
        public (string, byte, byte) Stars => NewMembers[5];
        public (string, byte, byte) Levels => NewMembers[6];
        public (string, byte, byte) Times => NewMembers[7];
    }
}
