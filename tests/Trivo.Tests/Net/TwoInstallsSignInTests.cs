namespace Trivo.Tests.Net;

using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

/// <summary>
/// Two installs of the program, each in its own process and data folder with the bot playing,
/// against one server process on loopback: the first plays and signs up from the settings, the
/// second signs into the same account through the same dialog and carries on where the first
/// stopped. The account's name and password reach the bot in a file, never on the command line.
/// </summary>
public sealed partial class TwoInstallsSignInTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);
    private const string Name = "heron";
    private const string Password = "a long enough password";

    [Fact]
    public async Task A_second_install_signs_into_the_first_ones_account_and_continues_from_level_6()
    {
        var root = Path.Combine(Path.GetTempPath(), "trivo-two-installs-" + Guid.NewGuid().ToString("N"));
        var serverData = Path.Combine(root, "server");
        Directory.CreateDirectory(serverData);
        var accountFile = Path.Combine(root, "account");
        File.WriteAllText(accountFile, Name + "\n" + Password + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(accountFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        ChildProgram? server = null, game = null;
        var output = new List<string>();
        try
        {
            server = await ChildProgram.StartServerAsync(serverData, port: 0);
            int port = server.Port;
            async Task<List<string>> PlayAsync(string install, int stopAtLevel, bool signIn, string? file = null)
            {
                string[] args = ["--headless", "--autoplay", "--seed", "1", "--stop-at-level", stopAtLevel.ToString(),
                    "--data-dir", Path.Combine(root, install), "--server", "127.0.0.1:" + port];
                game = ChildProgram.StartGameWith(signIn ? [.. args, "--sign-in", file ?? accountFile] : args);
                bool ended = await game.WaitForExitAsync(RunLimit);
                var lines = game.Lines;
                output.Add($"--- {install} to level {stopAtLevel}:");
                output.AddRange(lines);
                Assert.True(ended, "the game did not finish:\n" + string.Join('\n', output));
                Assert.True(game.ExitCode == 0, string.Join('\n', output));
                game.Dispose();
                game = null;
                return lines;
            }

            // Install A: the bot plays, signs up from the settings at its first visit of the menu, and plays on to level 5.
            var a = await PlayAsync("a", 5, signIn: true);
            Assert.Contains("signed in as " + Name, a);
            Assert.Equal([1, 2, 3, 4, 5], Wins(a));
            string userA = Scalar(serverData, "SELECT user_id FROM provider_links");
            Assert.Equal(6, LevelOf(serverData, userA));

            // Install B, fresh: whatever it plays before it signs in, after the sign-in it loads the
            // account (the login alert's "Load") and its next level is the account's level 6.
            var b = await PlayAsync("b", 6, signIn: true);
            int signedIn = b.IndexOf("signed in as " + Name);
            Assert.True(signedIn >= 0, string.Join('\n', output));
            Assert.Equal([6], Wins(b[signedIn..]));
            Assert.Equal(7, LevelOf(serverData, userA));
            Assert.Equal(userA, Scalar(serverData, "SELECT user_id FROM device_bindings"));

            // B started again, signed in to nothing by the bot: it is the account's device, at level 7.
            var again = await PlayAsync("b", 7, signIn: false);
            Assert.Equal([7], Wins(again));
            Assert.Equal(8, LevelOf(serverData, userA));

            // A wrong password: the name is taken, the sign-in refused, and the bot plays on without the account.
            var wrongFile = Path.Combine(root, "wrong");
            File.WriteAllText(wrongFile, Name + "\nnot the password\n");
            // (The bot tries at its first menu visit with the connection up: on a busy machine that may be
            // a level or two after the first visit, so this install plays a few levels more.)
            var wrong = await PlayAsync("c", 6, signIn: true, wrongFile);
            Assert.Contains("sign-in answered Refused; playing on without an account", wrong);
            Assert.Equal([1, 2, 3, 4, 5, 6], Wins(wrong));
            Assert.Equal(8, LevelOf(serverData, userA));

            // The password was typed, never logged by either side.
            Assert.DoesNotContain(output.Concat(server.Lines), l => l.Contains(Password, StringComparison.Ordinal));
        }
        finally
        {
            game?.Dispose();
            server?.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static List<int> Wins(IEnumerable<string> lines) =>
        lines.Select(l => WonLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();

    private static SqliteConnection Open(string serverData)
    {
        var db = new SqliteConnection("Data Source=" + Path.Combine(serverData, "trivo-server.db") + ";Pooling=False");
        db.Open();
        return db;
    }

    /// <summary>The one value a query answers; the query must find exactly one row.</summary>
    private static string Scalar(string serverData, string sql)
    {
        using var db = Open(serverData);
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), "no row for " + sql);
        string value = r.GetString(0);
        Assert.False(r.Read(), "more than one row for " + sql);
        return value;
    }

    private static int LevelOf(string serverData, string user)
    {
        using var db = Open(serverData);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT data FROM profiles WHERE user_id = @u";
        cmd.Parameters.AddWithValue("@u", user);
        var bytes = (byte[])cmd.ExecuteScalar()!;
        return global::GameData.PlayerProfile.GetRootAsPlayerProfile(new Google.FlatBuffers.ByteBuffer(bytes)).CurrentLevel;
    }

    [GeneratedRegex(@"^level (\d+): won")]
    private static partial Regex WonLine();
}
