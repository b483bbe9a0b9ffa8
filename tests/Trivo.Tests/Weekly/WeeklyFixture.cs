namespace Trivo.Tests.Weekly;

using Google.FlatBuffers;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Support;

/// <summary>An engine on a fake clock inside an event week, a loaded profile past level 10, online, with the shipped milestones.</summary>
internal sealed class WeeklyFixture : IDisposable
{
    // Wednesday of week 100 (2025-01-22), 10:00 UTC.
    public static readonly DateTime StartTime = new(2025, 1, 22, 10, 0, 0, DateTimeKind.Utc);

    private readonly TestEngine _host;

    public WeeklyFixture(ushort level = 12)
    {
        Clock = new FakeClock(StartTime);
        _host = new TestEngine(1, Clock);
        EventManager.Init();
        ServerEvents.Make();
        GameState.Instance.Init();
        Trivo.Tests.Profile.ProfileWorld.ReachLevel(Profile, level);
        NoInternetPopup.IsConnected = () => Online;
        WeeklyProgression.Init();
        WeeklyAssetLoader.Reset();
        for (int i = 0; i < 600 && !ServerEvents.Instance!.IsLoaded; i++) _host.Step();
    }

    public FakeClock Clock { get; }
    public bool Online { get; set; } = true;
    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    /// <summary>A milestone table of the given counts, each paying that many coins times ten.</summary>
    public static byte[] Ladder(params ushort[] counts)
    {
        var fbb = new FlatBufferBuilder(128);
        var rewards = counts.Select(c => GameData.Reward.CreateReward(fbb, c, (byte)RewardItem.Coins, (ushort)(c * 10))).ToArray();
        var vector = GameData.WeeklyProgression.CreateProgressionVector(fbb, rewards);
        fbb.Finish(GameData.WeeklyProgression.CreateWeeklyProgression(fbb, vector).Value);
        return fbb.SizedByteArray();
    }

    public void Dispose()
    {
        ServerEvents.Destroy();
        _host.Dispose();
    }
}
