/*
 * Drives a rewarded ad request through its possible ends: watched, skipped, failed to load, timed
 * out, or passed a reward meant for another placement. Most tests build a request whose callbacks
 * write into an Outcome, start it, step an AdWorld and then check the counts, the Requested flag
 * and the recorded events. The load and ad seconds in the settings, set against the seconds
 * stepped, decide which end is reached. The last test leaves the request out and asks the ad
 * manager directly.
 */
namespace Trivo.Tests.Ads;

using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Tests.Analytics;

public class RewardedAdTests
{
    public static readonly TheoryData<string> Placements = new() { "free_coins", "outoflives", "level_resume_timeover", "level_resume_outofspace" };

    private sealed class Outcome
    {
        /// <summary>
        /// Counts rather than flags, so a callback that fires twice fails the test.
        /// </summary>
        public int Rewards, Failures;
        public readonly List<bool> Loading = new();
    }

    private static RewardedAdRequest Request(string placement, Outcome o) =>
        new(placement, () => o.Rewards++, () => o.Failures++, o.Loading.Add);

    [Theory]
    [MemberData(nameof(Placements))]
    public void WatchedToTheEndTheRewardArrivesOnceForItsPlacement(string placement)
    {
        using var w = new AdWorld();
        var services = new RecordingServices();
        services.Install();
        try
        {
            var o = new Outcome();
            var request = Request(placement, o);
            Assert.True(request.Start());
            // A request already under way refuses a second start, so a double press cannot ask for
            // two ads.
            Assert.False(request.Start());
            w.StepUntil(() => HouseAdView.Current != null, 3f, "the ad on screen");
            Assert.Equal(placement, HouseAdView.Current!.Placement);
            w.WatchToTheEnd();

            Assert.Equal(1, o.Rewards);
            Assert.Equal(0, o.Failures);
            Assert.False(request.Requested);
            // Distinct keeps the first of each value, so this requires loading to be reported true
            // before false and tolerates repeated reports.
            Assert.Equal([true, false], o.Loading.Distinct());
            Assert.Equal([placement], w.Payloads(Events.AdEvents.RewardPlayer));
            Assert.Equal(1, w.Count(Events.AdEvents.RewardedAdClosed));
            var impression = services.AnalyticsEvents.Single(e => e.Name == TrivoAnalytics.AD_IMPRESSION).Parameters;
            // Only the first six keys are compared, in order; parameters that follow them are left
            // unchecked.
            Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.Take(6).Select(p => p.Key));
            Assert.Contains(services.AnalyticsEvents, e => e.Name == TrivoAnalytics.REWARDED_AD_SUCCESS && e.Parameters[0].Value == placement);
        }
        finally
        {
            // The services are installed statically and would outlast this test, so the desktop
            // ones go back in even when an assertion throws.
            AnalyticsEvents.UseServices(new DesktopAnalyticsService(), new DesktopAttributionService(), new DesktopSocialAppEvents());
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void SkippedEarlyThereIsNoRewardAndTheButtonIsFreeAgain(string placement)
    {
        using var w = new AdWorld();
        var o = new Outcome();
        var request = Request(placement, o);
        request.Start();
        w.StepUntil(() => HouseAdView.Current != null, 3f, "the ad on screen");
        // The world's default rewarded ad runs three seconds, so one second in it is still
        // unfinished when skipped.
        w.StepSeconds(1f);
        HouseAdView.Current!.SkipButton.Click();
        w.Step();
        Assert.Equal(0, o.Rewards);
        Assert.Equal(0, o.Failures);
        Assert.False(request.Requested);
        Assert.Empty(w.Payloads(Events.AdEvents.RewardPlayer));
        Assert.True(request.Start());
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void AFailedLoadGivesUpWithoutAReward(string placement)
    {
        using var w = new AdWorld(new HouseAdSettings { LoadSeconds = 0.5f, LoadFails = true });
        var o = new Outcome();
        Request(placement, o).Start();
        w.StepSeconds(1f);
        Assert.Equal((0, 1), (o.Rewards, o.Failures));
        Assert.Null(HouseAdView.Current);
        // The number of load errors is left open, while the failure callback above must run
        // exactly once.
        Assert.True(w.Count(Events.AdEvents.RewardedAdLoadError) >= 1);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void ASlowLoadTimesOutAndNoAdOpensAfterwards(string placement)
    {
        using var w = new AdWorld(new HouseAdSettings { LoadSeconds = 8f });
        var o = new Outcome();
        var request = Request(placement, o);
        request.Start();
        // Stops 0.2 s short of the limit; the next 0.4 s ends 0.2 s past it, which pins the
        // timeout from both sides. The load's 8 s must stay longer than the limit, or the ad would
        // open first.
        w.StepSeconds(RewardedAdRequest.TimeOutSeconds - 0.2f);
        Assert.Equal(0, o.Failures);
        w.StepSeconds(0.4f);
        Assert.Equal(1, o.Failures);
        Assert.False(request.Requested);
        // The load finishes later: the ad waits for the next press instead of opening on its own.
        w.StepSeconds(4f);
        Assert.True(w.Ads.Adapter!.RewardedAdRouter!.IsAdReady);
        Assert.Null(HouseAdView.Current);
    }

    [Fact]
    public void ARewardForAnotherPlacementIsNotThisButtons()
    {
        using var w = new AdWorld();
        var coins = new Outcome();
        var request = Request("free_coins", coins);
        request.Start();
        // Raised by hand with another placement as its payload: the request must compare the
        // payload and go on waiting.
        EventManager.Instance.Dispatch(Events.AdEvents.RewardPlayer, "outoflives");
        Assert.Equal(0, coins.Rewards);
        Assert.True(request.Requested);
        request.Cancel();
    }

    [Fact]
    public void BeforeTheServiceIsReadyARewardedAskFailsAtOnce()
    {
        using var w = new AdWorld();
        var ads = w.Ads;
        ads.Init(new HouseAdSettings());
        var routine = ads.LoadAndShowRewardedAd("free_coins");
        // The routine is moved on by hand, with no frame since the second Init. One MoveNext runs
        // it no further than its first yield, so the error must be raised before any waiting.
        routine.MoveNext();
        Assert.Equal(1, w.Count(Events.AdEvents.RewardedAdLoadError));
    }
}
