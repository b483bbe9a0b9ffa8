namespace Trivo.Bench;

using BenchmarkDotNet.Attributes;
using Trivo.Engine.Core;
using Trivo.Game.Profile;

/// <summary>A mid-game profile (120 won levels, a full inventory): saving it (serialize and atomic write) and loading it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProfileBenchmarks
{
    private string _dir = "";
    private string _path = "";
    private ItemsDB _catalogue = null!;
    private PlayerProfile _profile = null!;
    private PlayerProfile _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "trivo-bench-" + Guid.NewGuid().ToString("N"));
        App.Init(new EngineOptions { DataDirectory = _dir, Seed = 1 });
        _catalogue = new ItemsDB();
        _profile = new PlayerProfile(_catalogue);
        _profile.InitWithDefaults();
        for (int i = 0; i < 120; i++) _profile.AdvanceLevel((byte)(i % 3 + 1));
        _profile.GamerTag = "player-4711";
        _path = App.Paths.Data(PlayerProfile.FileName);
        _profile.SaveToFile(_path);
        _loaded = new PlayerProfile(_catalogue);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        App.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool Save() => _profile.SaveToFile(_path);

    /// <summary>Reading, checking and applying the file; the load ends with its own save, as in the game.</summary>
    [Benchmark]
    public bool Load() => _loaded.LoadFromFile(_path);

    [Benchmark]
    public int Serialize()
    {
        var b = _profile.Serialize();
        int size = b.Offset;
        FlatBuffersBuilderPool.Offer(b);
        return size;
    }
}
