/*
 * Sets up the engine, fake clock, event manager and ad manager that the ad tests run on, and
 * records the ad events raised while they run. The constructor's order matters: the clock goes
 * into the engine, the event manager is initialised before listeners are added to its instance,
 * and two frames pass at the end. A test then moves time with the step methods and reads the
 * record by event id. Disposing the world disposes the engine, so tests hold it in a using.
 */
namespace Trivo.Tests.Ads;

using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>A fresh engine with the ad manager over house ads whose behaviour each test sets, on a fake clock.</summary>
internal sealed class AdWorld : IDisposable
{
    public static readonly DateTime StartTime = new(2025, 5, 6, 9, 0, 0, DateTimeKind.Utc);

    private readonly TestEngine _host;
    private readonly List<(int Id, string? Text)> _events = new();
    private readonly Action<EventData>[] _recorders;
    private static readonly int[] Watched =
    [
        Events.AdEvents.RewardedAdReady, Events.AdEvents.RewardedAdClosed, Events.AdEvents.RewardPlayer,
        Events.AdEvents.RewardedAdLoadError, Events.AdEvents.InterstitialAdClosed, Events.AdEvents.InterstitialAdLoadFail,
        Events.AdEvents.InterstitialAdOpened,
    ];

    public AdWorld(HouseAdSettings? settings = null)
    {
        Clock = new FakeClock(StartTime);
        _host = new TestEngine(1, Clock);
        EventManager.Init();
        Settings = settings ?? new HouseAdSettings { LoadSeconds = 0.5f, InterstitialSeconds = 2f, RewardedSeconds = 3f };
        Ads = AdManager.Make();
        Ads.Init(Settings);
        // A handler is given the event data but not the id, so each watched id gets its own
        // recorder that captures it. Data that is not a string event, null included, is still
        // recorded, with a null text: Count sees it and Payloads yields null.
        _recorders = Watched.Select(id => (Action<EventData>)(d => _events.Add((id, (d as EventDataString)?.value)))).ToArray();
        for (int i = 0; i < Watched.Length; i++) EventManager.Instance.Listen(Watched[i], _recorders[i]);
        Step(2);
    }

    public FakeClock Clock { get; }
    public HouseAdSettings Settings { get; }
    public AdManager Ads { get; }

    public int Count(int id) => _events.Count(e => e.Id == id);
    public IEnumerable<string?> Payloads(int id) => _events.Where(e => e.Id == id).Select(e => e.Text);

    public void Step(int frames = 1) => _host.Step(frames);
    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => Steps.StepUntil(what, condition, maxSeconds);

    /// <summary>Waits for the ad on screen to run out and presses its close button.</summary>
    public void WatchToTheEnd()
    {
        // No ad on screen counts as not finished, so this also waits for an ad that has yet to
        // open.
        StepUntil(() => HouseAdView.Current is { Finished: true }, 30f, "the ad's countdown");
        var ad = HouseAdView.Current!;
        Assert.True(ad.CloseButton.Visible);
        ad.CloseButton.Click();
        // Tests assert on rewards and close events as soon as this returns, so a frame runs after
        // the click.
        Step();
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>The ad counters alone, as the rules read them.</summary>
internal sealed class AdCounters : IAdDataStore
{
    public ulong InterstitialAdsWatchedCount { get; set; }
    public bool HasNoAdPack { get; set; }
    public ushort LevelResumeAdsWatched { get; set; }
    public ushort CoinsRewardAdsWatched { get; set; }
    public ulong LevelResumeAdsReplenishTime { get; set; }
    public ulong CoinsAdReplenishTime { get; set; }
    public byte AdsExperimentGroup { get; set; }
    public string CurrentAdNetwork { get; set; } = "";
    public string CurrentAdCampaign { get; set; } = "";
    public bool InterstitialWatched { get; set; }
    public int InterstitialAdsInSessionCount { get; set; }
}
