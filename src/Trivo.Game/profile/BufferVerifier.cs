/*
 * Checks FlatBuffers data against hand-written table layouts before it is read. IsValid is the
 * entry point: it builds a Verifier over the bytes and hands it the check for the root table, one
 * of the public methods below. Those checks chain calls with &&, so the first failure ends the
 * walk, and they pass one another as delegates to descend into child tables and vectors. The
 * inventory inside a player profile is a separate buffer stored as bytes, so VerifyNested copies
 * it out and sends it back through IsValid. No state is kept between calls.
 */
namespace Trivo.Game.Profile;

using Google.FlatBuffers;

/// <summary>
/// Bounds checks of the game's stored tables before they are read: a file or a message may be cut
/// short or damaged, and reading it unchecked could run past its end. Each check walks one table
/// the way the reader will.
/// </summary>
public static class BufferVerifier
{
    /// <summary>
    /// Widths in bytes, passed to VerifyField as both size and alignment. IsValid turns alignment
    /// checking off, so only the size decides the result.
    /// </summary>
    private const int U8 = 1, U16 = 2, U32 = 4, U64 = 8;

    /// <summary>True when <paramref name="bytes"/> hold a sound buffer whose root passes <paramref name="verifyRoot"/>.</summary>
    public static bool IsValid(ByteBuffer bytes, VerifyTableAction verifyRoot)
    {
        // The root offset and one vtable entry need at least 8 bytes.
        if (bytes.Length - bytes.Position < 8) return false;
        // The limits allow 64 levels of nesting and 1,000,000 tables, and strings must end in a
        // zero byte. The try also covers the raw reads and the copy in VerifyNested, which run
        // inside this walk.
        try
        {
            // Alignment is not required: the reader copes with unaligned values, and the check
            // would refuse buffers that other writers lay out differently.
            var verifier = new Verifier(bytes, new Options(64, 1_000_000, true, false));
            // The null and false mean that no file identifier is demanded and no size prefix is
            // expected, so the root offset is read right at the buffer's position.
            return verifier.VerifyBuffer(null, false, verifyRoot);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            // An exception counts as a failed check, so callers have a single answer to handle.
            return false;
        }
    }

