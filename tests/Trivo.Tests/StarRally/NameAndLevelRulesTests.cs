/*
 * Checks the Star Rally's name rules and the rules for when a level counts, by calling the static
 * rule classes directly. The level tests build a fresh profile, start a level with OnLevelStart
 * and, for a win, hand OnWin the time in milliseconds.
 */
namespace Trivo.Tests.StarRally;

using Trivo.Game.Live.StarRally;
using Trivo.Game.Profile;
using Trivo.Tests.Profile;
using Typed = Trivo.Game.Live.StarRally.PlayerNameRules.Typed;

public class NameAndLevelRulesTests
{
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("Abcdefghij12", true)]
    [InlineData("Abcdefghij123", false)]
    [InlineData("abc_d", false)]
    [InlineData("abc d", false)]
    [InlineData("Zoë12", false)]
    public void Names_of_three_to_twelve_letters_or_digits_are_taken(string name, bool valid) =>
        Assert.Equal(valid, PlayerNameRules.IsValid(name));

    /// <summary>
    /// Typing is looser than validity: a 12-character name still takes a 13th, giving a text that
    /// IsValid rejects. With 13 already there, the next one is dropped without a toast.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghij1", 'x', Typed.Accepted)]
    [InlineData("Abcdefghij12", 'x', Typed.Accepted)]      // the 13th shows as too long
    [InlineData("Abcdefghij123", 'x', Typed.RefusedSilently)]
    [InlineData("Ab", '_', Typed.RefusedWithToast)]
    [InlineData("Ab", ' ', Typed.RefusedWithToast)]
    [InlineData("Ab", '9', Typed.Accepted)]
    public void Typing_takes_letters_and_digits_up_to_one_past_the_longest_name(string before, char c, Typed expected)
    {
        Assert.Equal(expected, PlayerNameRules.Type(before, c));
        Assert.Equal("Character not allowed in name!", PlayerNameRules.RefusedCharacterToast);
    }

    [Theory]
    // level, connected, has a rally, player start, rewards claimed, counts
    [InlineData(36, true, true, 0UL, true, true)]
    [InlineData(35, true, true, 0UL, true, false)]
    [InlineData(36, false, true, 0UL, true, false)]
    [InlineData(36, true, false, 0UL, true, false)]
    [InlineData(36, true, true, 0UL, false, false)]    // a reward of the last rally waits
    [InlineData(36, true, true, 2000UL, false, true)]  // onboarded
    public void A_level_counts_with_a_connection_a_rally_past_level_35_and_no_reward_waiting(int level, bool connected, bool rally, ulong playerStart, bool claimed, bool counts)
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        while (p.CurrentLevel < level) p.AdvanceLevel(3);
        // Without this call the profile has no rally status. A player start of 0 means not
        // onboarded yet; 2000 lies after the rally's start at 1000.
        if (rally) p.SetPlayerStatusInRankedEvents(new[] { new RankedEvent(RankedEventType.StarRally, playerStart, 1000) });
        p.StarRallyRewardsClaimed = claimed;
        p.StarRallyWinStreak = 3;
        Assert.Equal(counts, StarRallyLevelRules.OnLevelStart(p, connected));
        // A counted start moves the streak of 3 to the backup and leaves 0; otherwise both stay as
        // they were.
        Assert.Equal(counts ? (0, 3) : (3, 0), (p.StarRallyWinStreak, p.BackupStarRallyWinStreak));
    }

    [Fact]
    public void A_win_after_the_rally_ended_by_the_clock_adds_nothing_and_the_streak_set_aside_stays_lost()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        while (p.CurrentLevel < 40) p.AdvanceLevel(3);
        RankedEventsHelper.StarRallyDurationInSeconds = 60;
        p.SetPlayerStatusInRankedEvents(new[] { new RankedEvent(RankedEventType.StarRally, 2000, 1000) });
        p.StarRallyWinStreak = 2;
        StarRallyLevelRules.OnLevelStart(p, connected: true);
        // The rally runs 60 s plus one extra second from 1000 ms, so 61,999 is its last
        // millisecond. The streak of 2 set aside gives 3 × 4 = 12, and the win makes it 3.
        Assert.Equal(12, StarRallyLevelRules.OnWin(p, 3, nowMs: 1000 + 60_999)); // × 4
        Assert.Equal((12, 3, 3), (p.StarRallyPendingTotal, (int)p.StarRallyWinStreak, p.StarRallyStarsEarnedInLastLevel));

        StarRallyLevelRules.OnLevelStart(p, connected: true);
        // At 62,000 the rally is over: the 12 pending stay, and the streak of 3 set aside by the
        // second start is not given back.
        Assert.Equal(0, StarRallyLevelRules.OnWin(p, 3, nowMs: 1000 + 61_000));
        Assert.Equal((12, 0), (p.StarRallyPendingTotal, (int)p.StarRallyWinStreak));
    }
}
