/*
 * Runs the real game scenes and a real server in one process, with the operator's command as a
 * separate process working on the server's data folder. World starts the server, points the game's
 * network and file addresses at it, and starts the splash; tests then step frames until a
 * condition holds. A cohort change travels from the command through the database and the server to
 * the game, which downloads the files and applies them at the next main menu. The network layer
 * and the game's managers are static, so a test must dispose its World before another begins.
 */
namespace Trivo.Tests.RemoteConfig;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Monetisation.AppUpdate;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Server;
using Trivo.Tests.Support;

/// <summary>
/// The whole game from its splash against a real server on loopback that serves the shipped
/// configuration variants: the operator's cohort change reaching a running game, and a server that
/// no longer plays with this build.
/// </summary>
[Trait("Speed", "Slow")]
public class CohortEndToEndTests
{
    private sealed class World : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "trivo-cohort-e2e-" + Guid.NewGuid().ToString("N"));
        private readonly TestEngine _engine;
        private readonly TrivoServerHost _server;

        public World(Action<TrivoServerOptions>? tweak = null)
        {
            // Port 0 avoids clashes with other servers. The half-second heartbeat and cohort poll
            // let a change written by the operator's command reach the game well within the time
            // limits.
            var options = new TrivoServerOptions
            {
                Port = 0, DataDir = ServerData, HeartbeatSeconds = 0.5, CohortPollSeconds = 0.5,
                RemoteFilesDir = Path.Combine(AppPaths.FindAssetsDirectory(), "dist"),
            };
            // Runs after the defaults are set and before the server starts, so a test can read
            // DataDir or RemoteFilesDir and replace them.
            tweak?.Invoke(options);
            // Waits until the server is up, because the port it was given is needed for the game's
            // addresses below.
            _server = TrivoServerHost.StartAsync(options, logging: _ => { }).GetAwaiter().GetResult();
            _engine = new TestEngine();
            // Clears what an earlier test left in the static network state. The port and file host
            // must be set before GameScenes.Start, since the game connects by itself from then on.
            Netcode.Reset();
            Netcode.Offline = false;
            Netcode.Port = _server.Port;
            RemoteFileHost.ServerHost = new Uri($"http://127.0.0.1:{_server.Port}/");
            GameScenes.Register();
            GameScenes.Start();
        }

        public string ServerData => Path.Combine(_root, "server");

        /// <summary>Frames of 1/60 s until the condition holds or the real-time limit passes.</summary>
        public void Until(string what, Func<bool> condition, double seconds = 30)
        {
            var sw = Stopwatch.StartNew();
            // Game time and real time differ here: a pass advances the game by 1/60 s however long
            // it really takes, while the limit is measured on the clock. The short sleep leaves
            // time for the server and the downloads.
            while (!condition() && sw.Elapsed.TotalSeconds < seconds)
            {
                App.Frame(1f / 60f);
                Thread.Sleep(1);
            }
            Assert.True(condition(), what + " did not happen within " + seconds + " s");
        }

        public void Frames(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                App.Frame(1f / 60f);
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// The game goes before the server, so it does not try to reconnect to a host that is gone.
        /// The folder is deleted last, when the server has let go of its database, and a file still
        /// in use does not fail the test.
        /// </summary>
        public void Dispose()
        {
            Netcode.Reload();
            _engine.Dispose();
            Netcode.Reset();
            _server.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }

    /// <summary>The server's own operator command, run as the operator runs it, on the running server's database.</summary>
    private static void ForceCohortChange(string dataDir, string user, string name, string features)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Trivo.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "force-cohort-change", "--user", user, "--cohort-name", name, "--features", features, "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the command did not finish");
        // The command's own output is the failure message, so a refused argument can be read in
        // the test result.
        Assert.True(process.ExitCode == 0, output);
    }

    /// <summary>
    /// The first goal's path tells which level list is in use: level 3 asks for chocolate in the
    /// built-in list and for a star in variant 1.
    /// </summary>
    private static string GoalOfLevel(int level) => LevelManager.GetDescriptorForPlayerLevel(level)!.Objectives[0].meshDescriptor.PrefabPath;

    [Fact]
    public void TheOperatorsCohortChangeReachesARunningGameAndTheNextMainMenuPlaysTheNewFiles()
    {
        using var w = new World();
        w.Until("connected and identified", () => Netcode.IsConnected() && Netcode.UserID.Length > 0 && GameState.Instance.IsPlayerConfigured);
        var profile = GameState.Instance.ActivePlayerProfile;
        // Makes level 3 the current one, so that GetCurrentLevelDescriptor at the end can be
        // checked against the same goal.
        profile.CurrentLevel = 3;
        Assert.EndsWith("chocolate", GoalOfLevel(3));

        // The features are the five ids in kind order: levels, interstitial, rewarded, endless
        // sale, skill.
        ForceCohortChange(w.ServerData, Netcode.UserID, "gentle_start", "1,1,1,1,1");
        // The test calls nothing in the game here; the server has to notice the change and send it
        // to the connected player.
        w.Until("the five files downloaded", () => CohortManager.Instance!.ConfigIds.All(id => id == 1));
        Assert.Equal("gentle_start", CohortManager.Instance!.CohortName);
        // Nothing changes in the middle of play.
        Assert.Equal(0, LevelManager.CurrentLevelListVersionCode);
        Assert.EndsWith("chocolate", GoalOfLevel(3));

        Utils.Common.LoadScene(SceneNames.MainMenu);
        w.Until("the main menu", () => MainMenuScene.Instance != null);
        // Leaves a few frames after the scene appears for the reload to reach the managers checked
        // below.
        w.Frames(5);
        Assert.Equal(1, LevelManager.CurrentLevelListVersionCode);
        Assert.EndsWith("star", GoalOfLevel(3));
        Assert.EndsWith("star", LevelManager.GetCurrentLevelDescriptor()!.Objectives[0].meshDescriptor.PrefabPath);
        // The checks from here on read values through the managers that use them, one or more for
        // each remaining kind, so a file that was downloaded but not reloaded would show.
        Assert.Equal(4, AdManager.Instance!.InterstitialAdsConfig.LevelUnlockNumber);
        Assert.Equal(8, AdManager.Instance.RewardedAdsConfig.ResumeRewardedAdLimit);
        Assert.Equal(8, SkillConfigData.Current!.SkillCategoryConfig!.Value.LevelsToMonitorForSkillAssignment);
        var themes = GameState.Instance.EndlessSale;
        Assert.Contains(themes.Themes, t => t.Id == "royal_treasure_b" && t.IsThemeEnabled);
        Assert.Contains(themes.Themes, t => t.Id == "royal_treasure_a" && !t.IsThemeEnabled);

        // The change is the player's from now on.
        Assert.Equal("gentle_start", AnalyticsContextCohort());
    }

    [Fact]
    public void ACohortChangeWhoseFilesCannotBeHadIsTriedAgainAtTheNextIdentification()
    {
        using var w = new World(o =>
        {
            // A host that lacks the interstitial table the cohort names.
            string served = Path.Combine(o.DataDir, "dist");
            Directory.CreateDirectory(Path.Combine(served, "ads"));
            File.Copy(Path.Combine(o.RemoteFilesDir, "ads", "rewarded.1.bin"), Path.Combine(served, "ads", "rewarded.1.bin"));
            o.RemoteFilesDir = served;
        });
        w.Until("connected and identified", () => Netcode.IsConnected() && Netcode.UserID.Length > 0 && GameState.Instance.IsPlayerConfigured);

        ForceCohortChange(w.ServerData, Netcode.UserID, "late_files", "0,2,1,0,0");
        w.Until("the change refused", () => CohortManager.Instance!.FinishedRuns == 1);
        Assert.Equal("late_files", CohortManager.Instance!.CohortName);
        Assert.Equal([0, 0, 0, 0, 0], CohortManager.Instance.ConfigIds);

        // The server serves from this folder, so adding the missing file mends the host while it
        // runs.
        File.Copy(Path.Combine(AppPaths.FindAssetsDirectory(), "dist", "ads", "interstitial.2.bin"), Path.Combine(w.ServerData, "dist", "ads", "interstitial.2.bin"));
        // Dropping the connection and connecting again brings a new identification, whose answer
        // carries the ids again. They still differ from the stored zeros, so both files are
        // fetched.
        Netcode.Reload();
        Netcode.Connect();
        w.Until("the files taken at the next identification", () => CohortManager.Instance.GetConfigId(RemoteConfigName.InterstitialAdsConfig) == 2);
        Assert.Equal([0, 2, 1, 0, 0], CohortManager.Instance.ConfigIds);
    }

    private static string AnalyticsContextCohort() => Trivo.Game.Analytics.AnalyticsContext.CohortName();

    [Fact]
    public void AServerThatNoLongerPlaysWithThisBuildBlocksPlayAndTheGameStopsKnocking()
    {
        // The lowest version the server accepts is set above this build's, so the server turns the
        // game away when it connects.
        using var w = new World(o => o.MinimumBuildVersion = "9.0.0");
        w.Until("the update screen", () => PopupManager.Instance?.IsOpen(PopupType.ForceUpdate) == true);
        var screen = PopupManager.Instance!.GetOpen<ForceUpdatePopup>(PopupType.ForceUpdate)!;
        Assert.Equal("Version 9.0.0 or newer", screen.VersionText);
        Assert.True(Netcode.Manager!.IsKicked);

        // Counting starts after the kick, so the attempt that led to it is left out. The 1200
        // frames are 20 s of game time, in which a reconnect timer would have had the chance to
        // fire.
        int attempts = 0;
        Netcode.Manager.ConnectionAttempted += () => attempts++;
        w.Frames(60 * 20);
        Assert.Equal(0, attempts);
        Assert.False(Netcode.IsConnected());

        // Nothing takes it away: not the manager, not a scene change.
        PopupManager.Instance.Close(PopupType.ForceUpdate);
        Utils.Common.LoadScene(SceneNames.MainMenu);
        w.Frames(30);
        Assert.True(PopupManager.Instance.IsOpen(PopupType.ForceUpdate));
        Assert.True(AppUpdateChecker.Instance!.IsForced);
    }
}
