namespace Trivo.Tests.Profile;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>A fresh engine on a fake clock, the shipped catalogue and a clean game state root.</summary>
public sealed class ProfileWorld : IDisposable
{
    // A Wednesday, 10:00 UTC.
    public static readonly DateTime Start = new(2025, 3, 12, 10, 0, 0, DateTimeKind.Utc);

    public ProfileWorld(TimeSpan? localOffset = null, int seed = 1)
    {
        Clock = new FakeClock(Start, localOffset);
        Engine = new TestEngine(seed, Clock);
        EventManager.Init();
        Catalogue = new ItemsDB();
    }

    public FakeClock Clock { get; }
    public TestEngine Engine { get; }
    public ItemsDB Catalogue { get; }

    public ulong Now => UnixTime.Now();
    public string ProfilePath => App.Paths.Data(PlayerProfile.FileName);

    public PlayerProfile NewProfile()
    {
        var p = new PlayerProfile(Catalogue);
        p.InitWithDefaults();
        return p;
    }

    /// <summary>A profile loaded from the bytes the given one writes (as after a restart).</summary>
    public PlayerProfile Reload(PlayerProfile p)
    {
        var b = p.Serialize();
        var bytes = FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        FlatBuffersBuilderPool.Offer(b);
        var loaded = new PlayerProfile(Catalogue);
        Assert.True(loaded.LoadFromData(bytes));
        return loaded;
    }

    public byte[] Bytes(PlayerProfile p)
    {
        var b = p.Serialize();
        var bytes = FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        FlatBuffersBuilderPool.Offer(b);
        return bytes;
    }

    public void Advance(TimeSpan by) => Clock.Advance(by);

    /// <summary>
    /// Puts the profile at <paramref name="level"/> with a one-star win recorded for every level
    /// before it, as play leaves it (a stored profile whose level and won levels disagree is refused).
    /// </summary>
    public static void ReachLevel(PlayerProfile p, ushort level)
    {
        for (ushort l = p.CurrentLevel; l < level; l++) p.SetLevelProgress(l, 1);
        p.CurrentLevel = level;
    }

    public void Dispose()
    {
        GameState.Destroy();
        Engine.Dispose();
    }
}
