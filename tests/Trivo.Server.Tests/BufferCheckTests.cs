namespace Trivo.Server.Tests;

using System.Buffers.Binary;
using Google.FlatBuffers;
using Trivo.Protocol;
using static Trivo.Protocol.FieldKind;

/// <summary>The walk's less common parts on a small buffer: texts' ends, vectors of texts, nested buffers, tight tables.</summary>
public sealed class BufferCheckTests
{
    private static readonly TableShape Inner = new("Inner", Int, FieldKind.String);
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
        b.StartVector(1, inner.Length, 1);
        b.Add<byte>(inner);
        var nested = b.EndVector();
        var texts = new[] { b.CreateString("one"), b.CreateString("two") };
        b.StartVector(4, texts.Length, 4);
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

    private static int Find(byte[] bytes, string text) => bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(text));

    [Fact]
    public void Damage_in_the_less_common_parts_is_found()
    {
        var (sample, inner) = Sample();
        Assert.True(BufferCheck.IsSound(sample, Outer, tightTables: true));
        var cases = new (string What, Action<byte[]> Damage, bool Sound, bool TightSound)[]
        {
            ("a text without its terminating zero", b => b[Find(b, "hello") + 5] = (byte)'!', false, false),
            ("a vector entry that points past the end", b =>
            {
                int text = Find(b, "two") - 4;
                int entry = Enumerable.Range(0, text).Single(e => e % 4 == 0 && BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(e)) + e == text);
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(entry), b.Length);
            }, false, false),
            // Its text's terminating zero is still inside the outer bytes, but no longer inside its own.
            ("a nested buffer cut short", b =>
            {
                int data = b.AsSpan().IndexOf(inner);
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(data - 4), Find(inner, "inner") + 5);
            }, false, false),
            // The table keeps its size, so only the tight rule sees the bytes nothing names any more.
            ("the last field's vtable entry lost", b =>
            {
                int root = BinaryPrimitives.ReadInt32LittleEndian(b);
                int vtable = root - BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(root));
                BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(vtable + 4 + 2 * 3), 0);
            }, true, false),
        };
        foreach (var (what, damage, sound, tightSound) in cases)
        {
            var bytes = (byte[])sample.Clone();
            damage(bytes);
            Assert.True(sound == BufferCheck.IsSound(bytes, Outer), what);
            Assert.True(tightSound == BufferCheck.IsSound(bytes, Outer, tightTables: true), what + ", tight");
        }
    }
}
