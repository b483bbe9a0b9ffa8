namespace Trivo.Game.Profile;

using System.Buffers.Binary;

/// <summary>
/// Bounds checks of a stored "PlayerProfile" buffer before it is read, walking every table the reader
/// touches (the profile, its progression and level entries, the nested inventory buffer and its
/// items, the device data, the finished purchase tokens) with 64-bit arithmetic. The library's verifier is not used for profiles:
/// it keeps vtable positions in 16 bits, so on a profile past 32 KB (a long-time player's) it throws
/// and stops checking the deeper tables.
/// </summary>
public readonly ref struct ProfileBufferCheck
{
    private enum Kind : byte { U8 = 1, U16 = 2, U32 = 4, U64 = 8, Text, Table, TableVector, Nested, TextVector }

    private sealed record Schema(Kind[] Fields, Schema?[] Children);

    private static readonly Schema LevelProgress = new([Kind.U16, Kind.U8, Kind.U8], [null, null, null]);
    private static readonly Schema Progression = new([Kind.TableVector], [LevelProgress]);
    private static readonly Schema InventoryItem = new([Kind.U32, Kind.U32], [null, null]);
    private static readonly Schema Inventory = new([Kind.TableVector], [InventoryItem]);
    private static readonly Schema DeviceData = new([Kind.Text], [null]);
    private static readonly Schema Profile = ProfileSchema();

    private static Schema ProfileSchema()
    {
        const Kind B = Kind.U8, H = Kind.U16, I = Kind.U32, L = Kind.U64, S = Kind.Text;
        Kind[] fields =
        [
            L, S, H, H, I, L, L, I, I, Kind.Table, Kind.Nested, L, H, L, H, H, L, H, B, B, // 0-19
            L, B, L, L, H, H, L, H, L, B, Kind.Table, L, L, H, H, L, B, B, L, B, // 20-39
            B, B, B, B, H, B, H, S, H, S, S, B, S, H, B, H, H, I, L, L, // 40-59
            S, S, B, Kind.TextVector, // 60-63
        ];
        var children = new Schema?[fields.Length];
        children[9] = Progression;
        children[10] = Inventory;
        children[30] = DeviceData;
        return new Schema(fields, children);
    }

    private readonly ReadOnlySpan<byte> _b;

    private ProfileBufferCheck(ReadOnlySpan<byte> bytes) => _b = bytes;

    /// <summary>True when every table, vector and text of the profile lies inside the bytes.</summary>
    public static bool IsSound(ReadOnlySpan<byte> bytes) => Root(bytes, Profile);

    private static bool Root(ReadOnlySpan<byte> bytes, Schema schema)
    {
        var c = new ProfileBufferCheck(bytes);
        // The root offset and a vtable of one entry need at least 8 bytes.
        if (bytes.Length < 8) return false;
        return c.Target(0, out long root) && c.Table(root, schema);
    }

    private bool Table(long t, Schema schema)
    {
        if (!Fits(t, 4)) return false;
        long vt = t - BinaryPrimitives.ReadInt32LittleEndian(_b[(int)t..]);
        if (!Fits(vt, 4)) return false;
        int vtSize = U16(vt), tSize = U16(vt + 2);
        if (vtSize < 4 || vtSize % 2 != 0 || !Fits(vt, vtSize) || tSize < 4 || !Fits(t, tSize)) return false;
        int end = 4, widest = 1;
        for (int slot = 0; slot < schema.Fields.Length; slot++)
        {
            int entry = 4 + 2 * slot;
            if (entry + 2 > vtSize) break;
            int offset = U16(vt + entry);
            if (offset == 0) continue;
            var kind = schema.Fields[slot];
            int inline = kind <= Kind.U64 ? (int)kind : 4;
            if (offset + inline > tSize) return false;
            end = Math.Max(end, offset + inline);
            widest = Math.Max(widest, inline);
            long at = t + offset;
            bool ok = kind switch
            {
                <= Kind.U64 => true,
                Kind.Text => Text(at),
                Kind.Table => Target(at, out long child) && Table(child, schema.Children[slot]!),
                Kind.TableVector => TableVector(at, schema.Children[slot]!),
                Kind.TextVector => TextVector(at),
                _ => Nested(at, schema.Children[slot]!),
            };
            if (!ok) return false;
        }
        // A writer pads a table only to align its widest field, so bytes past the last field beyond
        // that mean a field's vtable entry was lost (a shared vtable would lose it in every table).
        return tSize - end < widest;
    }

    private bool Vector(long at, int elementSize, out long data, out long count)
    {
        data = count = 0;
        if (!Target(at, out long v) || !Fits(v, 4)) return false;
        count = U32(v);
        data = v + 4;
        return Fits(data, count * elementSize);
    }

    private bool TableVector(long at, Schema schema)
    {
        if (!Vector(at, 4, out long data, out long count)) return false;
        for (long k = 0; k < count; k++)
            if (!Target(data + 4 * k, out long table) || !Table(table, schema)) return false;
        return true;
    }

    private bool TextVector(long at)
    {
        if (!Vector(at, 4, out long data, out long count)) return false;
        for (long k = 0; k < count; k++)
            if (!Text(data + 4 * k)) return false;
        return true;
    }

    /// <summary>A byte vector holding a finished buffer of its own (offsets relative to the vector's data).</summary>
    private bool Nested(long at, Schema schema) =>
        Vector(at, 1, out long data, out long count) && Root(_b.Slice((int)data, (int)count), schema);

    private bool Text(long at)
    {
        if (!Vector(at, 1, out long data, out long count) || !Fits(data + count, 1)) return false;
        return _b[(int)(data + count)] == 0;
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
