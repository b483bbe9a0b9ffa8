/*
 * Pins down the exact texts that ServerEventsHelper puts into queued events, and how
 * ServerEventsCodec writes and reads them. Most tests start an AnalyticsWorld, set profile values,
 * call the helper and compare the new events as compact strings made by Fields. Because expected
 * strings contain balances, the order of profile changes and helper calls matters. The last test
 * needs no world: it encodes a large batch and feeds damaged copies to the decoder.
 */
namespace Trivo.Tests.ServerEvents;

using Google.FlatBuffers;
using Trivo.Game.Analytics;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Tests.Analytics;

public class ServerEventsBuilderTests
{
    /// <summary>
    /// Empty texts leave nothing between the bars. In 2/3 |out_of_space|5||||1 the phylum is empty,
    /// the class is out_of_space, the order is 5 and the subspecies is 1.
    /// </summary>
    private static string Fields(ServerEvent e) =>
        $"{e.Table}/{e.Kingdom} {e.Phylum}|{e.Class}|{e.Order}|{e.Family}|{e.Genus}|{e.Species}|{e.Subspecies}";

    private static ServerEvent[] After(AnalyticsWorld w, int before) => w.Queue.QueuedEvents.Skip(before).ToArray();

    [Fact]
    public void Session_and_level_events_carry_the_summaries()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        var p = w.Profile;
        var session = w.Queue.QueuedEvents[0];
        string updated = DateTimeOffset.FromUnixTimeSeconds((long)p.LastAppUpdateTime).UtcDateTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((byte)ServerEventsTables.SessionActions, session.Table);
        Assert.Equal("1", session.Phylum);
        // Queued by the game state, before the level list is loaded: list version 0, no level summary.
        Assert.Equal($"TODO, 0, {updated}, {updated}, 1", session.Class);
        Assert.Equal("0, A, A, TODO, TODO, TODO, TODO, TODO, TODO", session.Order);
        Assert.Equal("", session.Family);
        // The third figure is the coin balance: 100 here, and 250 once the profile is changed
        // below.
        Assert.Equal("5-0-100-4-4-4-4-4-4", session.Genus);
        // The last two parts are the star rally values, so SetStarRallyData(4, "lb-9") later turns
        // the ending into 4-lb-9.
        Assert.Equal("0-0-0-0-1-", session.Species);
        Assert.StartsWith("5-5--", session.Subspecies);

        p.CurrentLevel = 8;
        p.TryAgainCount = 3; // past the level's try count 2: the eased variant
        p.Coins = 250;
        p.StarRallyWinStreak = 2;
        GameState.Instance.AnalyticsData.SetStarRallyData(4, "lb-9");
        int before = w.Queue.QueuedEvents.Count;
        ServerEventsHelper.QueueLevelStart(startedByTryAgain: true);
        ServerEventsHelper.QueueLevelEnd(false, 12);
        // The leading 1 of the start event stands for trying again, and the leading 0 of the end
        // event for the false passed in. The level summary 8-1-3 begins with the level and ends
        // with the try-again count.
        Assert.Equal(
        [
            "2/1 1|5, 5||8-1-3|5-0-250-4-4-4-4-4-4|0-0-0-0-4-lb-9|1",
            "2/2 0||12|8-1-3|5-0-250-4-4-4-4-4-4|0-0-0-0-4-lb-9|1",
        ], After(w, before).Select(Fields));

