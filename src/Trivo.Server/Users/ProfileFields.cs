namespace Trivo.Server.Users;

using Google.FlatBuffers;
using Trivo.Protocol;

/// <summary>
/// The two fields of an uploaded profile the server looks at; the rest is the game's business and
/// is stored as the bytes it sent.
/// </summary>
public static class ProfileFields
{
    public const int CurrentLevelSlot = 2;
    public const int SyncVersionSlot = 58;

    /// <summary>False when the bytes are not a profile table whose two fields can be read safely.</summary>
    public static bool TryRead(byte[] profile, out ulong syncVersion, out ushort currentLevel)
    {
        syncVersion = 0;
        currentLevel = 0;
        if (!BufferCheck.RootScalarReadable(profile, SyncVersionSlot, 8) || !BufferCheck.RootScalarReadable(profile, CurrentLevelSlot, 2))
        {
            return false;
        }
        var bb = new ByteBuffer(profile);
        var t = new Table(bb.GetInt(0), bb);
        int o = t.__offset(4 + 2 * SyncVersionSlot);
        if (o != 0) syncVersion = bb.GetUlong(t.bb_pos + o);
        o = t.__offset(4 + 2 * CurrentLevelSlot);
        if (o != 0) currentLevel = bb.GetUshort(t.bb_pos + o);
        return true;
    }
}
