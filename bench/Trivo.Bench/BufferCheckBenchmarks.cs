/*
 * Times the soundness checks on FlatBuffers byte arrays of differing size and shape. The global
 * setup starts the engine on a temporary data folder, then builds or reads each array once, so no
 * benchmark pays for serializing or disk access. The benchmarks share those arrays through fields
 * and return the result, which keeps the measured call from being optimized away. The cleanup
 * stops the engine before deleting its folder.
 */
namespace Trivo.Bench;

using BenchmarkDotNet.Attributes;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The bounds check before a read: a mid-game profile (120 won levels, a full inventory), a
/// long-time player's profile (2,000 levels, past 32 KB), an envelope with its user-get answer, and
/// the shipped items catalogue, names list and level list.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BufferCheckBenchmarks
{
    private string _dir = "";
    private byte[] _profile = [];
    private byte[] _longProfile = [];
    private byte[] _packet = [];
    private byte[] _answer = [];
    private byte[] _items = [];
    private byte[] _names = [];
    private byte[] _levels = [];

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run its own data folder, so the recursive delete in the cleanup
        // touches nothing but this run's files.
        _dir = Path.Combine(Path.GetTempPath(), "trivo-bench-" + Guid.NewGuid().ToString("N"));
        App.Init(new EngineOptions { DataDirectory = _dir, Seed = 1 });
        var catalogue = new ItemsDB();
        _profile = Profile(catalogue, 120);
        _longProfile = Profile(catalogue, 2000);
        _answer = Answer();
        // The envelope is built around the answer, so the answer has to exist first.
        _packet = PacketCodec.Create(Networking.Services.User, 1, _answer, "6f1e2d3c-user");
        _items = File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDirectory(), ItemsDB.FileName));
        _names = File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDirectory(), "RandomNames.bin"));
        _levels = File.ReadAllBytes(Path.Combine(AppPaths.FindAssetsDirectory(), "bundle_levels"));
    }

    private static byte[] Profile(ItemsDB catalogue, int levels)
    {
        var p = new PlayerProfile(catalogue);
        p.InitWithDefaults();
        // The argument cycles through 1, 2, 3, so 120 levels use each value 40 times.
        for (int i = 0; i < levels; i++) p.AdvanceLevel((byte)(i % 3 + 1));
        p.GamerTag = "player-4711";
        var b = p.Serialize();
        // The bytes are copied out before the builder goes back to the pool, where its next user
        // may overwrite the buffer.
        var bytes = b.SizedByteArray();
        FlatBuffersBuilderPool.Offer(b);
        return bytes;
    }

    private static byte[] Answer()
    {
        var b = new FlatBufferBuilder(256);
        // FlatBuffers can't nest objects, so strings and vectors are written before the table is
        // started and only their offsets are added to it.
        var id = b.CreateString("6f1e2d3c-user");
        var name = b.CreateString("Player 4711");
        var tag = b.CreateString("player-4711");
        var features = GameData.UserGetResponse.CreateFeatureConfigIdsVector(b, [3, 5, 8, 13]);
        var secret = GameData.UserGetResponse.CreateDeviceSecretVector(b, new byte[32]);
        GameData.UserGetResponse.StartUserGetResponse(b);
        GameData.UserGetResponse.AddID(b, id);
        GameData.UserGetResponse.AddName(b, name);
        GameData.UserGetResponse.AddGamerTag(b, tag);
        GameData.UserGetResponse.AddServerTime(b, 1_800_000_000_000);
        GameData.UserGetResponse.AddFeatureConfigIds(b, features);
        GameData.UserGetResponse.AddDeviceSecret(b, secret);
        b.Finish(GameData.UserGetResponse.EndUserGetResponse(b).Value);
        return b.SizedByteArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        App.Shutdown();
        // A folder that is still in use is left behind rather than failing the run; exceptions
        // other than IOException still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool Profile() => ProfileBufferCheck.IsSound(_profile);

    [Benchmark]
    public bool LongProfile() => ProfileBufferCheck.IsSound(_longProfile);

    /// <summary>An envelope, then the body it carries, as the game takes in an answer.</summary>
    [Benchmark]
    public bool Packet() => BufferCheck.IsSound(_packet, Shapes.Packet) && BufferCheck.IsSound(_answer, Shapes.UserGetResponse);

    [Benchmark]
    public bool ItemsCatalogue() => BufferCheck.IsSound(_items, DataShapes.ItemsDB, maxTables: BufferCheck.FileMaxTables);

    [Benchmark]
    public bool Names() => BufferCheck.IsSound(_names, DataShapes.RandomNames, maxTables: BufferCheck.FileMaxTables);

    /// <summary>The shipped level list: the check, then decoding it and its level rules.</summary>
    [Benchmark]
    public bool LevelList() => Trivo.Game.Level.Content.LevelListReader.Read(_levels, out _) != null;

    /// <summary>
    /// The limits grow with the file: 40,000 bytes allow 10,001 tables and 705,536 bytes. The long
    /// factor keeps the product from overflowing an int.
    /// </summary>
    [Benchmark]
    public bool LevelListCheck() => BufferCheck.IsSound(_levels, DataShapes.LevelListData, maxTables: _levels.Length / 4 + 1, maxBytes: 16L * _levels.Length + 65536);
}
