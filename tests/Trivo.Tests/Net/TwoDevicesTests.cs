namespace Trivo.Tests.Net;

using Trivo.Game.Net;
using Trivo.Game.Profile;

[Collection("Engine")]
public sealed class TwoDevicesTests
{
    private static void WinUpTo(PlayerProfile p, int level, int stars = 3)
    {
        while (p.CurrentLevel < level) p.AdvanceLevel((byte)stars);
    }

    private static int LevelIn(string path) =>
        global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(File.ReadAllBytes(path))).CurrentLevel;

    /// <summary>
    /// One player's two devices (the second a copy of the first, as a restored backup is) both play
    /// offline; the one behind comes online first and uploads, then the one further on: it keeps its
    /// progress, uploads it on the server's version and keeps the other copy aside; the first device
    /// takes the further copy at its next start. Nobody's levels are lost.
    /// </summary>
    [Fact]
    public void The_further_profile_ends_on_both_devices_and_the_other_is_kept_aside()
    {
        using var g = new GameOnServer();
        Assert.True(g.Until(g.Synced), g.Describe());
        g.RestartGame(() => CopyFolder(Path.Combine(g.Root, "game"), Path.Combine(g.Root, "second")));
        Assert.True(g.Until(g.Synced), g.Describe());

        g.StopServer();
        Assert.True(g.Until(() => !Netcode.IsConnected()));
        WinUpTo(g.Profile, 8);
        g.Profile.Save(true);

        g.Device = "second";
        g.RestartGame();
        WinUpTo(g.Profile, 5);
        g.Profile.Save(true);
        g.StartServer();
        Assert.True(g.Until(() => g.Synced() && g.ServerProfile().Profile.CurrentLevel == 5), g.Describe());

        g.Device = "game";
        g.RestartGame();
        Assert.True(g.Until(() => g.Synced() && g.ServerProfile().Profile.CurrentLevel == 8), g.Describe());
        Assert.Equal(8, g.Profile.CurrentLevel);
        string kept = Path.Combine(g.GameData, PlayerProfile.FileName + SaveFiles.KeptSuffix);
        Assert.Equal(5, LevelIn(kept));

        g.Device = "second";
        g.RestartGame();
        Assert.True(g.Until(() => g.Synced() && g.Profile.CurrentLevel == 8), g.Describe());
        Assert.Equal(g.Profile.SyncVersion, (ulong)g.ServerProfile().Version);
        Assert.Equal(8, LevelIn(Path.Combine(g.GameData, PlayerProfile.FileName)));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
