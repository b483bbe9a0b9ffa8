namespace Trivo.Tests.StarRally;

using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Session;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;

[Collection("Engine")]
public sealed class RallyLevelTests
{
    private static readonly DateTime RallyStart = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A player on level 40, in a one-hour rally with a streak of 2 (x4), who presses play on the menu.</summary>
    private static (MenuFixture F, FakeClock Clock, GameManager Game) PlayFromMenu(bool online = true)
    {
        var clock = new FakeClock(RallyStart.AddMinutes(50));
        var f = new MenuFixture(clock);
        NoInternetPopup.IsConnected = online ? static () => true : static () => false;
        Netcode.UserID = "u1";
        var p = f.Profile;
        p.CurrentLevel = 40;
        RallyMenuFixture.InRally(p, RallyStart, 3600, onboarded: true);
        p.StarRallyWinStreak = 2;
        f.Open().StartGame();
        f.StepUntil(() => GameManager.Instance is { IsGameStarted: true }, 8f, "the level's start");
        return (f, clock, GameManager.Instance!);
    }

    // how the level ends → what the rally takes from it (streak 2 at ×4 set aside at the start)
    [Theory]
    [InlineData(true, false, 12, 3)]   // a win with three stars: 3 × 4 pending, the streak one longer
    [InlineData(true, true, 0, 0)]     // the rally ended while the level was played: no stars, the streak gone with the rally
    [InlineData(false, false, 0, 0)]   // time ran out: the streak starts again
    public void A_counted_level_adds_its_stars_once_and_only_while_the_rally_runs(bool won, bool rallyEndsFirst, int pending, int streak)
    {
        var (f, clock, game) = PlayFromMenu();
        using var _ = f;
        var p = f.Profile;
        // The start set the streak aside and marked the level as counting.
        Assert.True(ActivePlayer.MetaData.CanAddScoreToStarRallyEvent);
        Assert.Equal((0, 2), (p.StarRallyWinStreak, p.BackupStarRallyWinStreak));

        if (rallyEndsFirst) clock.UtcNow = RallyStart.AddSeconds(3601);
        if (won) game.OnWin();
        else
        {
            game.LevelTimer.AddTime(-(float)game.LevelTimer.TimeLeft + 0.05f);
            f.StepSeconds(0.3f);
        }
        Assert.Equal(pending, p.StarRallyPendingTotal);
        Assert.Equal(streak, p.StarRallyWinStreak);
        Assert.Equal(won && !rallyEndsFirst ? 3 : 0, p.StarRallyStarsEarnedInLastLevel);
        Assert.Equal(!rallyEndsFirst, ActivePlayer.MetaData.CanAddScoreToStarRallyEvent);
        if (won && !rallyEndsFirst) Assert.Equal(12, GameState.Instance.AnalyticsData.StarRallyCurrentStars);
    }

    [Fact]
    public void The_star_meter_shows_the_stars_times_the_multiplier_and_stands_still_while_the_clock_is_frozen()
    {
        var (f, _, game) = PlayFromMenu();
        using var __ = f;
        var meter = UI.Instance!.StarMeterUI;
        f.Step(2);
        Assert.True(meter.Visible);
        Assert.Equal((3, 4, "+12", "x4"), (meter.Stars, meter.Multiplier, meter.GainedText, meter.MultiplierText));
        float duration = game.CurrentLevel!.Duration;
        Assert.Equal(StarMeterUI.ThirdStarFractionFor(duration), meter.ThirdStarFraction);

        f.StepSeconds(2f);
        float before = meter.SliderValue;
        Assert.Equal((float)game.LevelTimer.TimeLeft / duration, before, 0.01f);
        Assert.True(game.FreezeTimerBooster(10));
        f.StepSeconds(4f);
        Assert.True(meter.IsFrozen);
        Assert.Equal(before, meter.SliderValue, 0.001f);

        f.StepSeconds(7f);
        Assert.False(meter.IsFrozen);
        // The freeze gave its seconds back to the level: the meter goes on from where it stood.
        Assert.Equal((float)game.LevelTimer.TimeLeft / duration, meter.SliderValue, 0.01f);
        Assert.Equal(before, meter.SliderValue, 0.05f);
        Assert.Equal(game.LevelTimer.TimeLeft > StarMeterUI.LowTimeSeconds ? StarMeterUI.NormalBar : StarMeterUI.LowTimeBar, meter.BarColor);

        // Near the end the bar turns red and the meter drops to one star: +4 at ×4.
        game.LevelTimer.AddTime(-(float)game.LevelTimer.TimeLeft + duration * 0.1f);
        f.Step(2);
        Assert.Equal((1, "+4"), (meter.Stars, meter.GainedText));
        if (duration * 0.1f < StarMeterUI.LowTimeSeconds) Assert.Equal(StarMeterUI.LowTimeBar, meter.BarColor);
    }

    [Fact]
    public void A_level_started_offline_does_not_count_and_shows_no_meter()
    {
        var (f, _, game) = PlayFromMenu(online: false);
        using var _ = f;
        f.Step(2);
        Assert.False(ActivePlayer.MetaData.CanAddScoreToStarRallyEvent);
        Assert.False(UI.Instance!.StarMeterUI.Visible);
        Assert.Equal(2, f.Profile.StarRallyWinStreak); // nothing set aside
        game.OnWin();
        Assert.Equal(0, f.Profile.StarRallyPendingTotal);
    }

    [Theory]
    [InlineData(200f, 0.6f)]
    [InlineData(180f, 0.6f)]
    [InlineData(150f, 0.55f)]
    [InlineData(120f, 0.5f)]
    public void The_meter_gives_the_stars_the_win_gives(float duration, float third)
    {
        Assert.Equal(third, StarMeterUI.ThirdStarFractionFor(duration));
        foreach (float left in new[] { duration, duration * third, duration * third - 0.5f, duration * 0.21f, duration * 0.21f - 0.5f, 0f })
            Assert.Equal(GameManager.GetStarCount(duration, left), StarMeterUI.StarsFor(duration, left));
    }
}
