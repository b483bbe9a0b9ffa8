/*
 * Pins down how a player profile is stored: which values survive a save and load, where each one
 * sits in the FlatBuffers table, and which files a load refuses or migrates. Tests build a profile
 * in a ProfileWorld, then either reload it and compare the live members, or take its bytes and
 * read them as a raw table, where no migration or damage check has touched the values.
 * FillEveryField supplies the full profile for both the round trip and the slot layout test, so a
 * new stored member belongs there and in both sets of assertions. PresentSlots reads the vtable
 * directly, and SetVersion makes a profile look as if another build had saved it.
 */
namespace Trivo.Tests.Profile;

using Google.FlatBuffers;
using Trivo.Game.Profile;

public class ProfileFileTests
{
    /// <summary>Every stored member set to a value of its own, so a swapped or dropped field shows.</summary>
    private static void FillEveryField(PlayerProfile p)
    {
        p.PlayerName = "AnnaSmith";
        p.GamerTag = "tag-77";
        p.NameEdited = true;
        // Needs more than 32 bits, so a save or load that narrowed the coins to 32 bits would give
        // back 5.
        p.Coins = 0x1_0000_0005UL;
        p.Lives = 3;
        p.LifeReplenishTimestamp = 1_700_000_001;
        p.InfiniteLifeEndTime = 1_700_000_002;
        p.InfiniteWandEndTime = 1_700_000_003;
        p.InfiniteHourGlassEndTime = 1_700_000_004;
        p.CollectableTwiceEndTime = 1_700_000_005;
        p.CurrentLevel = 1; // advanced below
        // The stars run 2, 3, 1, 2, 3, 1, twelve in all, and the level goes from 1 to 7. Uneven
        // stars let a shifted or reordered progress list show.
        for (byte i = 1; i <= 6; i++) p.AdvanceLevel((byte)(i % 3 + 1));
        p.TryAgainCount = 7;
        p.FTUEWPDone = true;
        p.DayGames = 8;
        p.LoginStreak = 9;
        p.LoginDayCount = 10;
        p.IsPendingDailyReward = true;
        p.Min5NotificationsDone = true;
        p.CurrentDuckDashLevel = 2;
        p.StarRallyPendingStars = 11;
        p.StarRallyWinStreak = 12;
        p.StarRallyRewardsClaimed = false;
        p.StarRallyAddScoreLevel = 13;
        p.StarRallyCurrentLeaderboardID = "lb-14";
        p.WeeklyProgressionProgress = 15;
        p.WeeklyProgressionIndex = 16;
        p.DailyChallengeItemCollected = 17;
        p.DailyChallengeLevel = 18;
        p.CurrentFreedomPack = 1;
        p.CurrentFreedomPackEndDate = 1_700_000_019;
        p.CurrentSpecialOffer = 2;
        p.SpecialOfferEndTime = 1_700_000_020;
        p.ShowSpecialOffer = true;
        p.InterstitialAdsWatchedCount = 21;
        p.HasNoAdPack = true;
        p.LevelResumeAdsWatched = 22;
        p.CoinsRewardAdsWatched = 23;
        p.LevelResumeAdsReplenishTime = 1_700_000_024;
        p.CoinsAdReplenishTime = 1_700_000_025;
        p.AdsExperimentGroup = 26;
        p.UserExperimentGroup = 27;
        p.CurrentUserCategory = 28;
        p.CurrentSkillCategory = 29;
        p.SkillCategoryThresholdLevel = 30;
        p.SkillCategoryLevelFinishTime = 31;
        // The leading true lets the texts be stored and reads back as AttributionChanged;
        // Optional_texts_travel_only_when_set covers false.
        p.SetAttributionValues(true, "net", "camp", "", "group", "ad-id");
        p.SyncVersion = 32;
        p.LastAppUpdateTime = 1_700_000_033;
        p.SessionCount = 34;
        // Six wins gave twelve stars; eight more make the twenty of a star chest, still within what seven levels allow.
        p.Stars += 8;
        // Uses up the twenty stars exactly, which gives StarsClaimed a non-zero value to store.
        p.ClaimStarChest();
        // Goes from level 7 to 17, the level the round trip expects. A level chest takes ten
        // levels, so the claim that follows is covered.
        ProfileWorld.ReachLevel(p, (ushort)(p.CurrentLevel + 10));
        p.ClaimLevelChest();
        // Sets the counts outright instead of adding to them. Coming after the chest claims, they
        // stay 35 and 36 whatever happened to the inventory before.
        p.UpdateItemCount(2, 35);
        p.UpdateItemCount(7, 36);
    }

