namespace Trivo.Tests.RemoteConfig;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Profile;
using Trivo.Server;

/// <summary>
/// A game's cohort manager against a real server on loopback, whose file host serves a copy of the
/// built variants (assets/dist) that a test may spoil or add to. Scenes 1 (the main menu) and 2 (the
/// game) are empty stand-ins, so a test can walk between them.
/// </summary>
internal sealed class RemoteConfigFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trivo-remote-" + Guid.NewGuid().ToString("N"));
    private readonly EngineInstance _engine = new();
    private TrivoServerHost? _server;
    private readonly List<int> _reloads = new();

    public RemoteConfigFixture(IClock? clock = null, Action<TrivoServerOptions>? server = null)
    {
        Directory.CreateDirectory(_root);
        CopyFolder(Path.Combine(AppPaths.FindAssetsDirectory(), "dist"), ServedFolder);
        var options = new TrivoServerOptions { Port = 0, DataDir = Path.Combine(_root, "server"), RemoteFilesDir = ServedFolder };
        server?.Invoke(options);
        _server = TrivoServerHost.StartAsync(options, logging: _ => { }).GetAwaiter().GetResult();
        StartGame(clock);
    }

    public string ServedFolder => Path.Combine(_root, "dist");
    public string GameData => Path.Combine(_root, "game");
    public int Port => _server!.Port;
    public Uri Host => new($"http://127.0.0.1:{Port}/");
    public CohortManager Cohorts => CohortManager.Instance!;
    public int Reloads => _reloads.Count;

    /// <summary>A new run of the game on the same data folder (the old engine's state gone).</summary>
    public void StartGame(IClock? clock = null)
    {
        App.Use(_engine);
        if (App.IsInitialized) App.Shutdown();
        App.Use(new EngineInstance());
        App.Init(new EngineOptions { Seed = 1, DataDirectory = GameData, AssetsDirectory = AppPaths.FindAssetsDirectory(), Clock = clock });
        App.Scenes.Register(1, "MainMenu", _ => { });
        App.Scenes.Register(2, "Game", _ => { });
        EventManager.Init();
        UpdateManager.Make();
        RemoteConfigRules.LevelListCheck = bytes => LevelListReader.Read(bytes, out string? error) is null ? error : null;
        CohortManager.Make().Init();
        Cohorts.FileSource = new HttpRemoteFileSource(Host);
        EventManager.Instance.Listen(Events.NetworkEvents.RemoteConfigUpdated, _ => _reloads.Add(_reloads.Count));
    }

    /// <summary>The ids in kind order: levels, interstitial, rewarded, endless sale, skill.</summary>
    public static ushort[] Ids(int levels, int interstitial, int rewarded, int endless, int skill) =>
        [(ushort)levels, (ushort)interstitial, (ushort)rewarded, (ushort)endless, (ushort)skill];

    /// <summary>Frames until the cohort manager's run count reaches <paramref name="runs"/>.</summary>
    public void UntilRuns(int runs, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (Cohorts.FinishedRuns < runs && sw.Elapsed.TotalSeconds < seconds)
        {
            App.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(Cohorts.FinishedRuns >= runs, $"the download run did not end within {seconds} s");
    }

    public void Scene(int index)
    {
        App.Scenes.LoadScene(index);
        App.Frame(1f / 60f);
        App.Frame(1f / 60f);
    }

    public byte[] Served(string remotePath) => File.ReadAllBytes(Path.Combine(ServedFolder, remotePath));

    public void Serve(string remotePath, byte[] bytes)
    {
        string path = Path.Combine(ServedFolder, remotePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public string DataFile(RemoteConfigName name) => Path.Combine(GameData, RemoteConfigFiles.LocalName(name));

    public byte[]? DataBytes(RemoteConfigName name) => File.Exists(DataFile(name)) ? File.ReadAllBytes(DataFile(name)) : null;

    /// <summary>Files the cohort manager left half done (staged downloads, an undecided commit).</summary>
    public string[] Leftovers() => Directory.GetFiles(GameData).Where(f => f.EndsWith(CohortManager.StagedSuffix, StringComparison.Ordinal)).ToArray();

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        GameState.Destroy();
        App.Shutdown();
        _server?.StopAsync().GetAwaiter().GetResult();
        _server = null;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
