/*
 * Drives a RewardCollection through its cycle: rewards are packed and pushed, Play starts the
 * flight and, if asked, grants them to the profile, and the trigger and end event follow once the
 * flight is over. The tests therefore check the profile right after Play, but step the fixture
 * before they look at icons, announcements or logged events. Sound tests hand a recording device
 * to the fixture and clear it before the action they measure.
 */
namespace Trivo.Tests.Popups;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Sound;

/// <summary>The reward fly-to-counter: what it grants, what it announces, and the coin pile pictures.</summary>
public class RewardCollectionTests
{
    /// <summary>
    /// 10 and 5000 lie on a limit and take that limit's own picture, 750 is rounded up to the 1000
    /// pile, and 6000 gets the MAX picture.
    /// </summary>
    [Theory]
    [InlineData(10, "Sprites/CoinVariants/Coin_10")]
    [InlineData(750, "Sprites/CoinVariants/Coin_1000")]
    [InlineData(5000, "Sprites/CoinVariants/Coin_5000")]
    [InlineData(6000, "Sprites/CoinVariants/Coin_MAX")]
    public void A_coin_amount_shows_the_pile_of_the_first_limit_at_or_above_it(int coins, string sprite) =>
        Assert.Equal(sprite, RewardItemUI.GetCoinVariantSprite(coins));

    [Fact]
    public void Playing_grants_the_rewards_once_flies_at_most_the_preset_count_and_announces_the_triggers()
    {
        using var f = new PopupFlowFixture();
        var rewards = new Node("Rewards").AddBehaviour<RewardCollection>();
        var announced = new List<int>();
        EventManager.Instance.Listen(Events.UIEvents.RewardCollected, d => announced.Add(((EventDataInt)d).value));
        // The starting amounts are read first, so the checks below do not depend on what a new
        // profile holds.
        ulong coins = f.Profile.Coins;
        uint wands = f.Profile.GetItemCount(RewardItem.MagicWand);

        rewards.SetTrigger(TriggerEvent.AdReward);
        rewards.PushReward(RewardCollection.Pack(RewardItem.Coins, 250));
        rewards.PushReward(RewardCollection.Pack(RewardItem.MagicWand, 2));
        rewards.Play(null, saveToProfile: true);
        // The grant happens inside Play, before a frame has run, so it does not depend on the
        // animation reaching its end.
        Assert.Equal(coins + 250, f.Profile.Coins);
        Assert.Equal(wands + 2, f.Profile.GetItemCount(RewardItem.MagicWand));
        f.Step(2);
        Assert.True(rewards.IsBusy);
        // A push during the flight is refused, so these 5 coins are not counted.
        rewards.PushReward(RewardCollection.Pack(RewardItem.Coins, 5));
        Assert.Equal(0, rewards.Count(RewardItem.Coins));
        // Icons are counted over all canvases, so the test does not depend on which one carries
        // them. The 250 coins are capped at 100 icons and the 2 wands fly one each: 100 + 2 = 102.
        int flying = App.Canvases.Canvases.Sum(c => c.Root.Children.Count(e => e.Name == "RewardIcon"));
        Assert.Equal(102, flying);

        f.StepSeconds(8f);
        Assert.False(rewards.IsBusy);
        // The trigger is announced once for the whole flight, not once per reward or per icon.
        Assert.Equal([(int)TriggerEvent.AdReward], announced);

        // Nothing pushed still announces the end.
        rewards.Play(null, saveToProfile: false);
        f.StepSeconds(0.5f);
        Assert.Equal(2, announced.Count);
    }

    [Fact]
    public void The_end_event_is_logged_once_with_its_parameters_and_the_counts_after_the_grant()
    {
        using var f = new PopupFlowFixture();
        var analytics = new Trivo.Tests.Analytics.RecordingServices();
        // The recorder has to be installed before Play, so that the events of the flight reach it.
        analytics.Install();
        var rewards = new Node("Rewards").AddBehaviour<RewardCollection>();
        // A known balance gives the logged value: 40 held plus 20 granted is "60".
        f.Profile.Coins = 40;
        rewards.PushReward(RewardCollection.Pack(RewardItem.Coins, 20));
        rewards.SetRewardEndEvent("starchest_claimed");
        rewards.AddEventParams("chest", "star");
        rewards.Play(null, saveToProfile: true);
        // Play has already granted the coins but logs nothing yet; the event waits for the end of
        // the flight.
        Assert.DoesNotContain(analytics.AnalyticsEvents, e => e.Name == "starchest_claimed");
        f.StepSeconds(6f);

        var logged = Assert.Single(analytics.AnalyticsEvents, e => e.Name == "starchest_claimed");
        var parameters = logged.Parameters.Select(p => (p.Key, p.Value)).ToList();
        // The caller's own parameter comes first, ahead of the updated counts. Values are logged
        // as text.
        Assert.Equal(("chest", "star"), parameters[0]);
        Assert.Equal(("updatedcoins", "60"), parameters.Single(p => p.Key == "updatedcoins"));
        Assert.Contains(parameters, p => p.Key == "updatedboostercount");
        Assert.Equal("", rewards.PendingEventKey);

        // The key is used once: a later animation without one logs nothing more.
        rewards.Play(null, saveToProfile: false);
        f.StepSeconds(0.5f);
        Assert.Single(analytics.AnalyticsEvents, e => e.Name == "starchest_claimed");
    }

    /// <summary>The coins sound as they fly: a small amount as a few coins, twice the flying count or more as many.</summary>
    [Theory]
    [InlineData(20, SoundName.LessCoins)]
    [InlineData(199, SoundName.LessCoins)]
    [InlineData(200, SoundName.MoreCoins)]
    [InlineData(2000, SoundName.MoreCoins)]
    public void Collected_coins_sound_by_their_amount(int coins, SoundName expected)
    {
        var device = new RecordingAudioDevice();
        using var f = new PopupFlowFixture(audio: device);
        SoundManager.Make();
        var rewards = new Node("Rewards").AddBehaviour<RewardCollection>();
        rewards.PushReward(RewardCollection.Pack(RewardItem.Coins, coins));
        // Drops whatever was heard during set-up, so only sounds made from Play onwards are
        // compared.
        device.Clear();
        rewards.Play(null, saveToProfile: false);
        f.StepSeconds(0.5f);
        // The whole list is compared, so a second sound within the half second would fail too. 199
        // still counts as few; 200, twice the 100 flying icons, is the first amount to count as
        // many.
        Assert.Equal([expected], device.Heard());
    }

    [Fact]
    public void The_feedback_popup_pops_as_it_opens()
    {
        var device = new RecordingAudioDevice();
        using var f = new PopupFlowFixture(audio: device);
        SoundManager.Make();
        device.Clear();
        f.Open<FeedbackPopup>(PopupType.Feedback);
        // Exactly one pop is expected; a sound played twice on opening would fail here.
        Assert.Equal([SoundName.GenericPop], device.Heard());
    }
}
