namespace Trivo.Server.Users;

using System.Security.Cryptography;
using Google.FlatBuffers;
using Trivo.Protocol;

/// <summary>
/// The secret that proves a device id: 32 random bytes issued once, of which the server keeps only
/// the SHA-256. Neither the secret nor its hash is ever logged.
/// </summary>
public static class DeviceSecrets
{
    public const int Length = 32;

    public static (byte[] Secret, byte[] Hash) Issue()
    {
        var secret = RandomNumberGenerator.GetBytes(Length);
        return (secret, SHA256.HashData(secret));
    }

    /// <summary>
    /// The device secret in an identification's proof; null when there is no proof, or none that
    /// reads safely.
    /// </summary>
    public static byte[]? Presented(GameData.UserGet request)
    {
        if (request.AuthDataLength == 0) return null;
        var proof = request.GetAuthDataArray();
        if (!BufferCheck.IsSound(proof, Shapes.AuthProof)) return null;
        var table = GameData.AuthProof.GetRootAsAuthProof(new ByteBuffer(proof));
        return table.DeviceSecretLength == 0 ? null : table.GetDeviceSecretArray();
    }

    /// <summary>Whether the presented secret is the one issued, in time that does not depend on where they differ.</summary>
    public static bool Proves(byte[]? presented, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(presented ?? []), storedHash);
}
