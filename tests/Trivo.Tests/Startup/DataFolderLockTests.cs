namespace Trivo.Tests.Startup;

using Trivo.Tests.Window;

/// <summary>Two games on one data folder: the second stops at start instead of writing over the first one's progress.</summary>
[Trait("Speed", "Slow")]
public class DataFolderLockTests
{
    [Fact]
    public async Task The_second_game_on_a_folder_says_so_and_exits_until_the_first_is_gone()
    {
        string data = Path.Combine(Path.GetTempPath(), "trivo-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameProcess("--headless", "--offline", "--data-dir", data, "--frames", "100000000"))
            {
                WaitUntilLocked(Path.Combine(data, DataFolderLock.FileName), first);

                // The same folder by another spelling is the same folder.
                using (var second = new GameProcess("--headless", "--offline", "--data-dir", data + "/./", "--frames", "60"))
                {
                    Assert.Equal(Program.AlreadyRunning, second.WaitForExit(TimeSpan.FromSeconds(60)));
                    Assert.Contains("the game is already running on the data folder", await second.StdErr);
                }
                Assert.False(first.HasExited);
            }
            // A killed game lets go of the folder: the next one plays.
            using var third = new GameProcess("--headless", "--offline", "--data-dir", data, "--frames", "30");
            Assert.Equal(0, third.WaitForExit(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void WaitUntilLocked(string lockFile, GameProcess game)
    {
        bool Locked()
        {
            if (!File.Exists(lockFile)) return false;
            try
            {
                using var probe = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                return false;
            }
            catch (IOException)
            {
                return true;
            }
        }
        Assert.True(SpinWait.SpinUntil(() => Locked() || game.HasExited, TimeSpan.FromSeconds(60)) && !game.HasExited, "the first game took no lock");
    }
}
