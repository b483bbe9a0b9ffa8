namespace Trivo.Tests.Net;

using Microsoft.Data.Sqlite;
using Trivo.Game.Net;
using Trivo.Game.Profile;

/// <summary>The program as a player starts it: headless, the bot playing, the built-in server on loopback.</summary>
[Collection("Engine")]
public sealed class AutoplayOnlineTests
{
    [Fact]
    public void Ten_levels_online_leave_the_server_holding_level_11_and_every_event_once_and_offline_runs_catch_up()
    {
        var data = Path.Combine(Path.GetTempPath(), "trivo-online-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Run(["--headless", "--autoplay", "--seed", "1", "--stop-at-level", "5", "--data-dir", data]));
            var (level, events, distinct) = ServerState(data);
            Assert.Equal(6, level);
            Assert.Equal(events, distinct);
            Assert.True(QueueFileEmpty(data));

            // Offline, the events wait in the file; the next online run uploads them, once.
            Assert.Equal(0, Run(["--headless", "--autoplay", "--seed", "1", "--stop-at-level", "7", "--data-dir", data, "--offline"]));
            Assert.False(QueueFileEmpty(data));
            Assert.Equal(6, ServerState(data).Level);
            Assert.Equal(0, Run(["--headless", "--autoplay", "--seed", "1", "--stop-at-level", "10", "--data-dir", data]));
            var after = ServerState(data);
            Assert.Equal(11, after.Level);
            Assert.Equal(after.Events, after.Distinct);
            Assert.True(after.Events > events);
            Assert.True(QueueFileEmpty(data));
        }
        finally
        {
            Netcode.Reset();
            GameState.Destroy();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>One run of the program; each run of a process starts with no game state, as a new process would.</summary>
    private static int Run(string[] args)
    {
        GameState.Destroy();
        RequestRetryHelper.Reset();
        return Trivo.Program.Main(args);
    }

    private static bool QueueFileEmpty(string data) =>
        ServerEventsCodec.Decode(File.ReadAllBytes(Path.Combine(data, ServerEvents.FileName)))!.Count == 0;

    /// <summary>The stored profile's level, the number of stored events and of distinct ones (by everything but their numbers).</summary>
    private static (int Level, long Events, long Distinct) ServerState(string data)
    {
        using var db = new SqliteConnection("Data Source=" + Path.Combine(data, "server", "trivo-server.db") + ";Mode=ReadOnly;Pooling=False");
        db.Open();
        using var p = db.CreateCommand();
        p.CommandText = "SELECT data FROM profiles";
        var bytes = (byte[])p.ExecuteScalar()!;
        int level = global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(bytes)).CurrentLevel;
        using var e = db.CreateCommand();
        e.CommandText = "SELECT COUNT(*), (SELECT COUNT(*) FROM (SELECT DISTINCT event_table, kingdom, phylum, class, ord, family, genus, species, subspecies, client_timestamp FROM server_events)) FROM server_events";
        using var r = e.ExecuteReader();
        r.Read();
        return (level, r.GetInt64(0), r.GetInt64(1));
    }
}