    [Fact]
    public void Every_stored_field_reads_back()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        FillEveryField(p);
        // Streak bookkeeping at load compares with the last login: keep it today so nothing moves.
        p.LastLoginTime = w.Now;
        // Differs from LastLoginTime, so the two login times can't be swapped unnoticed.
        p.FirstLoginTime = w.Now - 100;
        p.SetFTUEDone();

        var r = w.Reload(p);

        Assert.Equal(p.PlayerName, r.PlayerName);
        Assert.Equal(p.GamerTag, r.GamerTag);
        Assert.True(r.NameEdited);
        Assert.Equal(p.Coins, r.Coins);
        Assert.Equal(p.Lives, r.Lives);
        Assert.Equal(p.LifeReplenishTimestamp, r.LifeReplenishTimestamp);
        Assert.Equal(p.InfiniteLifeEndTime, r.InfiniteLifeEndTime);
        Assert.Equal(p.InfiniteWandEndTime, r.InfiniteWandEndTime);
        Assert.Equal(p.InfiniteHourGlassEndTime, r.InfiniteHourGlassEndTime);
        Assert.Equal(p.CollectableTwiceEndTime, r.CollectableTwiceEndTime);
        // Level 1 plus six wins plus the ten levels added for the level chest.
        Assert.Equal(17, r.CurrentLevel);
        Assert.Equal(p.Stars, r.Stars);
        // Attempts are left out of the comparison because a reload resets them to 0.
        Assert.Equal(p.LevelProgressList.Select(l => (l.LevelID, l.Stars)), r.LevelProgressList.Select(l => (l.LevelID, l.Stars)));
        // Literals are used here instead of p's members: if a setter changed or dropped a value, p
        // and r would still agree with each other.
        Assert.Equal(7, r.TryAgainCount);
        Assert.True(r.FTUEWPDone);
        Assert.Equal(p.FirstLoginTime, r.FirstLoginTime);
        Assert.Equal((8, 9, 10), (r.DayGames, r.LoginStreak, r.LoginDayCount));
        Assert.True(r.IsPendingDailyReward);
        Assert.True(r.Min5NotificationsDone);
        Assert.Equal(2, r.CurrentDuckDashLevel);
        Assert.Equal((11, 12, false, 13, "lb-14"), (r.StarRallyPendingStars, r.StarRallyWinStreak, r.StarRallyRewardsClaimed, r.StarRallyAddScoreLevel, r.StarRallyCurrentLeaderboardID));
        Assert.Equal((15, 16, 17, 18), (r.WeeklyProgressionProgress, r.WeeklyProgressionIndex, r.DailyChallengeItemCollected, r.DailyChallengeLevel));
        Assert.Equal((1, 1_700_000_019UL, 2, 1_700_000_020UL, true), (r.CurrentFreedomPack, r.CurrentFreedomPackEndDate, r.CurrentSpecialOffer, r.SpecialOfferEndTime, r.ShowSpecialOffer));
        Assert.Equal((21UL, true, 22, 23), (r.InterstitialAdsWatchedCount, r.HasNoAdPack, r.LevelResumeAdsWatched, r.CoinsRewardAdsWatched));
        Assert.Equal((1_700_000_024UL, 1_700_000_025UL, 26), (r.LevelResumeAdsReplenishTime, r.CoinsAdReplenishTime, r.AdsExperimentGroup));
        Assert.Equal((27, 28, 29, 30, 31u), (r.UserExperimentGroup, r.CurrentUserCategory, r.CurrentSkillCategory, r.SkillCategoryThresholdLevel, r.SkillCategoryLevelFinishTime));
        Assert.Equal((true, "net", "camp", "group", "ad-id"), (r.AttributionChanged, r.CurrentAdNetwork, r.CurrentAdCampaign, r.AdGroup, r.AdId));
        Assert.Equal((32UL, 1_700_000_033UL, 34UL), (r.SyncVersion, r.LastAppUpdateTime, r.SessionCount));
        Assert.Equal(35u, r.GetItemCount(2));
        Assert.Equal(36u, r.GetItemCount(7));
        // FillEveryField never sets item 5 directly, so this shows that a count it leaves alone
        // also survives beside the two it sets.
        Assert.Equal(4u, r.GetItemCount(5));
        Assert.False(r.IsNewProfile);
        Assert.Equal(p.StarsClaimed, r.StarsClaimed);
    }

    [Fact]
    public void Chest_counters_and_the_version_read_back()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        ProfileWorld.ReachLevel(p, 30);
        // One star chest takes 20 of these and one level chest takes 10 levels, hence the (20, 10)
        // below. The counters hold stars and levels used up, not the number of chests.
        p.Stars = 45;
        p.ClaimStarChest();
        p.ClaimLevelChest();
        var r = w.Reload(p);
        Assert.Equal((20u, 10u), (r.StarsClaimed, r.LevelsClaimed));
        Assert.Equal(BuildInfo.BuildNumber(), r.VersionCode);
    }

    /// <summary>
    /// Totals that no play reaches are damage, checked on a player at level 11 (ten wins): stars past
    /// three a level, chests of stars or levels the player never had. A player from a version without
    /// stars is credited three for the level reached as well, and has claimed chests with no stars yet;
    /// the server's copy may claim more stars than it counts.
    /// </summary>
    [Theory]
    [InlineData(30u, 0, 0, true, true, "three stars for each win")]
    [InlineData(33u, 0, 0, true, true, "the credit of a player from a version without stars")]
    [InlineData(34u, 0, 0, false, false, "more stars than eleven levels give")]
    [InlineData(uint.MaxValue, 0, 0, false, false, "a total turned to all ones")]
    [InlineData(25u, 1, 1, true, true, "a star chest and a level chest earned")]
    [InlineData(15u, 1, 0, false, true, "a star chest of twenty with 15 stars")]
    [InlineData(25u, 2, 0, false, false, "more star chests than eleven levels give")]
    [InlineData(0u, 1, 0, true, true, "a star chest claimed before stars were counted")]
    [InlineData(25u, 0, 2, false, false, "two level chests at level 11")]
    public void Impossible_totals_are_refused_as_damage(uint stars, int starChests, int levelChests, bool loads, bool serverLoads, string what)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        ProfileWorld.ReachLevel(p, 11);
        // Assigned after ReachLevel so that the row's total is the one stored, whatever the wins
        // added. At level 11 the ceiling is 3 × 11 = 33, which is why 33 loads and 34 does not.
        p.Stars = stars;
        // A claim adds 20 to StarsClaimed even when the stars don't cover it, and the rows depend
        // on that. With 15 stars one chest claims more than is counted but stays under 33, so only
        // the server load takes it; two chests claim 40 and both loads refuse. A count of 0 stars
        // is exempt from the comparison with the claim.
        for (int i = 0; i < starChests; i++) p.ClaimStarChest();
        // Two chests claim 20 levels from a player at level 11, which both loads refuse.
        for (int i = 0; i < levelChests; i++) p.ClaimLevelChest();
        byte[] bytes = w.Bytes(p);

        // KeepFileInPlace stops the load from writing to the profile's file, so only the decision
        // is tested.
        var loaded = new PlayerProfile(w.Catalogue) { KeepFileInPlace = true };
        Assert.True(loads == loaded.LoadFromData(bytes), what);
        if (loads) Assert.Equal((stars, 20u * (uint)starChests), (loaded.Stars, loaded.StarsClaimed));
        // The server's copy: only the chests' claim on the stars it counts is left to it.
        Assert.True(serverLoads == new PlayerProfile(w.Catalogue) { KeepFileInPlace = true }.LoadFromServerData(bytes), what + " (server)");
    }

    [Fact]
    public void Zero_fields_are_left_out_and_read_back_as_zero()
    {
        using var w = new ProfileWorld();
        // Built directly instead of through NewProfile, so just the name and the last login are
        // set by hand and the other scalars keep their initial zero.
        var p = new PlayerProfile(w.Catalogue) { PlayerName = "Bo", LastLoginTime = w.Now };
        var bytes = w.Bytes(p);
        // The raw table shows what was written; a PlayerProfile would refuse these bytes, as the
        // last assertion checks.
        var table = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(bytes));

        // Present: the name, progress, the inventory, device data and the leaderboard id, and of
        // the scalars only the one that is set.
        var present = PresentSlots(bytes);
        Assert.Equal(new[] { 1, 9, 10, 13, 30, 47 }, present);
        Assert.Equal(0UL, table.Coins);

        // An absent scalar reads as 0 and an absent text as null, so the table can tell a missing
        // text from an empty one.
        Assert.Equal(((ushort)0, (ushort)0, null), (table.Lives, table.CurrentLevel, table.GamerTag));
        // Level 0 is no player's: such a file is refused at load as damaged.
        Assert.False(new PlayerProfile(w.Catalogue).LoadFromData(bytes));
    }

    [Fact]
    public void Field_slots_match_the_stored_layout()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        FillEveryField(p);
        // FillEveryField leaves this flag false, and a false value is omitted like a zero, so its
        // slot would be missing.
        p.StarRallyRewardsClaimed = true;
        var present = PresentSlots(w.Bytes(p));
        // Everything but slot 43 (reserved) is written when every member is set; a saved profile also
        // carries its changed-since-sync mark (64), and no purchase tokens or pending upload here.
        Assert.Equal(Enumerable.Range(0, 63).Where(s => s != 43).Append(64), present);

        var bb = new ByteBuffer(w.Bytes(p));
        // The buffer starts with the position of the root table, and the table starts with the
        // distance back to its vtable.
        int table = bb.GetInt(0);
        int vtable = table - bb.GetInt(table);
        // Two 16-bit sizes make up the 4-byte header, then each slot takes 2 bytes. Slot 64 is the
        // last, so 65 slots give 134 bytes. Slot s has its entry at 4 + 2 × s: offset 8 is slot 2,
        // 108 is slot 52 and 128 is slot 62. Moving a member to another slot would make existing
        // saves read wrongly.
        Assert.Equal(4 + 2 * 65, bb.GetShort(vtable));
        // Spot checks by vtable offset: Min5NotificationsDone (128), CurrentLevel (8), GamerTag (108).
        Assert.Equal(1, bb.Get(table + bb.GetShort(vtable + 128)));
        Assert.Equal(p.CurrentLevel, bb.GetUshort(table + bb.GetShort(vtable + 8)));
        // A text field holds an offset counted from the field itself. It leads to a 4-byte length,
        // and the UTF-8 bytes follow, six of them for this tag.
        int tag = table + bb.GetShort(vtable + 108);
        Assert.Equal("tag-77", System.Text.Encoding.UTF8.GetString(bb.ToArray(tag + bb.GetInt(tag) + 4, 6)));
    }

    /// <summary>The slots whose vtable entry is set in a profile buffer.</summary>
    private static int[] PresentSlots(byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        int table = bb.GetInt(0);
        int vtable = table - bb.GetInt(table);
        // Reverses the size formula: a 134-byte vtable gives (134 - 4) / 2 = 65 slots.
        int slots = (bb.GetShort(vtable) - 4) / 2;
        // An entry of 0 means the field was not written. Slots come out in ascending order, which
        // the callers' sequence comparisons depend on.
        return Enumerable.Range(0, slots).Where(s => bb.GetShort(vtable + 4 + 2 * s) != 0).ToArray();
    }

    [Fact]
    public void Optional_texts_travel_only_when_set()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // With false as the first argument, the texts passed here never reach the buffer.
        p.SetAttributionValues(false, "net", "camp", "", "group", "id");
        var table = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(w.Bytes(p)));
        Assert.Null(table.GamerTag);
        Assert.Null(table.CurrentAdNetwork);
        Assert.Null(table.AdId);
        var r = w.Reload(p);
        // Absent texts are null in the table but become empty strings in the loaded profile, so
        // its users get no null here.
        Assert.Equal(("", "", "", ""), (r.CurrentAdNetwork, r.CurrentAdCampaign, r.AdGroup, r.AdId));
    }

    [Fact]
    public void Level_attempts_and_foreign_inventory_do_not_survive_a_reload()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        // Three results for the same level share one entry, which ends with three stars and three
        // attempts.
        p.SetLevelProgress(1, 2);
        p.SetLevelProgress(1, 3);
        p.SetLevelProgress(1, 3);
        p.CurrentLevel = 2;
        Assert.Equal(3, p.LevelProgressList[0].Attempts);
        p.UpdateItemCount(42, 9);   // not a catalogue item
        p.UpdateItemCount(6, 0);    // a catalogue item the player no longer has

        var r = w.Reload(p);
        // The last value is the attempts, back at 0 because they are not stored.
        Assert.Equal(new LevelProgress(1, 3, 0), r.LevelProgressList[0]);
        // An item outside the catalogue is dropped and gives null, while a catalogue item with
        // count 0 still has an entry.
        Assert.Null(r.GetItem(42));
        Assert.Equal(0u, r.GetItem(6)!.Count);
    }

    [Fact]
    public void Texts_longer_than_the_inline_capacity_are_cut_on_a_character_boundary()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.GamerTag = new string('é', 20); // 40 bytes of UTF-8
        // Each é takes two bytes, so fourteen fill 28 and a fifteenth would end at byte 30. The
        // cut happens on assignment, before any save, so memory and file agree.
        Assert.Equal(new string('é', 14), p.GamerTag);
        Assert.Equal(p.GamerTag, w.Reload(p).GamerTag);
    }

    /// <summary>
    /// Versions 0 to 2 lose their daily-challenge level and get user category 5; version 3 keeps
    /// both, 9 and 7. The skill category moves to 2 in all four rows, and a pending reward is
    /// expected just for version 0, at level 12.
    /// </summary>
    public static TheoryData<ulong, ushort, bool, byte, ushort, ushort> Migrations => new()
    {
        // stored version, level, pending reward, daily-challenge level, user category, skill category
        { 0, 12, true, 0, 5, 2 },
        { 1, 4, false, 0, 5, 2 },
        { 2, 12, false, 0, 5, 2 },
        { 3, 12, false, 9, 7, 2 },
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void Older_profiles_migrate(ulong stored, ushort level, bool pending, byte dcLevel, ushort userCategory, ushort skill)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        ProfileWorld.ReachLevel(p, level);
        // These starting values differ from what a migration writes (0 for the challenge level, 5,
        // 2, 0 and 10 for the categories and skill fields), so a skipped step can't pass by
        // chance.
        p.DailyChallengeLevel = 9;
        p.DailyChallengeItemCollected = 4;
        p.CurrentUserCategory = 7;
        p.CurrentSkillCategory = 1;
        p.SkillCategoryLevelFinishTime = 500;
        p.SkillCategoryThresholdLevel = 3;
        // SetVersion writes the private _versionCode field by reflection, so renaming that field
        // still compiles and fails only when the tests run.
        SetVersion(p, stored);

        var r = w.Reload(p);
        Assert.Equal(pending, r.IsPendingDailyReward);
        Assert.Equal(dcLevel, r.DailyChallengeLevel);
        Assert.Equal(userCategory, r.CurrentUserCategory);
        Assert.Equal(skill, r.CurrentSkillCategory);
        Assert.Equal((0u, (ushort)10), (r.SkillCategoryLevelFinishTime, r.SkillCategoryThresholdLevel));
        Assert.Equal(BuildInfo.BuildNumber(), r.VersionCode);
        // The load saved it with the running build number.
        var onDisk = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(File.ReadAllBytes(w.ProfilePath)));
        Assert.Equal(BuildInfo.BuildNumber(), onDisk.VersionCode);
    }

    [Fact]
    public void A_newer_profile_keeps_its_version_and_a_server_profile_takes_the_running_one()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        p.CurrentSkillCategory = 1;
        // Five above the running build stands for a save from a later version. The skill category
        // staying at 1 shows that the step which turns 1 into 2 for older profiles is not applied.
        SetVersion(p, BuildInfo.BuildNumber() + 5);
        var bytes = w.Bytes(p);

        var fromFile = new PlayerProfile(w.Catalogue);
        fromFile.LoadFromData(bytes);
        Assert.Equal(BuildInfo.BuildNumber() + 5, fromFile.VersionCode);
        Assert.Equal(1, fromFile.CurrentSkillCategory);

        var fromServer = new PlayerProfile(w.Catalogue);
        // Half a buffer is refused with false, not an exception, and the same object can still
        // load the whole buffer afterwards.
        Assert.False(fromServer.LoadFromServerData(bytes[..(bytes.Length / 2)]));
        Assert.True(fromServer.LoadFromServerData(bytes));
        Assert.Equal(BuildInfo.BuildNumber(), fromServer.VersionCode);
        // Taking the server's profile also writes it to disk, already stamped with the running
        // build number.
        var onDisk = GameData.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(File.ReadAllBytes(w.ProfilePath)));
        Assert.Equal(BuildInfo.BuildNumber(), onDisk.VersionCode);
    }

    /// <summary>Stamps a stored version by loading a profile from a server-shaped table and rewriting it.</summary>
    private static void SetVersion(PlayerProfile p, ulong version) =>
        typeof(PlayerProfile).GetField("_versionCode", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(p, version);
}
