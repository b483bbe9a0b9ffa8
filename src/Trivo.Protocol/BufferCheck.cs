namespace Trivo.Protocol;

using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Google.FlatBuffers;

/// <summary>
/// Bounds checks of a buffer against the shape of its root table, before any accessor reads it:
/// root, vtables, every scalar and struct inside its table, strings with their terminating zero,
/// vectors of scalars, structs, strings and tables, nested tables, unions and nested buffers, with
/// 64-bit arithmetic so that no offset can wrap. Nesting depth and the number of tables visited are
/// limited, so a buffer whose offsets point back at shared parts cannot make the check itself
/// expensive; a reader that copies what it reads can also bound the bytes of vectors and texts. The
/// library's own verifier is not used: it keeps vtable positions in 16 bits and so stops checking
/// past 32 KB.
/// </summary>
public ref struct BufferCheck
{
    public const int DefaultMaxDepth = 16;
    public const int DefaultMaxTables = 4096;

    /// <summary>
    /// The table budget for the game's own files and catalogues, which may hold tens of thousands of
    /// small tables: generous for any file the game writes or ships, and still a bound on the work a
    /// damaged file whose offsets share parts can cause.
    /// </summary>
    public const int FileMaxTables = 1_000_000;

    /// <summary>The root offset and a vtable of one entry.</summary>
    private const int MinLength = 8;

    private readonly ReadOnlySpan<byte> _b;
    private readonly int _maxDepth;
    private readonly int _maxTables;
    private readonly bool _tight;

    // What the walk has used so far, handed on to and back from the walks of nested buffers.
    private int _tables;
    private long _bytesLeft;

    private BufferCheck(ReadOnlySpan<byte> bytes, int maxDepth, int maxTables, bool tight)
    {
        _b = bytes;
        _maxDepth = maxDepth;
        _maxTables = maxTables;
        _tight = tight;
    }

    /// <summary>
    /// True when the bytes are a finished buffer whose root table has the given shape. With
    /// <paramref name="tightTables"/>, for a writer known to pad a table only to align its widest
    /// field, a table must also end at its last known field: bytes left over beyond that padding mean
    /// a field's vtable entry was lost (and a shared vtable would lose it in every table).
    /// <paramref name="maxBytes"/> bounds the bytes of the vectors and texts visited, counted once per
    /// visit, for a reader that decodes each of them.
    /// </summary>
    public static bool IsSound(ReadOnlySpan<byte> bytes, TableShape root,
        int maxDepth = DefaultMaxDepth, int maxTables = DefaultMaxTables, bool tightTables = false, long maxBytes = long.MaxValue)
    {
        var check = new BufferCheck(bytes, maxDepth, maxTables, tightTables) { _bytesLeft = maxBytes };
        return check.Root(root, 1);
    }

    /// <summary>The same check of the bytes from the buffer's position on, where its root offset is.</summary>
    public static bool IsSound(ByteBuffer bytes, TableShape root,
        int maxDepth = DefaultMaxDepth, int maxTables = DefaultMaxTables, bool tightTables = false, long maxBytes = long.MaxValue) =>
        IsSound(bytes.ToArraySegment(bytes.Position, bytes.Length - bytes.Position), root, maxDepth, maxTables, tightTables, maxBytes);

    /// <summary>
    /// True when the root table's own part is in bounds and the scalar at <paramref name="slot"/> (of
    /// <paramref name="size"/> bytes) lies inside it; for a buffer whose full shape the reader does
    /// not know and does not need.
    /// </summary>
    public static bool RootScalarReadable(ReadOnlySpan<byte> bytes, int slot, int size)
    {
        var c = new BufferCheck(bytes, 1, 1, false);
        if (!c.Fits(0, 4)) return false;
        long root = c.U32(0);
        return c.Header(root, out long vt, out int vtSize, out int tSize) && c.Field(root, vt, vtSize, tSize, slot, size) >= 0;
    }

    private bool Root(TableShape shape, int depth) =>
        _b.Length >= MinLength && Table(U32(0), shape, depth);

    private bool Table(long t, TableShape shape, int depth)
    {
        if (depth > _maxDepth || ++_tables > _maxTables) return false;
        if (!Header(t, out long vt, out int vtSize, out int tSize)) return false;
        long end = 4;
        int widest = 1;
        var slots = shape.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var f = ref slots[i];
            int size = f.Width;
            long at = Field(t, vt, vtSize, tSize, i, size);
            if (at < 0) return false;
            if (at == 0) continue;
            if (_tight)
            {
                end = Math.Max(end, at - t + size);
                widest = Math.Max(widest, size);
            }
            if (f.IsInline) continue;
            if (f.Kind == FieldKind.String)
            {
                if (!Target(at, out long text) || !String(text)) return false;
            }
            else if (f.Kind == FieldKind.Union)
            {
                if (!UnionValue(at, f, UnionType(t, vt, vtSize, tSize, i - 1), depth)) return false;
            }
            else if (!Contents(at, f, depth))
            {
                return false;
            }
        }
        return !_tight || tSize - end < widest;
    }

    /// <summary>The type byte of a union whose value sits in the next slot; 0 (none) when it is absent.</summary>
    private int UnionType(long t, long vt, int vtSize, int tSize, int slot)
    {
        long at = slot < 0 ? 0 : Field(t, vt, vtSize, tSize, slot, 1);
        return at > 0 ? _b[(int)at] : 0;
    }

    /// <summary>A union's value: the table of the member its type names. A reader skips a type it does not know, and so does the check.</summary>
    private bool UnionValue(long at, in TableShape.Slot f, int type, int depth)
    {
        var members = (IReadOnlyList<TableShape?>)f.Lead!;
        if (type == 0 || type >= members.Count || members[type] is not { } member) return true;
        return Target(at, out long sub) && Table(sub, member, depth + 1);
    }

    /// <summary>What the field at <paramref name="at"/> leads to, for the kinds that hold an offset.</summary>
    private bool Contents(long at, in TableShape.Slot f, int depth)
    {
        switch (f.Kind)
        {
            case FieldKind.String:
                return Target(at, out long s) && String(s);
            case FieldKind.Table:
                return Target(at, out long sub) && Table(sub, (TableShape)f.Lead!, depth + 1);
            case FieldKind.Tables:
            {
                if (!Target(at, out long vec) || !Vector(vec, 4, out long n)) return false;
                var shape = (TableShape)f.Lead!;
                for (long k = 0; k < n; k++)
                    if (!Target(vec + 4 + 4 * k, out long item) || !Table(item, shape, depth + 1)) return false;
                return true;
            }
            case FieldKind.Strings:
            {
                if (!Target(at, out long vec) || !Vector(vec, 4, out long n)) return false;
                for (long k = 0; k < n; k++)
                    if (!Target(vec + 4 + 4 * k, out long item) || !String(item)) return false;
                return true;
            }
            case FieldKind.Buffer:
                // Offsets inside a nested buffer count from the start of the vector's data.
                if (!Target(at, out long nested) || !Vector(nested, 1, out long length)) return false;
                var inner = new BufferCheck(_b.Slice((int)nested + 4, (int)length), _maxDepth, _maxTables, _tight)
                {
                    _tables = _tables,
                    _bytesLeft = _bytesLeft,
                };
                bool sound = inner.Root((TableShape)f.Lead!, depth + 1);
                _tables = inner._tables;
                _bytesLeft = inner._bytesLeft;
                return sound;
            default:
                // A vector of scalars or structs.
                return Target(at, out long v) && Vector(v, f.Element, out _);
        }
    }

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long Field(long t, long vt, int vtSize, int tSize, int slot, int size)
    {
        int entry = 4 + 2 * slot;
        if (entry + 2 > vtSize) return 0;
        int offset = U16(vt + entry);
        if (offset == 0) return 0;
        return offset >= 4 && offset + size <= tSize ? t + offset : -1;
    }

    /// <summary>A string at s: its length, its bytes and the zero that ends them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool String(long s)
    {
        if (!Fits(s, 4)) return false;
        long length = U32(s);
        long end = s + 4 + length;
        return Fits(end, 1) && _b[(int)end] == 0 && (_bytesLeft -= length) >= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Vector(long v, int elementSize, out long n)
    {
        n = 0;
        if (!Fits(v, 4)) return false;
        n = U32(v);
        return Fits(v + 4, n * elementSize) && (_bytesLeft -= n * elementSize) >= 0;
    }

    /// <summary>Follows the unsigned offset stored at <paramref name="at"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Target(long at, out long target)
    {
        target = 0;
        if (!Fits(at, 4)) return false;
        uint rel = (uint)U32(at);
        if (rel == 0) return false;
        target = at + rel;
        return target < _b.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Fits(long at, long length) => at >= 0 && length >= 0 && at + length <= _b.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long U32(long at) => BinaryPrimitives.ReadUInt32LittleEndian(_b[(int)at..]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int U16(long at) => BinaryPrimitives.ReadUInt16LittleEndian(_b[(int)at..]);
}
