namespace Trivo.Game.Net;

using System.Buffers.Binary;

/// <summary>
/// Bounds checks of a "ServerEvents" buffer before it is read. The library's verifier cannot be used
/// here: it takes a table's vtable position as a 16-bit number, so in a queue file past 32 KB it
/// stops checking (and prints a stack trace per table). This walks the same structure with 64-bit
/// arithmetic: root, table, vtable, each scalar and string field, the vector of events.
/// </summary>
internal readonly ref struct ServerEventsBufferCheck
{
    private const int EventFields = 12;
    private static readonly int[] EventScalarSizes = [8, 1, 2, 0, 0, 0, 0, 0, 0, 0, 8, 0]; // 0: a string

    private readonly ReadOnlySpan<byte> _b;

    private ServerEventsBufferCheck(ReadOnlySpan<byte> bytes) => _b = bytes;

    public static bool IsSound(ReadOnlySpan<byte> bytes)
    {
        var c = new ServerEventsBufferCheck(bytes);
        if (!c.Fits(0, 4)) return false;
        long root = c.U32(0);
        if (!c.Table(root, out long vt, out int vtSize, out int tSize)) return false;
        long events = c.Field(root, vt, vtSize, tSize, 0, 4);
        if (events < 0) return false;
        if (events == 0) return true;
        if (!c.Target(events, out long vector) || !c.Fits(vector, 4)) return false;
        long n = c.U32(vector);
        if (!c.Fits(vector + 4, n * 4)) return false;
        for (long k = 0; k < n; k++)
        {
            long slot = vector + 4 + 4 * k;
            if (!c.Target(slot, out long table) || !c.Event(table)) return false;
        }
        return true;
    }

    private bool Event(long t)
    {
        if (!Table(t, out long vt, out int vtSize, out int tSize)) return false;
        for (int i = 0; i < EventFields; i++)
        {
            int size = EventScalarSizes[i];
            long at = Field(t, vt, vtSize, tSize, i, size == 0 ? 4 : size);
            if (at < 0) return false;
            if (at > 0 && size == 0 && !String(at)) return false;
        }
        return true;
    }

    /// <summary>A table at t: its vtable and its inline size both inside the buffer.</summary>
    private bool Table(long t, out long vt, out int vtSize, out int tSize)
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
        return offset + size <= tSize ? t + offset : -1;
    }

    private bool String(long at)
    {
        if (!Target(at, out long s) || !Fits(s, 4)) return false;
        return Fits(s + 4, U32(s) + 1); // the bytes and their terminating zero
    }

    /// <summary>Follows the unsigned offset stored at <paramref name="at"/>.</summary>
    private bool Target(long at, out long target)
    {
        target = 0;
        if (!Fits(at, 4)) return false;
        target = at + U32(at);
        return true;
    }

    private bool Fits(long at, long length) => at >= 0 && length >= 0 && at + length <= _b.Length;
    private long U32(long at) => BinaryPrimitives.ReadUInt32LittleEndian(_b[(int)at..]);
    private int U16(long at) => BinaryPrimitives.ReadUInt16LittleEndian(_b[(int)at..]);
}
