namespace Trivo.Tests.Ads;

using Trivo.Engine.Time;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Continue;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

/// <summary>How the bot answers a continue offer, pressing its buttons through the pointer.</summary>
public class BotContinueTests
{
    [Theory]
    // ads load, coins -> the way the level went on
    [InlineData(true, 500, "ad")]
    [InlineData(false, 500, "coins")]
    [InlineData(false, 0, "gave up")]
    public void The_bot_takes_the_free_ad_first_and_pays_or_gives_up_once_no_ad_comes(bool adsLoad, int coins, string expected)
    {
        using var f = new PopupFlowFixture(clock: new FakeClock(AdWorld.StartTime));
        AdManager.Make().Init(new HouseAdSettings { LoadSeconds = 0.3f, RewardedSeconds = 1f, LoadFails = !adsLoad });
        var game = f.StartLevel(12);
        f.Profile.Coins = (ulong)coins;
        game.LevelTimer.StartTimer(0.1);
        f.StepUntil(() => f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver) is { Animating: false }, 3f, "time over");

        var bot = new BotPopups();
        // Until the offer is answered one way or the other; a bot that keeps asking for an ad that never comes stays here.
        f.StepUntil(() =>
        {
            bot.Step();
            return f.Popups.GetOpen<TimeOverPopup>(PopupType.TimeOver) is not { Step: GiveUpStep.Initial } && HouseAdView.Current == null;
        }, 20f, "the offer answered");

        string went = f.Profile.LevelResumeAdsWatched == 1 ? "ad" : f.Profile.Coins < (ulong)coins ? "coins" : "gave up";
        Assert.Equal(expected, went);
        Assert.Equal(expected != "gave up", game.LevelTimer.IsStarted() && !f.Popups.IsOpen(PopupType.TimeOver));
    }
}
