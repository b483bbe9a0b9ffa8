/*
 * Builds small FlatBuffers by hand, damages single bytes or numbers in them, and checks whether
 * BufferCheck.IsSound still accepts the result against a table shape. Each table-driven test first
 * proves the undamaged sample sound under the tight rule, then runs every case on a fresh copy.
 * The helpers find the place to damage by following the buffer's own offsets, so the shapes, the
 * sample builders and the slot numbers in the cases must be changed together. The last test needs
 * no damage: it measures the byte budget with one text referenced many times.
 */
namespace Trivo.Server.Tests;

using System.Buffers.Binary;
using Google.FlatBuffers;
using Trivo.Protocol;
using static Trivo.Protocol.FieldKind;

/// <summary>The walk's less common parts on small buffers: texts' ends, vectors of texts, nested buffers, tight tables, structs, unions.</summary>
public sealed class BufferCheckTests
{
    private static readonly TableShape Inner = new("Inner", Int, FieldKind.String);
    /// <summary>
    /// A field's place in the shape is its vtable slot, so the order here must match the slot
    /// numbers Sample passes to AddOffset and AddInt: text 0, texts 1, nested buffer 2, int 3.
    /// </summary>
    private static readonly TableShape Outer = new("Outer", FieldKind.String, Strings, new FieldShape(FieldKind.Buffer, Inner), Int);

    /// <summary>An outer table (its int written first, so it sits last in the table) and the inner buffer it holds.</summary>
    private static (byte[] Outer, byte[] Inner) Sample()
    {
        var ib = new FlatBufferBuilder(64);
        var innerName = ib.CreateString("inner");
        ib.StartTable(2);
        ib.AddInt(0, 7, 0);
        ib.AddOffset(1, innerName.Value, 0);
        ib.Finish(ib.EndTable());
        var inner = ib.SizedByteArray();

        var b = new FlatBufferBuilder(256);
        // A nested buffer is stored as a plain vector of bytes. It and the other vectors and texts
        // are finished before StartTable, because a builder cannot start one object inside
        // another.
        b.StartVector(1, inner.Length, 1);
        b.Add<byte>(inner);
        var nested = b.EndVector();
        var texts = new[] { b.CreateString("one"), b.CreateString("two") };
        b.StartVector(4, texts.Length, 4);
        // The builder fills its buffer from the end towards the front, so entries are added last
        // to first to make "one" entry 0.
        for (int i = texts.Length - 1; i >= 0; i--) b.AddOffset(texts[i].Value);
        var list = b.EndVector();
        var hello = b.CreateString("hello");
        b.StartTable(4);
        b.AddInt(3, 42, 0);
        b.AddOffset(0, hello.Value, 0);
        b.AddOffset(1, list.Value, 0);
        b.AddOffset(2, nested.Value, 0);
        b.Finish(b.EndTable());
        return (b.SizedByteArray(), inner);
    }

