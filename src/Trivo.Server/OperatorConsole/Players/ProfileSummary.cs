namespace Trivo.Server.OperatorConsole.Players;

using System.Buffers.Binary;
using System.Text;

/// <summary>
/// What the player directory shows of a profile: name, level, stars, coins and the rally
/// leaderboard the game holds. Read field by field with every offset checked against the bytes,
/// so a damaged or hostile upload gives no summary instead of a crash; the profile itself is
/// never changed.
/// </summary>
public sealed record ProfileSummary(string Name, int Level, long Stars, long Coins, string RallyBoard)
{
    // Slots of the game's profile table.
    private const int NameSlot = 1, LevelSlot = 2, StarsSlot = 4, CoinsSlot = 5, RallyBoardSlot = 47;

    /// <summary>Names and board ids are short in the game; anything longer is cut to this many characters.</summary>
    public const int MaxText = 64;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static ProfileSummary? TryRead(ReadOnlySpan<byte> profile)
    {
        if (!TryTable(profile, out int table, out int vtable, out int vtableLength, out int tableLength)) return null;
        var t = new Reader(profile, table, vtable, vtableLength, tableLength);
        if (!t.Scalar(LevelSlot, 2, out ulong level) || !t.Scalar(StarsSlot, 4, out ulong stars) || !t.Scalar(CoinsSlot, 8, out ulong coins)) return null;
        if (!t.Text(NameSlot, out string name) || !t.Text(RallyBoardSlot, out string board)) return null;
        return new ProfileSummary(name, (int)level, (long)stars, coins > long.MaxValue ? long.MaxValue : (long)coins, board);
    }

    private static bool TryTable(ReadOnlySpan<byte> b, out int table, out int vtable, out int vtableLength, out int tableLength)
    {
        table = vtable = vtableLength = tableLength = 0;
        if (b.Length < 8) return false;
        long root = BinaryPrimitives.ReadUInt32LittleEndian(b);
        if (root + 4 > b.Length) return false;
        table = (int)root;
        long vt = table - (long)BinaryPrimitives.ReadInt32LittleEndian(b[table..]);
        if (vt < 0 || vt + 4 > b.Length) return false;
        vtable = (int)vt;
        vtableLength = BinaryPrimitives.ReadUInt16LittleEndian(b[vtable..]);
        tableLength = BinaryPrimitives.ReadUInt16LittleEndian(b[(vtable + 2)..]);
        return vtableLength >= 4 && vtableLength % 2 == 0 && vtable + (long)vtableLength <= b.Length && tableLength >= 4
            && table + (long)tableLength <= b.Length;
    }

    private readonly ref struct Reader(ReadOnlySpan<byte> b, int table, int vtable, int vtableLength, int tableLength)
    {
        private readonly ReadOnlySpan<byte> _b = b;

        /// <summary>The field's offset inside the table, 0 when absent; -1 when it points outside the table.</summary>
        private int Field(int slot, int size)
        {
            int entry = 4 + 2 * slot;
            if (entry + 2 > vtableLength) return 0;
            int o = BinaryPrimitives.ReadUInt16LittleEndian(_b[(vtable + entry)..]);
            if (o == 0) return 0;
            return o < 4 || o + size > tableLength ? -1 : o;
        }

        public bool Scalar(int slot, int size, out ulong value)
        {
            value = 0;
            int o = Field(slot, size);
            if (o < 0) return false;
            if (o == 0) return true;
            var at = _b.Slice(table + o, size);
            value = size switch
            {
                2 => BinaryPrimitives.ReadUInt16LittleEndian(at),
                4 => BinaryPrimitives.ReadUInt32LittleEndian(at),
                _ => BinaryPrimitives.ReadUInt64LittleEndian(at),
            };
            return true;
        }

        public bool Text(int slot, out string value)
        {
            value = "";
            int o = Field(slot, 4);
            if (o < 0) return false;
            if (o == 0) return true;
            long at = table + o;
            long start = at + BinaryPrimitives.ReadUInt32LittleEndian(_b[(int)at..]);
            if (start + 4 > _b.Length) return false;
            long length = BinaryPrimitives.ReadUInt32LittleEndian(_b[(int)start..]);
            if (start + 4 + length > _b.Length) return false;
            try
            {
                value = StrictUtf8.GetString(_b.Slice((int)start + 4, (int)length));
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
            if (value.Length > MaxText) value = value[..MaxText];
            return true;
        }
    }
}
