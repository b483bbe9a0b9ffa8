namespace Trivo.Tests.StarRally;

using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Menu;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;
using Trivo.Tests.Net;

[Collection("Engine")]
public sealed class RallyMenuTests
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private static MenuFixture Menu(IClock clock, bool online = true)
    {
        var f = new MenuFixture(clock);
        NoInternetPopup.IsConnected = online ? static () => true : static () => false;
        return f;
    }

    // who the player is → whether the icon shows, and with the countdown or the no-connection sign
    [Theory]
    [InlineData("u1", true, 36, true, true, false)]
    [InlineData("", true, 36, true, false, false)]      // not identified by the server yet
    [InlineData("u1", false, 36, true, false, false)]   // no rally status known
    [InlineData("u1", true, 35, true, false, false)]    // the level the rally opens after
    [InlineData("u1", true, 60, true, true, false)]
    [InlineData("u1", true, 40, false, true, true)]     // offline: shown, with the no-connection sign
    public void The_icon_shows_for_an_identified_player_with_a_rally_past_level_35(string userId, bool status, int level, bool online, bool shown, bool noInternet)
    {
        using var f = Menu(new FakeClock(Noon), online);
        Netcode.UserID = userId;
        var p = f.Profile;
        p.CurrentLevel = (ushort)level;
        if (status) RallyMenuFixture.InRally(p, Noon.AddHours(-5), 86400, onboarded: false);
        var icon = RallyMenuFixture.Icon(f.Open(settle: false));
        Assert.Equal(shown, icon.Visible);
        Assert.Equal(shown, icon.IsActive);
        if (!shown) return;
        Assert.Equal(noInternet, icon.ShowsNoInternet);
        Assert.Equal("19h 00m", icon.Countdown.Text);

        // Offline, a tap says so instead of opening a rally popup.
        icon.OnClickMainMenuIcon();
        f.Step(3);
        Assert.Equal(noInternet, f.Popups.IsOpen(PopupType.NoInternet));
    }

    [Fact]
    public void The_countdown_keeps_to_the_rally_across_midnight_summer_time_and_a_change_of_time_zone()
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // 23:59:30 in Berlin on the Saturday before summer time starts; the rally ends Sunday 12:00 UTC.
        var clock = new FakeClock(new DateTime(2026, 3, 28, 22, 59, 30, DateTimeKind.Utc), berlin);
        using var f = Menu(clock);
        Netcode.UserID = "u1";
        var p = f.Profile;
        p.CurrentLevel = 40;
        var start = new DateTime(2026, 3, 26, 12, 0, 0, DateTimeKind.Utc);
        RallyMenuFixture.InRally(p, start, 3 * 86400, onboarded: true);
        RankedEventsHelper.CachedRank = 7;
        var icon = RallyMenuFixture.Icon(f.Open(settle: false));
        Assert.Equal("13h 00m", icon.Countdown.Text); // 13:00:31 left (the extra second of the rally's end), trimmed to the minute
        Assert.Equal("Rank 7", icon.RankText);

        // Past local midnight and the jump to summer time (03:30 in Berlin): 10 h 30 min left all the same.
        clock.UtcNow = new DateTime(2026, 3, 29, 1, 30, 0, DateTimeKind.Utc);
        var menu = f.Open(settle: false);
        icon = RallyMenuFixture.Icon(menu);
        Assert.Equal("10h 30m", icon.Countdown.Text);

        // The device moves to New York: the rally ends at the same moment.
        Trivo.Engine.Core.App.Time.Clock = new FakeClock(clock.UtcNow, TimeZoneInfo.FindSystemTimeZoneById("America/New_York"));
        menu.Part<StarRallyMenu>()!.HomeTabShown();
        Assert.Equal("10h 30m", icon.Countdown.Text);
        Assert.False(icon.IsWaitingForResults);

        // At the end the countdown finishes; a player in the rally keeps it until its results come (here no server answers).
        Trivo.Engine.Core.App.Time.Clock = new FakeClock(new DateTime(2026, 3, 29, 12, 0, 1, DateTimeKind.Utc), berlin);
        menu.Part<StarRallyMenu>()!.HomeTabShown();
        Assert.Equal("Finished", icon.Countdown.Text);
        Assert.Equal((ulong)new DateTimeOffset(start).ToUnixTimeMilliseconds(), p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally).EventStartTime);
        Assert.Equal("", icon.RankText);
    }

    [Fact]
    public void A_player_not_in_an_ended_rally_moves_to_the_next_one_at_once()
    {
        var clock = new FakeClock(Noon);
        using var f = Menu(clock);
        Netcode.UserID = "u1";
        var p = f.Profile;
        p.CurrentLevel = 40;
        RallyMenuFixture.InRally(p, Noon.AddDays(-2), 86400, onboarded: false);
        var icon = RallyMenuFixture.Icon(f.Open(settle: false));
        ulong now = UnixTime.NowMilliseconds();
        Assert.Equal(now, p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally).EventStartTime);
        Assert.Equal(now, icon.Data.EventStartTime);
        Assert.Equal("1d 00h", icon.Countdown.Text);
        Assert.False(icon.IsWaitingForResults);
    }

    [Fact]
    public void Being_identified_starts_the_rally_sync_and_its_status_sets_up_the_icon()
    {
        using var g = new GameOnServer();
        Trivo.Game.App.Composition.GameScenes.Register();
        NoInternetPopup.IsConnected = Netcode.IsConnected;
        Assert.True(g.Until(g.Synced), g.Describe());
        while (g.Profile.CurrentLevel < 40) g.Profile.AdvanceLevel(3);
        g.Profile.Save(true);
        Assert.True(g.Until(g.Synced), g.Describe());

        // The menu shows before the next identification (a reconnection): nothing of the rally is known yet.
        g.StopServer();
        Assert.True(g.Until(() => !Netcode.IsConnected()));
        Assert.Null(SyncManager.Instance);
        Trivo.Engine.Core.App.Scenes.LoadScene((int)Trivo.Game.App.SceneNames.MainMenu);
        Assert.True(g.Until(() => Trivo.Game.Ui.MainMenu.MainMenuScene.Instance != null));
        var icon = RallyMenuFixture.Icon(Trivo.Game.Ui.MainMenu.MainMenuScene.Instance!);
        Assert.False(g.Profile.HasAnyRankedEvents());
        Assert.False(icon.Visible);

        g.StartServer();
        // Identified again: the rally's status comes and the icon shows the running rally.
        Assert.True(g.Until(() => icon.Visible, seconds: 30), g.Describe());
        Assert.True(g.Profile.HasAnyRankedEvents());
        Assert.True(RankedEventsHelper.StarRallyDurationInSeconds > 0);
        Assert.Matches("^[0-9]+[dh] [0-9]{2}[hm]$", icon.Countdown.Text);
        Assert.False(icon.ShowsNoInternet);
    }

    [Fact]
    public void Once_the_rally_is_over_only_its_results_reminder_is_left()
    {
        var start = new DateTime(2026, 3, 26, 12, 0, 0, DateTimeKind.Utc);
        using var f = Menu(new FakeClock(start.AddSeconds(3 * 86400 + 5), TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin")));
        var p = f.Profile;
        p.CurrentLevel = 40;
        RallyMenuFixture.InRally(p, start, 3 * 86400, onboarded: true);
        var due = StarRallyReminders.Due(p, Trivo.Engine.Core.App.Time.Clock.UtcNow);
        Assert.Equal("0@2026-03-29 14:10", string.Join(" ", due.Select(d => $"{d.Index}@{d.Local:yyyy-MM-dd HH:mm}")));
    }

    // the last level's stars, the streak set aside at its start and the streak now → what flies in
    [Theory]
    [InlineData(3, 2, 3, "Collect", "x6")]   // a counted win at x4 (+12) steps up to x6
    [InlineData(2, 4, 5, "Collect", "x10")]  // already at the top multiplier: +20, x10 stays
    [InlineData(0, 2, 0, "Collect1", "x1")]  // the level was lost: the x4 streak falls back to x1
    public void After_a_counted_level_the_leaderboard_waits_for_the_stars_which_fly_in_at_the_latest_five_seconds_after_the_rank_was_asked(
        int stars, int backup, int streak, string trigger, string multiplier)
    {
        using var f = Menu(new FakeClock(Noon));
        Netcode.UserID = "u1";
        var p = f.Profile;
        p.CurrentLevel = 41;
        RallyMenuFixture.InRally(p, Noon.AddHours(-1), 86400, onboarded: true);
        p.CanShowLeaderboardInSession = true;
        p.StarRallyStarsEarnedInLastLevel = stars;
        p.BackupStarRallyWinStreak = (ushort)backup;
        p.StarRallyWinStreak = (ushort)streak;
        var icon = RallyMenuFixture.Icon(f.Open(settle: false));
        Assert.True(icon.NeedsStarAnimation);
        Assert.True(icon.IsBusy);

        // No rank answers (no server here): nothing flies and nothing opens for five seconds.
        f.StepSeconds(4.5f);
        Assert.False(icon.IsAnimatingStarsGained);
        Assert.Null(icon.LastPopupOpened);
        f.StepSeconds(0.7f);
        Assert.True(icon.IsAnimatingStarsGained);
        Assert.Equal(trigger, icon.StarsGainedAnimator.LastTrigger);
        if (stars > 0) Assert.Equal("+" + stars * Trivo.Game.Profile.StarRallyRules.GetStarRallyStarMultiplier(backup), icon.StarsGainedAnimator.GainedText);

        f.StepUntil(() => !icon.IsBusy, 6f, "the stars and the popup after them");
        Assert.Equal(multiplier, icon.StarsGainedAnimator.MultiplierText is "" ? "x1" : icon.StarsGainedAnimator.MultiplierText);
        Assert.Equal(PopupType.RankedEventLeaderboard, icon.LastPopupOpened);
        Assert.Equal(0, p.StarRallyStarsEarnedInLastLevel);

        // Shown once: the next visit has nothing to fly in.
        p.CanShowLeaderboardInSession = false;
        icon = RallyMenuFixture.Icon(f.Open(settle: false));
        Assert.False(icon.NeedsStarAnimation);
    }
}
