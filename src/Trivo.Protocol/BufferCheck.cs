namespace Trivo.Protocol;

using System.Buffers.Binary;

/// <summary>
/// Bounds checks of a received buffer against the shape of its root table, before any accessor reads
/// it: root, vtables, every scalar inside its table, strings with their terminating zero, vectors
/// and nested tables, with 64-bit arithmetic so that no offset can wrap. Nesting depth and the
/// number of tables visited are limited, so a buffer whose offsets point back at shared parts cannot
/// make the check itself expensive. The library's own verifier is not used: it keeps vtable
/// positions in 16 bits and so stops checking past 32 KB.
/// </summary>
public readonly ref struct BufferCheck
{
    public const int DefaultMaxDepth = 16;
    public const int DefaultMaxTables = 4096;

    private readonly ReadOnlySpan<byte> _b;
    private readonly int _maxDepth;
    private readonly int _maxTables;

    private BufferCheck(ReadOnlySpan<byte> bytes, int maxDepth, int maxTables)
    {
        _b = bytes;
        _maxDepth = maxDepth;
        _maxTables = maxTables;
    }

    /// <summary>True when the bytes are a finished buffer whose root table has the given shape.</summary>
    public static bool IsSound(ReadOnlySpan<byte> bytes, TableShape root,
        int maxDepth = DefaultMaxDepth, int maxTables = DefaultMaxTables)
    {
        var c = new BufferCheck(bytes, maxDepth, maxTables);
        if (!c.Fits(0, 4)) return false;
        int tables = 0;
        return c.Table(c.U32(0), root, 1, ref tables);
    }

    /// <summary>
    /// True when the root table's own part is in bounds and the scalar at <paramref name="slot"/> (of
    /// <paramref name="size"/> bytes) lies inside it; for a buffer whose full shape the reader does
    /// not know and does not need.
    /// </summary>
    public static bool RootScalarReadable(ReadOnlySpan<byte> bytes, int slot, int size)
    {
        var c = new BufferCheck(bytes, 1, 1);
        if (!c.Fits(0, 4)) return false;
        long root = c.U32(0);
        return c.Header(root, out long vt, out int vtSize, out int tSize) && c.Field(root, vt, vtSize, tSize, slot, size) >= 0;
    }

    private bool Table(long t, TableShape shape, int depth, ref int tables)
    {
        if (depth > _maxDepth || ++tables > _maxTables) return false;
        if (!Header(t, out long vt, out int vtSize, out int tSize)) return false;
        for (int i = 0; i < shape.Fields.Count; i++)
        {
            var f = shape.Fields[i];
            long at = Field(t, vt, vtSize, tSize, i, InlineSize(f.Kind));
            if (at < 0) return false;
            if (at == 0) continue;
            switch (f.Kind)
            {
                case FieldKind.String:
                    if (!Target(at, out long s) || !String(s)) return false;
                    break;
                case FieldKind.Bytes:
                case FieldKind.Shorts:
                    if (!Target(at, out long v) || !Vector(v, f.Kind == FieldKind.Bytes ? 1 : 2, out _)) return false;
                    break;
                case FieldKind.Table:
                    if (!Target(at, out long sub) || !Table(sub, f.Table!, depth + 1, ref tables)) return false;
                    break;
                case FieldKind.Tables:
                    if (!Target(at, out long vec) || !Vector(vec, 4, out long n)) return false;
                    for (long k = 0; k < n; k++)
                    {
                        if (!Target(vec + 4 + 4 * k, out long item) || !Table(item, f.Table!, depth + 1, ref tables)) return false;
                    }
                    break;
            }
        }
        return true;
    }

    private static int InlineSize(FieldKind kind) => kind switch
    {
        FieldKind.Byte => 1,
        FieldKind.Short => 2,
        FieldKind.Long => 8,
        _ => 4, // int, and every offset
    };

    /// <summary>A table at t: its vtable and its inline part both inside the buffer.</summary>
    private bool Header(long t, out long vt, out int vtSize, out int tSize)
    {
        vt = 0;
        vtSize = tSize = 0;
        if (!Fits(t, 4)) return false;
        vt = t - BinaryPrimitives.ReadInt32LittleEndian(_b[(int)t..]);
        if (!Fits(vt, 4)) return false;
        vtSize = U16(vt);
        tSize = U16(vt + 2);
        return vtSize >= 4 && vtSize % 2 == 0 && Fits(vt, vtSize) && tSize >= 4 && Fits(t, tSize);
    }

    /// <summary>The field's position (0 when absent, -1 when it lies outside its table).</summary>
    private long Field(long t, long vt, int vtSize, int tSize, int slot, int size)
    {
        int entry = 4 + 2 * slot;
        if (entry + 2 > vtSize) return 0;
        int offset = U16(vt + entry);
        if (offset == 0) return 0;
        return offset >= 4 && offset + size <= tSize ? t + offset : -1;
    }

    private bool String(long s) => Fits(s, 4) && Fits(s + 4, U32(s) + 1); // the bytes and their terminating zero

    private bool Vector(long v, int elementSize, out long n)
    {
        n = 0;
        if (!Fits(v, 4)) return false;
        n = U32(v);
        return Fits(v + 4, n * elementSize);
    }

    /// <summary>Follows the unsigned offset stored at <paramref name="at"/>.</summary>
    private bool Target(long at, out long target)
    {
        target = 0;
        if (!Fits(at, 4)) return false;
        uint rel = (uint)U32(at);
        if (rel == 0) return false;
        target = at + rel;
        return target < _b.Length;
    }

    private bool Fits(long at, long length) => at >= 0 && length >= 0 && at + length <= _b.Length;

    private long U32(long at) => BinaryPrimitives.ReadUInt32LittleEndian(_b[(int)at..]);

    private int U16(long at) => BinaryPrimitives.ReadUInt16LittleEndian(_b[(int)at..]);
}
