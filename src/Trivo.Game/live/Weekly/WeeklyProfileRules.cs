namespace Trivo.Game.Live.Weekly;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The player's side of the weekly event: whether it runs for them, progress after a won level and
/// the milestone it pays. The event opens after level 10; collectables are only handed out while
/// the server connection is up.
/// </summary>
public static class WeeklyProfileRules
{
    /// <summary>The level the player must be past for the event to run.</summary>
    public const int UnlockLevel = 10;

    /// <summary>Whether the server connection is up; the same test the no-connection notice uses.</summary>
    public static bool IsConnected() => NoInternetPopup.IsConnected();

    /// <summary>Past level 10 and inside an event week.</summary>
    public static bool IsWeeklyProgressionRunning(this PlayerProfile p) =>
        p.CurrentLevel > UnlockLevel && WeeklyProgression.WeeklyProgressionIndex() != 0
        && WeeklyProgression.UtcWeeklyProgressEndTime() > DateTime.SpecifyKind(App.Time.Clock.UtcNow, DateTimeKind.Utc);

    public static bool IsWeeklyProgressionCompleted(this PlayerProfile p) =>
        WeeklyProgression.IsWeeklyProgressionCompleted(p.WeeklyProgressionProgress);

    /// <summary>Running, not completed, and online: a level started now gets collectables.</summary>
    public static bool IsWeeklyProgressionActive(this PlayerProfile p) =>
        p.IsWeeklyProgressionRunning() && !p.IsWeeklyProgressionCompleted() && IsConnected();

    /// <summary>What one collectable tapped in a level adds: 2 while the double-collectables spell runs, else 1.</summary>
    public static byte CollectableIncrement(this PlayerProfile p) => p.IsCollectableTwiceTime() ? (byte)2 : (byte)1;

    /// <summary>
    /// Adds a won level's collectables. When they reach the current milestone its reward is granted
    /// (one milestone per call, however many totals the count crosses) and reported. Returns the
    /// packed reward granted, 0 when none. The caller saves.
    /// </summary>
    public static uint AddWeeklyProgressCollectable(this PlayerProfile p, ushort count)
    {
        ushort progress = p.WeeklyProgressionProgress;
        uint granted = 0;
        if (count != 0 && WeeklyProgression.GetProgressMetersLength() > 0 && !WeeklyProgression.IsWeeklyProgressionCompleted(progress)
            && count + progress >= WeeklyProgression.PreviousProgressionValue(progress) + WeeklyProgression.CurrentProgressionMax(progress))
        {
            var type = WeeklyProgression.GetRewardType(progress);
            ushort amount = WeeklyProgression.GetRewardCount(progress);
            int step = WeeklyProgression.GetCurrentIndex(progress) + 1;
            granted = WeeklyProgression.Pack(type, amount);
            p.SaveRewardToProfile(granted);
            TrivoAnalytics.LogWeeklyProgressionStep(p.WeeklyProgressionIndex, step);
            ServerEventsHelper.QueueWeeklyProgressionStepComplete(granted, p.WeeklyProgressionIndex, step);
        }
        p.WeeklyProgressionProgress = (ushort)Math.Min(ushort.MaxValue, progress + count);
        return granted;
    }

    /// <summary>A new week: store its number, progress back to 0, saved locally.</summary>
    public static bool TakeUpNewWeek(this PlayerProfile p)
    {
        ushort week = WeeklyProgression.WeeklyProgressionIndex();
        if (!p.IsWeeklyProgressionRunning() || week == p.WeeklyProgressionIndex) return false;
        p.SetWeeklyProgressionIndex(week);
        return true;
    }
}
