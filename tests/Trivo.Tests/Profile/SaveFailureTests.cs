namespace Trivo.Tests.Profile;

using Trivo.Engine.Core;
using Trivo.Game.App.Composition;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Support;
using Trivo.Tests.Window;

[Collection("Engine")]
public class SaveFailureTests
{
    /// <summary>
    /// A save that cannot be written (here a folder sits where the temporary file goes): the player
    /// is told once on the toast, and the progress is written as soon as the disk takes it again.
    /// </summary>
    [Fact]
    public void A_failed_save_is_told_once_and_written_when_the_disk_takes_it_again()
    {
        using var host = new TestEngine();
        string profile = App.Paths.Data(PlayerProfile.FileName);
        Directory.CreateDirectory(profile + ".tmp");
        File.WriteAllText(Path.Combine(profile + ".tmp", "blocker"), "");
        GameScenes.Register();
        GameScenes.Start();
        host.StepSeconds(1f);

        Assert.False(File.Exists(profile));
        Assert.True(SaveFailures.ProgressUnsaved);
        Assert.True(ToastUI.Instance!.IsShowing);
        Assert.StartsWith("Progress can't be saved: ", ToastUI.Instance.Message);
        Assert.Equal(ToastType.Error, ToastUI.Instance.Type);

        host.StepSeconds(ToastUI.StaySeconds + 2f);
        Assert.False(ToastUI.Instance.IsShowing);
        var player = GameState.Instance.ActivePlayerProfile;
        player.Coins += 40;
        player.Save(false); // fails again: not told again
        host.Step();
        Assert.False(ToastUI.Instance.IsShowing);

        Directory.Delete(profile + ".tmp", recursive: true);
        host.StepSeconds(SaveFailures.RetrySeconds + 0.5f);
        Assert.False(SaveFailures.ProgressUnsaved);
        var saved = new PlayerProfile(GameState.Instance.ItemsDatabase);
        Assert.True(saved.LoadFromFile(profile));
        Assert.Equal((player.PlayerName, player.Coins), (saved.PlayerName, saved.Coins));
    }

    /// <summary>A headless run whose progress could not be saved says so and does not end as a success.</summary>
    [Theory]
    [InlineData("a file as the data folder")]
    [InlineData("a folder in the profile's place")]
    public async Task A_run_that_could_not_save_its_progress_exits_non_zero(string fault)
    {
        string root = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string data = Path.Combine(root, "data");
        if (fault.StartsWith("a file", StringComparison.Ordinal)) File.WriteAllText(data, "");
        else Directory.CreateDirectory(Path.Combine(data, PlayerProfile.FileName));

        using var game = new GameProcess("--headless", "--data-dir", data, "--frames", "120");
        int code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.NotEqual(0, code);
        Assert.Contains("Progress can't be saved: ", await game.StdErr);
    }
}
