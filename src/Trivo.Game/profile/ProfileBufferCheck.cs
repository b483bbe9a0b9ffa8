namespace Trivo.Game.Profile;

using Trivo.Protocol;
using static Trivo.Protocol.FieldKind;

/// <summary>
/// Bounds checks of a stored "PlayerProfile" buffer before it is read, walking every table the reader
/// touches: the profile, its progression and level entries, the nested inventory buffer and its
/// items, the device data, the finished purchase tokens. A long-time player's profile is past 32 KB
/// and may hold thousands of level entries, so the walk has no table budget: each vector of tables
/// hangs off a table that is visited once, so the work stays in proportion to the file's size.
/// </summary>
public static class ProfileBufferCheck
{
    private static readonly TableShape LevelProgress = new("LevelProgress", Short, Byte, Byte);
    private static readonly TableShape Progression = new("Progression", new FieldShape(Tables, LevelProgress));
    private static readonly TableShape InventoryItem = new("InventoryItem", Int, Int);
    private static readonly TableShape Inventory = new("Inventory", new FieldShape(Tables, InventoryItem));
    private static readonly TableShape DeviceData = new("DeviceData", FieldKind.String);
    private static readonly TableShape Profile = ProfileShape();

    private static TableShape ProfileShape()
    {
        const FieldKind B = Byte, H = Short, I = Int, L = Long, S = FieldKind.String;
        FieldShape[] fields =
        [
            L, S, H, H, I, L, L, I, I, new(Table, Progression), new(Buffer, Inventory), L, H, L, H, H, L, H, B, B, // 0-19
            L, B, L, L, H, H, L, H, L, B, new(Table, DeviceData), L, L, H, H, L, B, B, L, B, // 20-39
            B, B, B, B, H, B, H, S, H, S, S, B, S, H, B, H, H, I, L, L, // 40-59
            S, S, B, Strings, B, Bytes, // 60-65
        ];
        return new TableShape("PlayerProfile", fields);
    }

    /// <summary>True when every table, vector and text of the profile lies inside the bytes.</summary>
    public static bool IsSound(ReadOnlySpan<byte> bytes) =>
        BufferCheck.IsSound(bytes, Profile, maxTables: int.MaxValue, tightTables: true);
}