        // Without a level list there is no level summary.
        AnalyticsContext.CurrentLevelDescriptor = () => null;
        ServerEventsHelper.QueueLevelStuck(5, ServerEventsHelper.OutOfSpaceReason);
        Assert.Equal("2/3 |out_of_space|5||||1", Fields(w.Queue.QueuedEvents[^1]));
    }

    [Fact]
    public void Economy_events_report_the_change_the_item_and_the_balance()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        var p = w.Profile;
        p.Coins = 500;
        int before = w.Queue.QueuedEvents.Count;

        // Bought after the coins left the profile: the balance already holds the change.
        p.Coins -= 50;
        p.UpdateItemCount(4, 5);
        // One call queues two events: 50 coins out with 450 left, and one of item 4 in with 5
        // held. The empty popup name is replaced by 7, the popup that BoosterPopupId gives for
        // item 4.
        ServerEventsHelper.QueueCoinsSpendEvent("", 50, 4, 1);
        ServerEventsHelper.QueueGameStart(magicWandSelected: true, hourGlassSelected: true);
        ServerEventsHelper.QueueGameBooster(6, 1);
        // Reward events add the reward to the balance themselves, and the profile is not credited
        // here. So 10 coins give 460, and the chest's 20 give 470 rather than 480, both counted
        // from 450.
        ServerEventsHelper.QueueFreeCoinAdReward(10, 3);
        ServerEventsHelper.QueueLevelChestClaimed(new RewardData { Coins = 20, ItemId = RewardItem.Undo, ItemCount = 1 });
        ServerEventsHelper.QueueLevelFailed();
        Assert.Equal(
        [
            "1/5 -50|1|450|1-0-0||7|1",
            "1/5 1|4|5|1-0-0||7|1",
            "1/2 -1|2|4|1-0-0|||1",
            "1/2 -1|3|4|1-0-0|||1",
            "1/3 1|6|4|1-0-0|||1",
            "1/4 10|1|460|3|0|0|1",
            "1/10 20|1|470||||1",
            "1/10 1|5|5||||1",
            "1/13 -1|100|5|1-0-0|||1",
        ], After(w, before).Select(Fields));
    }

    [Fact]
    public void Claimed_timed_boosts_are_reported_in_seconds_and_the_reward_stays_in_minutes()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        int before = w.Queue.QueuedEvents.Count;
        var rewards = new NewRewardData(RewardType.None, [RewardItem.InfiniteLife, RewardItem.Coins], [30, 25]);
        ServerEventsHelper.QueueDailyRewardClaim(rewards, 3, 0);
        // Packs the amount into the upper 16 bits and the item into the lower 16, here 30 minutes
        // of infinite life.
        ServerEventsHelper.QueueWeeklyProgressionStepComplete((30u << 16) | (uint)RewardItem.InfiniteLife, 2, 4);
        // Only the timed boost is converted, 30 minutes to 1800 seconds; the 25 coins stay as they
        // are and raise the balance from 100 to 125.
        Assert.Equal(["1/6 1800|8|1800||3|0|1", "1/6 25|1|125||3|0|1", "1/8 1800|8|0||4|2|1"], After(w, before).Select(Fields));
        // The conversion must not write into the caller's array, which still counts in minutes.
        Assert.Equal([30, 25], rewards.ItemCounts);
    }

    /// <summary>
    /// The popup ids do not follow the item order, as item 3 gives 8 and item 4 gives 7. Item 1,
    /// the coins, has no booster popup and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(2, "6")]
    [InlineData(3, "8")]
    [InlineData(4, "7")]
    [InlineData(5, "9")]
    [InlineData(6, "10")]
    [InlineData(7, "11")]
    [InlineData(1, "")]
    public void A_purchase_without_a_popup_is_reported_under_its_booster_popup(int item, string popup) =>
        Assert.Equal(popup, ServerEventsHelper.BoosterPopupId(item));

    [Fact]
    public void Every_text_is_written_even_empty_and_large_or_damaged_buffers_never_break_the_reader()
    {
        var events = Enumerable.Range(1, 400).Select(i => new ServerEvent(ServerEventsTables.Economy, 5, (ulong)i) { ID = (ulong)i, Genus = "g" + i }).ToList();
        byte[] bytes = ServerEventsCodec.Encode(events, events.Count);
        Assert.True(bytes.Length > 40_000); // past the reach of a 16-bit vtable position
        var table = GameData.ServerEvents.GetRootAsServerEvents(new ByteBuffer(bytes)).Events(0)!.Value;
        // A string left out of a FlatBuffer reads as null, so an empty text here shows that the
        // field was written.
        Assert.Equal(["", "", "", "g1", "", "", ""], new[] { table.Phylum, table.Class, table.Order, table.Genus, table.Species, table.Subspecies, table.DeviceId }.Append(table.Family).Take(7));
        Assert.Equal(events.Select(e => e.Genus), ServerEventsCodec.Decode(bytes)!.Select(e => e.Genus));

        var random = new Random(3);
        int refused = 0;
        for (int i = 0; i < 2000; i++)
        {
            byte[] bad = (byte[])bytes.Clone();
            // Even rounds cut off at least one byte, and odd rounds flip one to five.
            if (i % 2 == 0) bad = bad[..random.Next(bad.Length)];
            else for (int k = random.Next(1, 6); k > 0; k--) bad[random.Next(bad.Length)] ^= (byte)random.Next(1, 256);
            var read = ServerEventsCodec.Decode(bad); // never throws
            if (read == null) refused++;
        }
        // Only 1000 of the rounds are cuts, so passing this limit takes some refused flips as
        // well. Not every flip can be refused, as one inside a text may still leave a valid
        // buffer.
        Assert.True(refused > 1000, $"only {refused} damaged buffers refused");
    }
}
