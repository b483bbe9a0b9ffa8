namespace Trivo.Server.RankedEvents;

using Google.FlatBuffers;
using Trivo.Protocol;

/// <summary>
/// The name a player's leaderboard row shows: the one in their stored profile when it keeps the
/// game's name rules, else one made for them from the names catalogue (the same one every time).
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3;
    public const int MaxLength = 12;

    // The profile's first two slots: the version code, then the player's name.
    private const int NameSlot = 1;
    private static readonly TableShape ProfileHead = new("PlayerProfile", new FieldShape(FieldKind.Long), new FieldShape(FieldKind.String));

    /// <summary>Three to twelve ASCII letters and digits, as the name editor allows.</summary>
    public static bool IsValid(string? name) =>
        name != null && name.Length is >= MinLength and <= MaxLength && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>The name field of a stored profile, or null when the bytes hold none that can be read safely.</summary>
    public static string? FromProfile(byte[]? profile)
    {
        if (profile == null || !BufferCheck.IsSound(profile, ProfileHead)) return null;
        var bb = new ByteBuffer(profile);
        var t = new Table(bb.GetInt(0), bb);
        int o = t.__offset(4 + 2 * NameSlot);
        return o == 0 ? null : t.__string(t.bb_pos + o);
    }

    public static string For(string userId, byte[]? profile) =>
        FromProfile(profile) is { } n && IsValid(n) ? n : SimulatedCompetitors.Name(StableHash(userId));

    private static long StableHash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in s) h = (h ^ ch) * 1099511628211UL;
        return (long)h;
    }
}
