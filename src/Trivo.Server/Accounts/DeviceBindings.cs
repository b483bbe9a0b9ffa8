namespace Trivo.Server.Accounts;

using Trivo.Server.Storage;
using Trivo.Server.Users;
using static Trivo.Server.Storage.Sql;

/// <summary>
/// Devices that loaded an account on the login alert: each such device belongs to the account's
/// user from then on and proves it with a secret of its own, issued when it was bound (only its
/// SHA-256 is kept, as for a device's first secret). A device holds at most one binding; loading
/// another account replaces it.
/// </summary>
public interface IDeviceBindings
{
    /// <summary>The user the device is bound to when the presented secret is that binding's; null otherwise.</summary>
    Task<string?> ProvenUserAsync(string deviceId, byte[]? presented, CancellationToken ct);

    /// <summary>Binds the device to the user with the hash of a newly issued secret, in place of any binding it had.</summary>
    Task BindAsync(string deviceId, string userId, byte[] secretHash, CancellationToken ct);

    /// <summary>The device leaves the user it was bound to (which keeps its profile and its other devices).</summary>
    Task UnbindAsync(string deviceId, CancellationToken ct);
}

public sealed class SqlDeviceBindings(Database db) : IDeviceBindings
{
    public static readonly Migration[] Migrations =
    [
        new(1,
            "CREATE TABLE device_bindings (device_id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id), " +
            "secret_hash {Blob} NOT NULL, bound_at BIGINT NOT NULL)",
            "CREATE INDEX device_bindings_user ON device_bindings (user_id)"),
    ];

    public async Task<string?> ProvenUserAsync(string deviceId, byte[]? presented, CancellationToken ct)
    {
        if (presented == null) return null;
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT user_id, secret_hash FROM device_bindings WHERE device_id = @d", ("d", deviceId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        string user = r.GetString(0);
        return DeviceSecrets.Proves(presented, (byte[])r.GetValue(1)) ? user : null;
    }

    public async Task BindAsync(string deviceId, string userId, byte[] secretHash, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null,
            "INSERT INTO device_bindings (device_id, user_id, secret_hash, bound_at) VALUES (@d, @u, @h, @t) " +
            "ON CONFLICT (device_id) DO UPDATE SET user_id = excluded.user_id, secret_hash = excluded.secret_hash, bound_at = excluded.bound_at",
            ct, ("d", deviceId), ("u", userId), ("h", secretHash), ("t", Now()));
    }

    public async Task UnbindAsync(string deviceId, CancellationToken ct)
    {
        using var _ = await db.WriteLockAsync(ct);
        await using var c = await db.OpenAsync(ct);
        await ExecAsync(c, null, "DELETE FROM device_bindings WHERE device_id = @d", ct, ("d", deviceId));
    }
}
