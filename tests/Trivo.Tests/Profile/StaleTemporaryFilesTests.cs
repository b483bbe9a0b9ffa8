namespace Trivo.Tests.Profile;

using Trivo.Engine.Core;
using Trivo.Game.Profile;

/// <summary>What writes cut short by a kill leave behind is cleaned at start.</summary>
public class StaleTemporaryFilesTests
{
    [Fact]
    public void Temporaries_of_earlier_runs_go_at_start_and_the_files_beside_them_stay()
    {
        using var w = new ProfileWorld();
        string stale = App.Paths.Data("pending_purchase.json.tmp");
        string staleProfile = App.Paths.Data(PlayerProfile.FileName + ".tmp");
        string fresh = App.Paths.Data("startup-flush.tmp");
        string kept = App.Paths.Data("notes.txt");
        Directory.CreateDirectory(App.Paths.DataDirectory);
        foreach (var path in new[] { stale, staleProfile, fresh, kept }) File.WriteAllText(path, "half");
        var yesterday = DateTime.UtcNow.AddDays(-1);
        foreach (var path in new[] { stale, staleProfile, kept }) File.SetLastWriteTimeUtc(path, yesterday);

        GameState.Instance.Init();

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleProfile));
        // This run's own temporary file (another thread may be writing it) and other files stay.
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(kept));
        Assert.True(File.Exists(w.ProfilePath));
    }
}
