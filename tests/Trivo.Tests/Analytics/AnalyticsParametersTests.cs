/*
 * Pins the parameters sent along with analytics events: their order, their values and how they are
 * refreshed. AnalyticsEvents holds a global and a dynamic list, and TrivoAnalytics fills them from
 * the profile and the level. Tests therefore change the profile first, then call the Set or Update
 * method, and last read the dynamic list or what the recording services received.
 */
namespace Trivo.Tests.Analytics;

using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Content;

public class AnalyticsParametersTests
{
    /// <summary>
    /// Listed in sending order: the tests compare whole sequences, so moving a key in the game code
    /// means moving it here.
    /// </summary>
    private static readonly string[] GlobalKeys =
        ["Version", "LevelExperimentalGroup", "AdsExperimentGroup", "user_category", "skill_category", "user_campaign", "cohortId"];
    private static readonly string[] DynamicKeys = ["level", "difficulty", "attempt", "nerf", "level_list_version"];

    [Fact]
    public void An_event_carries_its_own_parameters_then_the_global_then_the_dynamic_ones()
    {
        using var w = new AnalyticsWorld();
        Utils.Platform.AppVersion = "1.4.2";
        w.Start();
        var p = w.Profile;
        p.UserExperimentGroup = 2;
        p.AdsExperimentGroup = 3;
        p.CurrentUserCategory = 4;
        p.CurrentSkillCategory = 1;
        p.CurrentAdCampaign = "spring";
        p.CurrentLevel = 12;
        p.TryAgainCount = 3;
        // Must be replaced before the global parameters are set, so that "cohort_b" is the value
        // they pick up for cohortId.
        AnalyticsContext.CohortName = () => "cohort_b";
        TrivoAnalytics.SetGlobalEventParameters();
        TrivoAnalytics.SetDynamicGlobalParameters();

        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.OUT_OF_LIVES, [new("level", "12"), new("extra", "x")]);
        var sent = w.Services.Last(TrivoAnalytics.OUT_OF_LIVES);
        // "level" is expected twice, once from the event itself and once from the dynamic list;
        // neither replaces the other.
        Assert.Equal(["level", "extra", .. GlobalKeys, .. DynamicKeys], sent.Select(q => q.Key));
        // Easing from the third try on: TryCount 2 is below the try-again count 3.
        Assert.Equal(["12", "x", "1.4.2", "2", "3", "4", "1", "spring", "cohort_b", "12", "Medium", "3", "1", "7"], sent.Select(q => q.Value));

        // The single-pair form puts its pair last; prefix and suffix wrap only the analytics-only forms.
        AnalyticsEvents.Prefix = "pre_";
        AnalyticsEvents.Suffix = "_suf";
        AnalyticsEvents.LogAnalyticsEvent("thing", "k", "v");
        var pair = w.Services.Last("pre_thing_suf");
        Assert.Equal([.. GlobalKeys, .. DynamicKeys, "k"], pair.Select(q => q.Key));
        // Prefix and suffix are still set here, yet the event is found under its bare name,
        // because LogEvent does not wrap it.
        AnalyticsEvents.LogEvent(TrivoAnalytics.FIRST_OPEN);
        Assert.Equal(GlobalKeys.Concat(DynamicKeys), w.Services.Last(TrivoAnalytics.FIRST_OPEN).Select(q => q.Key));
        // The version is static and outlives the test, so it is put back.
        Utils.Platform.AppVersion = "1.0.0";
    }

    [Theory]
    [InlineData(false, 1, 0, "0")] // no easing: never nerfed
    [InlineData(true, 2, 2, "0")]  // the try count must be passed, not reached
    [InlineData(true, 2, 3, "1")]
    public void Nerf_reads_whether_the_eased_variant_is_played(bool hasEasing, byte tryCount, byte tryAgainCount, string nerf)
    {
        using var w = new AnalyticsWorld();
        w.Level = new LevelDescriptor { HasEasing = hasEasing, TryCount = tryCount, LevelTag = LevelTag.Hard };
        w.Start();
        w.Profile.TryAgainCount = tryAgainCount;
        // One call refreshes both values: "attempt" is the try-again count as it stands, "nerf"
        // the outcome of comparing it with the level's try count.
        TrivoAnalytics.UpdateTryCountParam();
        Assert.Equal(nerf, AnalyticsEvents.DynamicGlobalEventParameter.First(q => q.Key == "nerf").Value);
        Assert.Equal(tryAgainCount.ToString(), AnalyticsEvents.DynamicGlobalEventParameter.First(q => q.Key == "attempt").Value);
    }

    [Fact]
    public void Dynamic_values_change_in_place_and_unknown_keys_change_nothing()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        var before = AnalyticsEvents.DynamicGlobalEventParameter.Select(q => q.Key).ToArray();
        AnalyticsEvents.SetDynamicGlobalEventValue("level", "99");
        // An unknown key must not be appended; the key list is compared with the one taken before.
        AnalyticsEvents.SetDynamicGlobalEventValue("no_such_key", "1");
        Assert.Equal(before, AnalyticsEvents.DynamicGlobalEventParameter.Select(q => q.Key));
        Assert.Equal("99", AnalyticsEvents.DynamicGlobalEventParameter[0].Value);
    }

    [Fact]
    public void Updated_counts_are_the_coins_and_the_six_booster_counts()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        w.Profile.Coins = 4_294_967_296UL + 250; // reported as a 32-bit number
        w.Profile.UpdateItemCount(4, 9);
        // 4,294,967,296 is 2 to the 32nd, so cutting the number to 32 bits drops it and leaves
        // 250.
        Assert.Equal(new GameEventParameter("updatedcoins", "250"), TrivoAnalytics.GetUpdatedCoinCount());
        // Item 4 appears in third place, so a position in the text is not the item's id. The other
        // five still have their starting count of 4.
        Assert.Equal(new GameEventParameter("updatedboostercount", "4-4-9-4-4-4"), TrivoAnalytics.GetUpdatedBoosterCount());
    }
}
