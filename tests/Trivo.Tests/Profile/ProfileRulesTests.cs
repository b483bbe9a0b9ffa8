/*
 * Checks the rules by which PlayerProfile handles lives, boosts, inventory, chests, events, offers
 * and logins. Tests that need a profile first build a ProfileWorld, which puts the engine on a
 * fake clock, then take a default profile from it, set the fields a rule reads, call the rule and
 * compare the fields it wrote. Time moves when a test calls Advance, so due times can be compared
 * to the exact second. A deadline is passed either by advancing the clock or by writing a
 * timestamp in the past. Restarts are played by saving, then loading into a second PlayerProfile
 * in the same world.
 */
namespace Trivo.Tests.Profile;

using Trivo.Game.Profile;

public class ProfileRulesTests
{
    /// <summary>
    /// One life is due at the timestamp itself and another for each full 1800 seconds after it; the
    /// remainder counts towards the next. With 3605 seconds gone that is 1 + 2 lives, so 1 becomes
    /// 4, and the 5 left over make the next wait 1795. With 3700 seconds three lives are due on top
    /// of 4, but the cap of 5 holds and the timer goes idle.
    /// </summary>
    [Theory]
    // lives, seconds since the due time, lives after, seconds until the next life (-1: idle)
    [InlineData(4, 3700, 5, -1)]
    [InlineData(2, 100, 3, 1700)]
    [InlineData(1, 0, 2, 1800)]
    [InlineData(1, 1800 * 2 + 5, 4, 1795)]
    public void Lives_regenerate_with_partial_progress_carried(int lives, int sinceDue, int livesAfter, int nextIn)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.Lives = (ushort)lives;
        p.LifeReplenishTimestamp = w.Now - (ulong)sinceDue;
        Assert.True(p.CheckAndReplenishLife());
        Assert.Equal(livesAfter, p.Lives);
        if (nextIn < 0) Assert.Equal(PlayerProfile.IdleReplenishTimestamp, p.LifeReplenishTimestamp);
        else Assert.Equal(w.Now + (ulong)nextIn, p.LifeReplenishTimestamp);
    }

    [Fact]
    public void Full_lives_and_a_future_due_time_change_nothing()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // A new profile has 5 lives, so even a due time 5000 seconds old is ignored and left as it
        // was, not reset to idle.
        p.LifeReplenishTimestamp = w.Now - 5000;
        Assert.False(p.CheckAndReplenishLife());
        Assert.Equal(w.Now - 5000, p.LifeReplenishTimestamp);

        // With lives missing, the due time alone decides: one second early gives nothing, and the
        // idle value never counts as due.
        p.Lives = 3;
        p.LifeReplenishTimestamp = w.Now + 1;
        Assert.False(p.CheckAndReplenishLife());
        p.LifeReplenishTimestamp = PlayerProfile.IdleReplenishTimestamp;
        Assert.False(p.CheckAndReplenishLife());
    }

    /// <summary>
    /// The due time is stored as an absolute moment, so time spent closed counts like time spent
    /// playing.
    /// </summary>
    [Fact]
    public void Lives_regenerate_across_restarts()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // Going from 5 to 4 starts the timer, due in 1800 seconds; ten minutes later 1200 of them
        // remain.
        p.ReduceLife();
        w.Advance(TimeSpan.FromMinutes(10));
        p.ReduceLife(); // regeneration already runs: the due time stays
        Assert.Equal(w.Now + 1200, p.LifeReplenishTimestamp);
        p.Save(false);

        // Closed for 40 minutes: the first life came 20 minutes ago, the next is due in 10.
        w.Advance(TimeSpan.FromMinutes(40));
        var restarted = new PlayerProfile(w.Catalogue);
        Assert.True(restarted.LoadFromFile(w.ProfilePath));
        // Loading restores the stored 3 lives without granting those that came due meanwhile; the
        // caller has to run CheckAndReplenishLife for that.
        Assert.Equal(3, restarted.Lives);
        Assert.True(restarted.CheckAndReplenishLife());
        Assert.Equal(4, restarted.Lives);
        Assert.Equal(w.Now + 600, restarted.LifeReplenishTimestamp);

        // Now the clock stands exactly on the due time, which already counts, and the fifth life
        // stops the timer.
        w.Advance(TimeSpan.FromMinutes(10));
        Assert.True(restarted.CheckAndReplenishLife());
        Assert.Equal((5, PlayerProfile.IdleReplenishTimestamp), (restarted.Lives, restarted.LifeReplenishTimestamp));
    }

    [Fact]
    public void Adding_lives_clamps_and_stops_regeneration_when_full()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        int fullEvents = 0;
        p.LivesFull += _ => fullEvents++;
        p.Lives = 1;
        p.ReduceLife();
        p.ReduceLife(); // guarded at 0
        Assert.Equal(0, p.Lives);
        // 2 lives are still short of full, so the timer started by ReduceLife must keep running
        // and LivesFull must not fire.
        p.AddLives(2);
        Assert.Equal(2, p.Lives);
        Assert.NotEqual(PlayerProfile.IdleReplenishTimestamp, p.LifeReplenishTimestamp);
        // 2 + 10 is cut to 5; reaching full sets the timer idle and raises LivesFull, once over
        // the whole test.
        p.AddLives(10);
        Assert.Equal((5, PlayerProfile.IdleReplenishTimestamp, 1), (p.Lives, p.LifeReplenishTimestamp, fullEvents));
        p.AddLives(-5); // a sum that is 0 gives 1
        Assert.Equal(1, p.Lives);
    }

    [Fact]
    public void Timed_boosts_start_now_or_extend_a_running_one()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        ulong start = w.Now;
        // Boost lengths go in as minutes and are kept as an end time in seconds: two calls of 30
        // give start + 3600. For a boost id, GetItemCount returns the seconds left instead of a
        // stored count.
        p.AddInfiniteLife(30);
        p.AddInfiniteLife(30);
        Assert.Equal(start + 3600, p.InfiniteLifeEndTime);
        Assert.True(p.IsInfiniteLifeMode());
        Assert.Equal(3600u, p.GetItemCount(RewardItem.InfiniteLife));

        // At the end second itself the boost is already over, so the active check is strict: end
        // must be later than now.
        w.Advance(TimeSpan.FromSeconds(3600));
        Assert.False(p.IsInfiniteLifeMode());
        Assert.Equal(0u, p.GetItemCount(RewardItem.InfiniteLife));
        p.AddInfiniteLife(1); // expired: counts from now again
        Assert.Equal(w.Now + 60, p.InfiniteLifeEndTime);

        // A packed reward holds the amount in the upper 16 bits and the item id in the lower 16.
        // Boosts read the amount as minutes, so 15 gives 900 seconds, the same as through
        // IncreaseItemCount, where 5 gives 300.
        p.SaveRewardToProfile((15u << 16) | (uint)RewardItem.InfiniteWand);
        p.IncreaseItemCount((uint)RewardItem.InfiniteHour, 5);
        p.SaveRewardToProfile((20u << 16) | (uint)RewardItem.Collectable);
        Assert.Equal((900UL, 300UL, 1200UL), (p.GetInfiniteWandDuration(), p.GetInfiniteHourGlassDuration(), p.GetCollectableTwiceTime()));
        Assert.True(p.IsInfinteWand() && p.IsInfinteHourGlass() && p.IsCollectableTwiceTime());
    }

    [Fact]
    public void Inventory_arithmetic()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // The text lists ids 2 to 7 in order, each starting at 4. Other ids do not appear in it,
        // as the last assertion shows after id 10 was added.
        Assert.Equal("4-4-4-4-4-4", p.GetInventoryItemCount());
        Assert.Null(p.GetItem(1)); // coins are not an inventory entry

        // Id 1 is routed to Coins, which start at 100, although it has no inventory entry.
        p.IncreaseItemCount(1, 50);
        p.IncreaseItemCount(5, 3);
        p.IncreaseItemCount(10, 2); // a missing entry is created
        Assert.Equal((150u, 7u, 2u), (p.GetItemCount(1), p.GetItemCount(5), p.GetItemCount(10)));

        // UpdateItemCount sets a plain item's count where IncreaseItemCount adds to it. Setting 0
        // drops the entry, so GetItem gives null while the inventory text still prints 0 in its
        // place.
        p.UpdateItemCount(1, 7);
        p.UpdateItemCount(3, 9);
        p.UpdateItemCount(4, 0);
        Assert.Equal((7UL, 9u), (p.Coins, p.GetItemCount(3)));
        Assert.Null(p.GetItem(4));

        // Boost ids: 0 removes an entry and leaves the boost alone; otherwise the boost grows.
        p.AddInfiniteWand(10);
        ulong end = p.InfiniteWandEndTime;
        p.IncreaseItemCount(11, 0);
        p.UpdateItemCount(11, 0);
        Assert.Equal(end, p.InfiniteWandEndTime);
        // For a boost id even UpdateItemCount adds: 5 minutes move the end by 300 seconds.
        p.UpdateItemCount(11, 5);
        Assert.Equal(end + 300, p.InfiniteWandEndTime);
        Assert.Equal("4-9-0-7-4-4", p.GetInventoryItemCount());
    }

    [Fact]
    public void Reward_bundles_add_to_what_the_player_has_and_save()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // Items and amounts are matched by position. 25 coins join the first 100, 2 Undo join the
        // 4 under id 5, 45 is minutes of infinite life, and OneLife is counted under id 10.
        // ClaimRewards writes the file itself, so no Save call is needed here.
        p.ClaimRewards(new NewRewardData(RewardType.EndlessSalePack,
            new[] { RewardItem.Coins, RewardItem.Undo, RewardItem.InfiniteLife, RewardItem.OneLife },
            new[] { 25, 2, 45, 1 }));
        Assert.Equal((125UL, 6u, 1u), (p.Coins, p.GetItemCount(5), p.GetItemCount(10)));
        Assert.Equal(w.Now + 45 * 60, p.InfiniteLifeEndTime);
        Assert.True(File.Exists(w.ProfilePath));
    }

    [Fact]
    public void Level_results_chests_and_duck_dash()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // Eight wins of 3 stars give 24 stars and move the level from 1 to 9. The star cycle
        // reports at most 20, the price of a chest, so the 4 beyond it do not show yet.
        for (int i = 0; i < 8; i++) p.AdvanceLevel(3);
        Assert.Equal((9, 24u, 8), (p.CurrentLevel, p.Stars, p.LevelProgressList.Count));
        Assert.Equal((20u, true), (p.GetStarsInCurrentChestCycle(), p.IsRemainingStarChest()));
        Assert.Equal((9u, false), (p.GetLevelsInCurrentChestCycle(), p.IsRemainingLevelChest()));
        p.AdvanceLevel(2); // the ninth win makes the first level chest
        Assert.True(p.IsRemainingLevelChest());

        // The stars are now 24 + 2 = 26; the claim uses 20 and the other 6 carry over into the
        // next cycle. The item and coins are drawn at random, so the test checks them against the
        // possible sets. No life can come, as the profile holds 5.
        var star = p.ClaimStarChest();
        Assert.Equal((RewardType.StarChest, 1, 0), (star.Type, star.ItemCount, star.LifeCount));
        Assert.Contains(star.Coins, new[] { 10, 20 });
        Assert.Contains(star.ItemId, new[] { RewardItem.Undo, RewardItem.Blowdryer, RewardItem.TimeFreezer, RewardItem.Searchlight });
        Assert.Equal((6u, false), (p.GetStarsInCurrentChestCycle(), p.IsRemainingStarChest()));
        Assert.False(File.Exists(w.ProfilePath)); // the caller saves a star chest

        // Unlike the star chest, this claim saves the profile itself.
        var level = p.ClaimLevelChest();
        Assert.Equal(RewardType.LevelChest, level.Type);
        Assert.Contains(level.ItemId, new[] { RewardItem.TimeFreezer, RewardItem.Searchlight, RewardItem.MagicWand, RewardItem.HourGlass });
        Assert.Equal(0u, p.GetLevelsInCurrentChestCycle());
        Assert.True(File.Exists(w.ProfilePath));

        // Duck dash starts counting past level 16, capped at tier 3.
        p.CurrentLevel = 16;
        // The new tier is the backup plus one, not the current tier plus one: 0 gives 1, and 3
        // would give 4 but is held at 3.
        p.BackupDuckDashLevel = 0;
        p.AdvanceLevel(1);
        Assert.Equal(1, p.CurrentDuckDashLevel);
        p.BackupDuckDashLevel = 3;
        p.AdvanceLevel(1);
        Assert.Equal(3, p.CurrentDuckDashLevel);
    }

    [Fact]
    public void Chest_rolls_cover_every_outcome_and_lives_only_below_five()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        var items = new HashSet<RewardItem>();
        int lives = 0;
        for (int i = 0; i < 400; i++)
        {
            p.Lives = (ushort)(i % 2 == 0 ? 5 : 4);
            var r = p.ClaimStarChest();
            items.Add(r.ItemId);
            // This check also relies on ClaimStarChest only reporting the life in its result. If
            // it raised Lives as well, a grant at 4 would leave 5 here and fail.
            if (p.Lives == 5) Assert.Equal(0, r.LifeCount);
            lives += r.LifeCount;
        }
        Assert.Equal(4, items.Count);
        Assert.InRange(lives, 30, 90); // about 30 % of 200 draws
        // Each claim adds 20 to StarsClaimed, though this profile has won no levels: 400 claims
        // make 8000.
        Assert.Equal(400u * 20, p.StarsClaimed);
    }

    [Fact]
    public void Star_rally_points_use_the_streak_held_at_level_start()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.CurrentLevel = 40;
        // The multiplier and the new streak both come from the backup value: 2 gives ×4 and a
        // streak of 3, while 7 gives ×10, so 3 stars become 30. Points add up in the pending
        // total, 12 + 30 = 42, until something clears it.
        p.BackupStarRallyWinStreak = 2;
        Assert.Equal(12, p.AdvanceStarRally(3)); // 3 stars × 4
        Assert.Equal((12, 3, 40), (p.StarRallyPendingStars, p.StarRallyWinStreak, p.StarRallyAddScoreLevel));
        p.BackupStarRallyWinStreak = 7;
        Assert.Equal(30, p.AdvanceStarRally(3));
        Assert.Equal(42, p.StarRallyPendingStars);
    }

    [Fact]
    public void Ranked_event_status()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.StarRallyPendingStars = 9;
        p.StarRallyWinStreak = 2;
        Assert.False(p.HasAnyRankedEvents());
        // An event the profile does not know yields the default value, not an exception.
        Assert.Equal(default, p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally));

        p.SetPlayerStatusInRankedEvents(new[] { new RankedEvent(RankedEventType.StarRally, 2000, 1000) });
        Assert.Equal((9, 2), (p.StarRallyPendingStars, p.StarRallyWinStreak)); // onboarded: kept

        // Finishing replaces the last value, 1000, with 5000, which is now above the 2000 before
        // it. That ends the onboarded state, so the next status update clears the pending stars
        // and the streak.
        p.OnStarRallyFinished(5000);
        Assert.Equal(new RankedEvent(RankedEventType.StarRally, 2000, 5000), p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally));
        p.StarRallyPendingStars = 4;
        p.SetPlayerStatusInRankedEvents(Array.Empty<RankedEvent>()); // keeps the list; not onboarded any more
        Assert.Equal((0, 0), (p.StarRallyPendingStars, p.StarRallyWinStreak));

        p.OnOnboardedInStarRally("lb-1", 6000);
        var e = p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally);
        // The player's start is stamped in milliseconds, unlike the profile's timers, which are in
        // seconds.
        Assert.Equal((UnixTime.NowMilliseconds(), 6000UL), (e.PlayerStartTime, e.EventStartTime));
        Assert.Equal(("lb-1", false), (p.StarRallyCurrentLeaderboardID, p.StarRallyRewardsClaimed));
        // Onboarding has just set the claimed flag to false, and that is what makes this event's
        // rewards pending; a new profile starts with it true.
        Assert.Equal(UserStateInEvent.RewardsPending,
            StarRallyRules.GetUserStateInEvent(new RankedEvent(RankedEventType.StarRally, 1, 2), p.StarRallyRewardsClaimed));

        // A soft copy shares the list and carries no inventory.
        var copy = p.Clone(true);
        Assert.Same(p.PlayerStatusInRankedEvents, copy.PlayerStatusInRankedEvents);
        Assert.Empty(copy.Inventory);
        Assert.Equal((p.Coins, p.CurrentLevel), (copy.Coins, copy.CurrentLevel));
    }

    /// <summary>
    /// A period is 3 days, and an end date reached exactly counts as one passed. Seven days late is
    /// 7 / 3 + 1 = 3 periods: the end moves 9 days and the pack flips three times, so 0 ends on 1.
    /// The new end lies in the future, hence a second call does nothing.
    /// </summary>
    [Theory]
    // days after the end date, pack before, pack after, days the end moves on
    [InlineData(7, 0, 1, 9)]
    [InlineData(7, 1, 0, 9)]
    [InlineData(0, 0, 1, 3)]
    [InlineData(2, 1, 0, 3)]
    public void Freedom_pack_rotates_by_whole_periods(int daysLate, int before, int after, int moved)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        ulong end = w.Now - (ulong)daysLate * 86400;
        p.CurrentFreedomPackEndDate = end;
        p.CurrentFreedomPack = (ushort)before;
        Assert.True(p.UpdateFreedomPackTimer());
        Assert.Equal(after, p.CurrentFreedomPack);
        Assert.Equal(end + (ulong)moved * 86400, p.CurrentFreedomPackEndDate);
        Assert.False(p.UpdateFreedomPackTimer());
    }

    /// <summary>
    /// The offer advances by the periods passed, modulo the number of offers: two at level 10,
    /// three at level 16. From offer 0, three periods at level 10 give 3 % 2 = 1; from offer 2, one
    /// period at level 16 gives 3 % 3 = 0.
    /// </summary>
    [Theory]
    // level, offer before, periods passed, offer after
    [InlineData(10, 1, 1, 0)]
    [InlineData(10, 0, 3, 1)]
    [InlineData(16, 1, 1, 2)]
    [InlineData(16, 2, 1, 0)]
    public void Special_offer_rotates_among_two_below_the_booster_offer_level(ushort level, byte before, int periods, byte after)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.CurrentLevel = level;
        p.CurrentSpecialOffer = before;
        p.ShowSpecialOffer = false;
        // An end time equal to now already counts as one period of 259200 seconds, so the test
        // goes back one period fewer than it wants to have passed.
        p.SpecialOfferEndTime = w.Now - (ulong)(periods - 1) * 259200;
        Assert.True(p.UpdateSpecialOffer());
        Assert.Equal(after, p.CurrentSpecialOffer);
        Assert.True(p.ShowSpecialOffer);
        Assert.True(p.SpecialOfferEndTime > w.Now);
    }

    /// <summary>
    /// The streak grows by one on the next local day and falls to 0 after a gap, while the day
    /// count goes up by one per login on a new day, however long the gap: 48 hours still give 7 + 1
    /// = 8.
    /// </summary>
    [Theory]
    // level, local offset hours, hours away, streak after, day count after, reward pending
    [InlineData(5, 0, 24, 4, 8, true)]      // next day
    [InlineData(5, 0, 48, 0, 8, true)]      // missed a day
    [InlineData(4, 0, 48, 3, 7, false)]     // below the daily-reward level nothing moves
    [InlineData(5, 0, 5, 3, 7, false)]      // same day
    [InlineData(5, 0, -30, 3, 7, false)]    // the clock went back
    [InlineData(5, 13, 2, 4, 8, true)]      // 10:00 UTC is 23:00 local: two hours later is tomorrow
    [InlineData(5, -8, 15, 3, 7, false)]    // past UTC midnight, still the same local day
    public void Login_streak_follows_local_calendar_days(ushort level, int offsetHours, int hoursAway, int streak, int dayCount, bool pending)
    {
        using var w = new ProfileWorld(TimeSpan.FromHours(offsetHours));
        var p = w.NewProfile();
        p.CurrentLevel = level;
        p.LoginStreak = 3;
        p.LoginDayCount = 7;
        p.DayGames = 6;
        p.Min5NotificationsDone = true;
        ulong last = p.LastLoginTime;

        w.Advance(TimeSpan.FromHours(hoursAway));
        p.UpdateStreak();

        Assert.Equal((streak, dayCount, pending), (p.LoginStreak, p.LoginDayCount, p.IsPendingDailyReward));
        // The day's game count is cleared together with the granting of the reward, so below level
        // 5 it survives a new day.
        Assert.Equal(pending ? 0 : 6, p.DayGames);
        // Both login times move on in each case, even when the clock went back or the level is too
        // low.
        Assert.Equal((last, w.Now), (p.PreviousLoginTime, p.LastLoginTime));
        // This flag follows a looser rule than the reward: any later local date clears it, so the
        // level 4 case clears it while its streak stays put.
        bool newDay = hoursAway > 0 && UnixTime.LocalDate(last) != UnixTime.LocalToday();
        Assert.Equal(!newDay, p.Min5NotificationsDone);
    }

    [Fact]
    public void Streak_is_updated_by_a_restart_on_the_next_day()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // The level has to be high enough for daily rewards, and the wins before it must be
        // recorded or the load would refuse the file.
        ProfileWorld.ReachLevel(p, 9);
        p.Save(false);
        w.Advance(TimeSpan.FromDays(1));
        var next = new PlayerProfile(w.Catalogue);
        // Loading updates the streak by itself, so the test makes no UpdateStreak call.
        Assert.True(next.LoadFromFile(w.ProfilePath));
        Assert.Equal((1, 1, true), (next.LoginStreak, next.LoginDayCount, next.IsPendingDailyReward));
        Assert.Equal(1, next.GetDaySinceFirstLogin());

        // A reset clears both counters but leaves a reward that is already pending.
        next.ResetStreak();
        Assert.Equal((0, 0, true), (next.LoginStreak, next.LoginDayCount, next.IsPendingDailyReward));
    }

    /// <summary>
    /// The two largest units are shown and smaller ones dropped; the second is padded to two
    /// digits, the first is not. Minutes are the smallest leading unit, so 4 seconds read 0m 04s.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 0, "1d 03h")]
    [InlineData(0, 2, 5, 0, "2h 05m")]
    [InlineData(0, 0, 59, 7, "59m 07s")]
    [InlineData(12, 0, 0, 0, "12d 00h")]
    [InlineData(0, 0, 0, 4, "0m 04s")]
    public void Time_left_texts(int d, int h, int m, int s, string text) =>
        Assert.Equal(text, PlayerProfile.GetFormattedTimeLeft(new TimeSpan(d, h, m, s)));

    [Fact]
    public void Skill_time_counts_only_inside_the_measured_levels()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // The four levels sit on either side of the two edges: 200 fits a range that takes in 3
        // and 10 and leaves out 2 and 11. Times add up across levels.
        foreach (ushort level in new ushort[] { 2, 3, 10, 11 })
        {
            p.CurrentLevel = level;
            p.UpdateSkillCategoryTime(100);
        }
        Assert.Equal(200u, p.SkillCategoryLevelFinishTime);
    }

    [Fact]
    public void New_profile_defaults()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        Assert.Equal((100UL, (ushort)5, (ushort)1, PlayerProfile.IdleReplenishTimestamp), (p.Coins, p.Lives, p.CurrentLevel, p.LifeReplenishTimestamp));
        Assert.Equal(new uint[] { 2, 3, 4, 5, 6, 7 }, p.Inventory.Keys.OrderBy(k => k));
        Assert.All(p.Inventory.Values, i => Assert.Equal(4u, i.Count));
        // Both offers first run for 3 days; the two ad timers below start at 24 and 12 hours.
        Assert.Equal((w.Now + 259200, w.Now + 259200), (p.CurrentFreedomPackEndDate, p.SpecialOfferEndTime));
        Assert.Equal((w.Now + 86400, w.Now + 43200), (p.LevelResumeAdsReplenishTime, p.CoinsAdReplenishTime));
        Assert.Equal(((ushort)5, (ushort)5, (ushort)10), (p.CurrentUserCategory, p.CurrentSkillCategory, p.SkillCategoryThresholdLevel));
        Assert.True(p.StarRallyRewardsClaimed && p.ShowSpecialOffer && p.IsNewProfile);
        // The name is generated, so the test can only bound its length and rule out the fallback.
        Assert.InRange(p.PlayerName.Length, 2, 12);
        Assert.NotEqual(NameGenerator.FallbackName, p.PlayerName);
    }
}
