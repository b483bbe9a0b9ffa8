/*
 * Runs two server hosts on one PostgreSQL database and moves a single device from the first to the
 * second and back. The test gives them nothing in common but that database, so the shared user,
 * the profile versions and the logout notice must all cross between instances.
 */
namespace Trivo.Server.Tests;

using Trivo.Protocol;
using Trivo.Server.Tests.Support;
using static Trivo.Protocol.Networking;

/// <summary>Two server instances on one PostgreSQL behave as one service.</summary>
public sealed class InstancesTests
{
    [SkippableFact]
    public async Task Two_instances_share_users_profiles_and_the_multiple_device_logout()
    {
        await using var db = await TestDatabase.CreateAsync(true);
        await using var a = await db.StartAsync();
        await using var b = await db.StartAsync();

        await using var older = await TestClient.IdentifiedAsync(a.Port, "device-roams");
        var profile = TestClient.Profile(0, 21);
        Assert.Equal(1UL, (await older.UploadAsync(profile)).SyncVersion);

        await using var newer = await TestClient.IdentifiedAsync(b.Port, "device-roams");
        Assert.Equal(older.UserId, newer.UserId);
        await older.NextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout);
        Assert.Equal(profile, await newer.DownloadAsync());
        // The older connection has lost its user and is refused. The newer one then uploads on the
        // same base version 1 and gets 2, which shows that the refused upload used up no version.
        Assert.Equal((byte)ErrorCode.UserNotFound, (await older.UploadAsync(TestClient.Profile(1, 22))).ErrorCode);
        Assert.Equal(2UL, (await newer.UploadAsync(TestClient.Profile(1, 22))).SyncVersion);

        // And back: identifying again on the first instance logs out the second.
        await older.UserGetAsync("device-roams");
        await newer.NextAsync(Services.Router, (int)RouterEndpoints.UserMultipleDeviceLogout);
    }
}