    /// <summary>
    /// Gives the index of the text's first byte, or -1 when it is absent. A string's 4-byte length
    /// lies just before that index and its terminating zero just after the last character, hence
    /// the "- 4" and "+ 5" in the cases.
    /// </summary>
    private static int Find(byte[] bytes, string text) => bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(text));

    [Fact]
    public void Damage_in_the_less_common_parts_is_found()
    {
        var (sample, inner) = Sample();
        Assert.True(BufferCheck.IsSound(sample, Outer, tightTables: true));
        // Sound is the answer expected without the tight rule, TightSound the answer with it.
        var cases = new (string What, Action<byte[]> Damage, bool Sound, bool TightSound)[]
        {
            ("a text without its terminating zero", b => b[Find(b, "hello") + 5] = (byte)'!', false, false),
            ("a vector entry that points past the end", b =>
            {
                int text = Find(b, "two") - 4;
                // Offsets count from where they are stored, so the entry for "two" is the aligned
                // position whose value plus its own index gives the text's start. Single fails the
                // test if no position or more than one matches.
                int entry = Enumerable.Range(0, text).Single(e => e % 4 == 0 && BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(e)) + e == text);
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(entry), b.Length);
            }, false, false),
            // Its text's terminating zero is still inside the outer bytes, but no longer inside its own.
            ("a nested buffer cut short", b =>
            {
                int data = b.AsSpan().IndexOf(inner);
                // The vector's length sits 4 bytes before its data. The new length ends right
                // after the letters of "inner", one byte short of the zero.
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(data - 4), Find(inner, "inner") + 5);
            }, false, false),
            // The table keeps its size, so only the tight rule sees the bytes nothing names any more.
            ("the last field's vtable entry lost", b =>
            {
                int root = BinaryPrimitives.ReadInt32LittleEndian(b);
                // The buffer starts with the root table's position, and the table starts with the
                // distance back to its vtable, hence the subtraction.
                int vtable = root - BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(root));
                // A vtable opens with two 16-bit sizes, 4 bytes, followed by 2 bytes per slot, so
                // slot 3 is at vtable + 10. An entry of 0 means the field is absent, which is
                // valid in itself.
                BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(vtable + 4 + 2 * 3), 0);
            }, true, false),
        };
        foreach (var (what, damage, sound, tightSound) in cases)
        {
            // Each case damages its own copy, so one case's damage cannot decide the next one's
            // result.
            var bytes = (byte[])sample.Clone();
            damage(bytes);
            Assert.True(sound == BufferCheck.IsSound(bytes, Outer), what);
            Assert.True(tightSound == BufferCheck.IsSound(bytes, Outer, tightTables: true), what + ", tight");
        }
    }

    private static readonly TableShape Member = new("Member", Int, FieldKind.String);
    private static readonly TableShape OtherMember = new("OtherMember", FieldKind.String);

    /// <summary>A 12-byte struct, a vector of 8-byte structs, a union (type, then value) and a vector of ints.</summary>
    private static readonly TableShape Mixed = new("Mixed",
        new FieldShape(FieldKind.Struct, Size: 12), new FieldShape(Structs, Size: 8), Byte,
        new FieldShape(Union, Members: [null, Member, OtherMember]), Ints);

    private static byte[] MixedSample()
    {
        var b = new FlatBufferBuilder(256);
        var text = b.CreateString("member");
        b.StartTable(2);
        b.AddInt(0, 7, 0);
        b.AddOffset(1, text.Value, 0);
        var member = b.EndTable();
        // Two elements of 8 bytes aligned to 4, so the loop writes four ints while the stored
        // count is 2.
        b.StartVector(8, 2, 4);
        for (int i = 0; i < 4; i++) b.PutInt(i);
        var structs = b.EndVector();
        b.StartVector(4, 3, 4);
        for (int i = 0; i < 3; i++) b.AddInt(i);
        var ints = b.EndVector();
        b.StartTable(5);
        b.AddOffset(4, ints.Value, 0);
        b.AddOffset(3, member, 0);
        b.AddOffset(1, structs.Value, 0);
        // A struct lies inside its table, not behind an offset. Prep aligns and makes room for 12
        // bytes, and the ints go in backwards so that they read 1, 2, 3. AddStruct records the
        // current position for slot 0, so nothing may be written between the last PutInt and it.
        b.Prep(4, 12);
        b.PutInt(3);
        b.PutInt(2);
        b.PutInt(1);
        b.AddStruct(0, b.Offset, 0);
        // Type 1 picks Member from the union's list, where index 0 is null for no member. The type
        // is in slot 2, directly before its value in slot 3.
        b.AddByte(2, 1, 0);
        b.Finish(b.EndTable());
        return b.SizedByteArray();
    }

    private static int Root(byte[] b) => BinaryPrimitives.ReadInt32LittleEndian(b);

    private static int VTable(byte[] b) => Root(b) - BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(Root(b)));

    /// <summary>
    /// Follows a slot to its vector: the vtable entry gives the field's place in the table, and the
    /// offset stored there leads to the vector's count. The slot must be set, since an entry of 0
    /// would lead to the table's own start.
    /// </summary>
    private static int VectorAt(byte[] b, int slot)
    {
        int at = Root(b) + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(VTable(b) + 4 + 2 * slot));
        return at + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
    }

    [Fact]
    public void Structs_unions_and_int_vectors_are_held_to_their_sizes_and_members()
    {
        var sample = MixedSample();
        Assert.True(BufferCheck.IsSound(sample, Mixed, tightTables: true));
        var cases = new (string What, Action<byte[]> Damage, bool Sound)[]
        {
            ("the union member's text without its zero", b => b[Find(b, "member") + 6] = (byte)'!', false),
            // A reader skips a member type it does not know, so what the value points to is never read.
            ("an unknown union type over a broken member", b =>
            {
                b[Find(b, "member") + 6] = (byte)'!';
                // Slot 2 holds the type byte inside the table itself, so one vtable lookup reaches
                // it. The list ends at index 2, so 9 names no member.
                int type = Root(b) + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(VTable(b) + 4 + 2 * 2));
                b[type] = 9;
            }, true),
            ("a vector of structs longer than the bytes", b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(VectorAt(b, 1)), b.Length / 8), false),
            ("a vector of ints longer than the bytes", b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(VectorAt(b, 4)), b.Length / 4), false),
            // Moved to the table's last 8 bytes, the 12-byte struct runs out of its table.
            ("a struct that no longer fits its table", b =>
            {
                // The vtable's second 16-bit number is the table's size in bytes, and the one at +
                // 4 is slot 0's entry, the struct's.
                int size = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(VTable(b) + 2));
                BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(VTable(b) + 4), (ushort)(size - 8));
            }, false),
        };
        foreach (var (what, damage, sound) in cases)
        {
            var bytes = (byte[])sample.Clone();
            damage(bytes);
            Assert.True(sound == BufferCheck.IsSound(bytes, Mixed), what);
        }
    }

    [Fact]
    public void A_byte_budget_counts_a_shared_text_at_every_reference()
    {
        // One 1,000-byte text named by all 100 entries of a vector: 100,000 bytes for a reader that copies each.
        var b = new FlatBufferBuilder(2048);
        var text = b.CreateString(new string('a', 1000));
        // The text is written once and each of the hundred entries points back to it, so the
        // buffer itself stays at about 1,400 bytes.
        b.StartVector(4, 100, 4);
        for (int i = 0; i < 100; i++) b.AddOffset(text.Value);
        var list = b.EndVector();
        b.StartTable(4);
        b.AddOffset(1, list.Value, 0);
        b.Finish(b.EndTable());
        var bytes = b.SizedByteArray();
        Assert.True(BufferCheck.IsSound(bytes, Outer));
        Assert.True(BufferCheck.IsSound(bytes, Outer, maxBytes: 100_400));
        // Counting the shared text only once would stay far below 99,000, so this refusal proves
        // that each reference is charged.
        Assert.False(BufferCheck.IsSound(bytes, Outer, maxBytes: 99_000));
    }
}
