namespace Trivo.Game.Profile;

using Trivo.Protocol;

/// <summary>
/// Bounds checks of a stored "PlayerProfile" buffer before it is read, walking every table the reader
/// touches: the profile, its progression and level entries, the nested inventory buffer and its
/// items, the device data, the finished purchase tokens. A long-time player's profile is past 32 KB
/// and may hold thousands of level entries, so the walk has no table budget: each vector of tables
/// hangs off a table that is visited once, so the work stays in proportion to the file's size.
/// </summary>
public static class ProfileBufferCheck
{
    /// <summary>True when every table, vector and text of the profile lies inside the bytes.</summary>
    public static bool IsSound(ReadOnlySpan<byte> bytes) =>
        BufferCheck.IsSound(bytes, DataShapes.PlayerProfile, maxTables: int.MaxValue, tightTables: true);
}
