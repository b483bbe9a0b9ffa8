namespace Trivo.Tests.Weekly;

using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;

/// <summary>The week ending with the menu open: Saturday 00:00 UTC, whatever the player's time zone.</summary>
[Collection("Engine")]
public class WeeklyTurnoverTests
{
    // Saturday 15 March 2025, 00:00 UTC; New York went to summer time on the Sunday before.
    private static readonly DateTime WeekEnd = new(2025, 3, 15, 0, 0, 0, DateTimeKind.Utc);

    public static TheoryData<string> Zones => new() { "Pacific/Honolulu", "Asia/Kolkata", "Pacific/Kiritimati", "America/New_York" };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_week_turns_over_once_at_its_end_with_the_menu_open_online(string zoneId)
    {
        var clock = new FakeClock(WeekEnd.AddSeconds(-3), TimeZoneInfo.FindSystemTimeZoneById(zoneId));
        using var f = new MenuFixture(clock);
        NoInternetPopup.IsConnected = static () => true;
        WeeklyProgression.Init();
        var p = f.Profile;
        p.CurrentLevel = 14;
        p.WeeklyProgressionProgress = 2;
        ushort week = p.WeeklyProgressionIndex;
        var menu = f.Open();
        var bar = menu.Part<WeeklyMenu>()!.Weekly;
        Assert.Equal("3s", bar.TimerText);

        // The last second of the week a quarter at a time: the old week holds until its very end.
        for (int i = 0; i < 11; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(0.25));
            f.Step();
        }
        Assert.Equal((week, (ushort)2, "1s"), (p.WeeklyProgressionIndex, p.WeeklyProgressionProgress, bar.TimerText));

        clock.Advance(TimeSpan.FromSeconds(0.25));
        f.Step(2);
        Assert.Equal((ushort)(week + 1), p.WeeklyProgressionIndex);
        Assert.Equal((ushort)0, p.WeeklyProgressionProgress);
        Assert.Equal(WeeklyProgression.GetWeeklyAssetIndex(), WeeklyAssetLoader.WeeklyCollectableIndex);
        Assert.Equal(("0/3", "7d 0h"), (bar.SliderText, bar.TimerText));

        // Turned over once: the next second of frames leaves the saved profile alone.
        string file = SaveFiles.DataPath(PlayerProfile.FileName);
        File.Delete(file);
        for (int i = 0; i < 60; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
            f.Step();
        }
        Assert.False(File.Exists(file), "the profile was written again after the turnover");
        Assert.Equal((ushort)(week + 1), p.WeeklyProgressionIndex);
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_week_end_on_the_players_clock_carries_the_offset_of_that_moment(string zoneId)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        using var f = new MenuFixture(new FakeClock(WeekEnd.AddDays(-6.5), zone)); // Saturday noon, before New York's change
        var end = WeeklyProgression.WeeklyProgressEndTime();
        Assert.Equal(WeekEnd, end.UtcDateTime);
        Assert.Equal(zone.GetUtcOffset(WeekEnd), end.Offset);
    }
}
