namespace Trivo.Game.Level.Content;

using System.Buffers.Binary;

/// <summary>
/// Structural check of a level-list buffer before any field is read: every table, vtable, offset,
/// vector and string lies inside the buffer, read the way the generated accessors read them.
/// The runtime's own Verifier (25.2.10) cannot be used: for a table more than 32 KB into the buffer
/// it treats every field as absent and passes what it never checked. flatc 2.0.8 makes no C# verifiers
/// either, so this follows the tables of level_list.fbs by hand (a field's vtable slot n is at 4 + 2n).
/// </summary>
internal sealed class LevelListVerifier
{
    private readonly byte[] _buf;
    // Shared tables are checked once per reference, so a hostile buffer could point thousands of
    // references at one big table; these budgets bound the work (and what the reader then decodes).
    private int _tablesLeft;
    private long _bytesLeft;

    private LevelListVerifier(byte[] buffer)
    {
        _buf = buffer;
        _tablesLeft = buffer.Length / 4 + 1;
        _bytesLeft = 16L * buffer.Length + 65536;
    }

    public static bool Verify(byte[] buffer)
    {
        if (buffer.Length < 8) return false;
        var v = new LevelListVerifier(buffer);
        return v.Indirect(0, out int root) && v.LevelList(root);
    }

    private bool LevelList(int t) =>
        Table(t, out var tab)
        && Scalar(tab, 4, 4) // VersionCode
        && VectorOfTables(tab, 6, LevelDescriptor);

    private bool LevelDescriptor(int t) =>
        Table(t, out var tab)
        && VectorOfTables(tab, 4, ItemCount)
        && VectorOfTables(tab, 6, VariableItemCount)
        && Scalar(tab, 8, 1) // HasEasing
        && Scalar(tab, 10, 1) // TryCount
        && Scalar(tab, 12, 4) // Duration
        && Scalar(tab, 14, 1); // LevelTag

    private bool ItemCount(int t) =>
        Table(t, out var tab)
        && SubTable(tab, 4, MeshDescriptor)
        && Scalar(tab, 6, 4); // Count

    private bool VariableItemCount(int t) =>
        Table(t, out var tab)
        && SubTable(tab, 4, MeshDescriptor)
        && VectorOfBytes(tab, 6); // Count

    private bool MeshDescriptor(int t) =>
        Table(t, out var tab)
        && Scalar(tab, 4, 4) // MeshId
        && Scalar(tab, 6, 4) // Index
        && String(tab, 8) // PrefabPath
        && String(tab, 10); // PreviewPath

    private readonly record struct TableInfo(int Pos, int VTable, int VTableSize, int Size);

    private bool Table(int pos, out TableInfo table)
    {
        table = default;
        if (--_tablesLeft < 0 || !Fits(pos, 4)) return false;
        long vtable = (long)pos - I32(pos);
        if (vtable < 0 || !Fits(vtable, 4)) return false;
        int vtableSize = I16((int)vtable);
        int size = U16((int)vtable + 2);
        if (vtableSize < 4 || (vtableSize & 1) != 0 || !Fits(vtable, vtableSize) || size < 4 || !Fits(pos, size)) return false;
        table = new TableInfo(pos, (int)vtable, vtableSize, size);
        return true;
    }

    /// <summary>Where a field lies in the buffer, or 0 when absent; false when its slot says it lies outside its table.</summary>
    private bool Field(in TableInfo t, int slot, int size, out int fieldPos)
    {
        fieldPos = 0;
        if (slot >= t.VTableSize) return true;
        int offset = I16(t.VTable + slot);
        if (offset == 0) return true;
        if (offset < 4 || offset + size > t.Size) return false;
        fieldPos = t.Pos + offset;
        return true;
    }

    private bool Scalar(in TableInfo t, int slot, int size) => Field(t, slot, size, out _);

    private bool SubTable(in TableInfo t, int slot, Func<int, bool> verify)
    {
        if (!Field(t, slot, 4, out int at)) return false;
        return at == 0 || (Indirect(at, out int target) && verify(target));
    }

    private bool VectorOfTables(in TableInfo t, int slot, Func<int, bool> verify)
    {
        if (!Field(t, slot, 4, out int at)) return false;
        if (at == 0) return true;
        if (!Indirect(at, out int vector) || !VectorBody(vector, 4, out int count)) return false;
        for (int i = 0; i < count; i++)
            if (!Indirect(vector + 4 + 4 * i, out int element) || !verify(element)) return false;
        return true;
    }

    private bool VectorOfBytes(in TableInfo t, int slot)
    {
        if (!Field(t, slot, 4, out int at)) return false;
        return at == 0 || (Indirect(at, out int vector) && VectorBody(vector, 1, out _));
    }

    private bool String(in TableInfo t, int slot)
    {
        if (!Field(t, slot, 4, out int at)) return false;
        if (at == 0) return true;
        // A string is a byte vector followed by a zero terminator.
        return Indirect(at, out int s) && VectorBody(s, 1, out int length) && Fits(s + 4L + length, 1) && _buf[s + 4 + length] == 0;
    }

    private bool VectorBody(int pos, int elementSize, out int count)
    {
        count = 0;
        if (!Fits(pos, 4)) return false;
        uint length = (uint)I32(pos);
        long bytes = (long)length * elementSize;
        if (!Fits(pos + 4L, bytes) || (_bytesLeft -= bytes) < 0) return false;
        count = (int)length;
        return true;
    }

    /// <summary>Follows the unsigned offset stored at <paramref name="at"/> (relative to <paramref name="at"/>).</summary>
    private bool Indirect(int at, out int target)
    {
        target = 0;
        if (!Fits(at, 4)) return false;
        long t = at + (long)(uint)I32(at);
        if (!Fits(t, 4)) return false;
        target = (int)t;
        return true;
    }

    private bool Fits(long pos, long size) => pos >= 0 && size >= 0 && pos + size <= _buf.Length;

    private int I32(int pos) => BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(pos));
    private short I16(int pos) => BinaryPrimitives.ReadInt16LittleEndian(_buf.AsSpan(pos));
    private ushort U16(int pos) => BinaryPrimitives.ReadUInt16LittleEndian(_buf.AsSpan(pos));
}