    /// <summary>
    /// The second argument is the field's place in the vtable: 4 + 2 × its index, so the inventory
    /// at 24 is field 10. The final false makes a field optional, so a record written without it
    /// still passes. VerifyTableStart must come first because the field checks read through the
    /// vtable it validates.
    /// </summary>
    public static bool PlayerProfile(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyField(t, 4, U64, U64, false)
        && v.VerifyString(t, 6, false)
        && v.VerifyField(t, 8, U16, U16, false)
        && v.VerifyField(t, 10, U16, U16, false)
        && v.VerifyField(t, 12, U32, U32, false)
        && v.VerifyField(t, 14, U64, U64, false)
        && v.VerifyField(t, 16, U64, U64, false)
        && v.VerifyField(t, 18, U32, U32, false)
        && v.VerifyField(t, 20, U32, U32, false)
        && v.VerifyTable(t, 22, Progression, false)
        && VerifyNested(v, t, 24, UserInventory)
        && v.VerifyField(t, 26, U64, U64, false)
        && v.VerifyField(t, 28, U16, U16, false)
        && v.VerifyField(t, 30, U64, U64, false)
        && v.VerifyField(t, 32, U16, U16, false)
        && v.VerifyField(t, 34, U16, U16, false)
        && v.VerifyField(t, 36, U64, U64, false)
        && v.VerifyField(t, 38, U16, U16, false)
        && v.VerifyField(t, 40, U8, U8, false)
        && v.VerifyField(t, 42, U8, U8, false)
        && v.VerifyField(t, 44, U64, U64, false)
        && v.VerifyField(t, 46, U8, U8, false)
        && v.VerifyField(t, 48, U64, U64, false)
        && v.VerifyField(t, 50, U64, U64, false)
        && v.VerifyField(t, 52, U16, U16, false)
        && v.VerifyField(t, 54, U16, U16, false)
        && v.VerifyField(t, 56, U64, U64, false)
        && v.VerifyField(t, 58, U16, U16, false)
        && v.VerifyField(t, 60, U64, U64, false)
        && v.VerifyField(t, 62, U8, U8, false)
        && v.VerifyTable(t, 64, PlayerProfileDeviceData, false)
        && v.VerifyField(t, 66, U64, U64, false)
        && v.VerifyField(t, 68, U64, U64, false)
        && v.VerifyField(t, 70, U16, U16, false)
        && v.VerifyField(t, 72, U16, U16, false)
        && v.VerifyField(t, 74, U64, U64, false)
        && v.VerifyField(t, 76, U8, U8, false)
        && v.VerifyField(t, 78, U8, U8, false)
        && v.VerifyField(t, 80, U64, U64, false)
        && v.VerifyField(t, 82, U8, U8, false)
        && v.VerifyField(t, 84, U8, U8, false)
        && v.VerifyField(t, 86, U8, U8, false)
        && v.VerifyField(t, 88, U8, U8, false)
        && v.VerifyField(t, 90, U8, U8, false)
        && v.VerifyField(t, 92, U16, U16, false)
        && v.VerifyField(t, 94, U8, U8, false)
        && v.VerifyField(t, 96, U16, U16, false)
        && v.VerifyString(t, 98, false)
        && v.VerifyField(t, 100, U16, U16, false)
        && v.VerifyString(t, 102, false)
        && v.VerifyString(t, 104, false)
        && v.VerifyField(t, 106, U8, U8, false)
        && v.VerifyString(t, 108, false)
        && v.VerifyField(t, 110, U16, U16, false)
        && v.VerifyField(t, 112, U8, U8, false)
        && v.VerifyField(t, 114, U16, U16, false)
        && v.VerifyField(t, 116, U16, U16, false)
        && v.VerifyField(t, 118, U32, U32, false)
        && v.VerifyField(t, 120, U64, U64, false)
        && v.VerifyField(t, 122, U64, U64, false)
        && v.VerifyString(t, 124, false)
        && v.VerifyString(t, 126, false)
        && v.VerifyField(t, 128, U8, U8, false)
        && v.VerifyTableEnd(t);

    /// <summary>
    /// A byte vector holding a buffer of its own, checked as a buffer of its own. (The library's
    /// nested-buffer check insists on a file identifier, which the game's buffers do not carry.)
    /// </summary>
    private static bool VerifyNested(Verifier v, uint tablePos, short vtableOffset, VerifyTableAction verifyRoot)
    {
        // Has to run before the raw reads below: it proves that the vector, if there is one, lies
        // within the buffer. An absent vector passes here too, so absence is worked out again
        // below.
        if (!v.VerifyVectorOfData(tablePos, vtableOffset, 1, false)) return false;
        var bb = v.Buf;
        int table = (int)tablePos;
        // A table starts with a signed distance back to its vtable: a table at 100 holding 60 has
        // its vtable at 40.
        int vtable = table - bb.GetInt(table);
        // The vtable's first two bytes give its own size. A slot at or past that size was not
        // written, which is valid for an optional field.
        if (vtableOffset >= bb.GetUshort(vtable)) return true;
        int field = bb.GetUshort(vtable + vtableOffset);
        if (field == 0) return true;
        // The slot gives the field's distance from the table, and the field holds a further
        // distance to the vector. With table 100, slot 12 and a stored 20, the vector is at 132,
        // its length fills 132 to 135 and its bytes start at 136.
        int vector = table + field + bb.GetInt(table + field);
        int length = bb.GetInt(vector);
        // Copying makes the inner offsets count from zero and gives the inner buffer its own depth
        // and table limits. A vector that is present but shorter than 8 bytes, even an empty one,
        // fails in IsValid and so fails the whole profile.
        return IsValid(new ByteBuffer(bb.ToArray(vector + 4, length)), verifyRoot);
    }

    /// <summary>
    /// An absent vector passes; otherwise LevelProgress runs on each element, and one bad element
    /// rejects the profile.
    /// </summary>
    public static bool Progression(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyVectorOfTables(t, 4, LevelProgress, false)
        && v.VerifyTableEnd(t);

    /// <summary>
    /// VerifyTableEnd gives back the nesting level taken by VerifyTableStart. Without it, sibling
    /// elements of a long vector would add up towards the depth limit.
    /// </summary>
    public static bool LevelProgress(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyField(t, 4, U16, U16, false)
        && v.VerifyField(t, 6, U8, U8, false)
        && v.VerifyField(t, 8, U8, U8, false)
        && v.VerifyTableEnd(t);

    /// <summary>
    /// Runs as the root check of the nested buffer, so positions here count from the start of the
    /// copied bytes, not from the profile's.
    /// </summary>
    public static bool UserInventory(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyVectorOfTables(t, 4, UserInventoryItem, false)
        && v.VerifyTableEnd(t);

    public static bool UserInventoryItem(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyField(t, 4, U32, U32, false)
        && v.VerifyField(t, 6, U32, U32, false)
        && v.VerifyTableEnd(t);

    public static bool PlayerProfileDeviceData(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyString(t, 4, false)
        && v.VerifyTableEnd(t);

    /// <summary>
    /// The vector at 16 is checked as plain one-byte elements: its bounds are proven, its content
    /// is not interpreted.
    /// </summary>
    public static bool AccountsData(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyString(t, 4, false)
        && v.VerifyString(t, 6, false)
        && v.VerifyString(t, 8, false)
        && v.VerifyField(t, 10, U8, U8, false)
        && v.VerifyString(t, 12, false)
        && v.VerifyString(t, 14, false)
        && v.VerifyVectorOfData(t, 16, 1, false)
        && v.VerifyTableEnd(t);

    public static bool ItemsDB(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyVectorOfTables(t, 4, ItemsDBItem, false)
        && v.VerifyTableEnd(t);

    /// <summary>
    /// Only the place and width of numbers are checked. Any value passes, so ranges and duplicate
    /// entries are left to the reader.
    /// </summary>
    public static bool ItemsDBItem(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyField(t, 4, U32, U32, false)
        && v.VerifyString(t, 6, false)
        && v.VerifyField(t, 8, U16, U16, false)
        && v.VerifyField(t, 10, U16, U16, false)
        && v.VerifyField(t, 12, U32, U32, false)
        && v.VerifyField(t, 14, U32, U32, false)
        && v.VerifyField(t, 16, U32, U32, false)
        && v.VerifyTableEnd(t);

    public static bool RandomNames(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyVectorOfTables(t, 4, NamePair, false)
        && v.VerifyTableEnd(t);

    /// <summary>
    /// Either string may be absent and still pass, so a reader has to cope with null.
    /// </summary>
    public static bool NamePair(Verifier v, uint t) =>
        v.VerifyTableStart(t)
        && v.VerifyString(t, 4, false)
        && v.VerifyString(t, 6, false)
        && v.VerifyTableEnd(t);
}
