namespace Trivo.Game.Live.Weekly;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The weekly event's calendar and its milestone ladder. Weeks run from Saturday 00:00 UTC to the
/// next; the first event week began on 2023-03-04 and is number 2. The milestones are the same every
/// week and come from "WeeklyProgression.bin"; <see cref="ProgressMeters"/> holds their running totals.
/// </summary>
public static class WeeklyProgression
{
    public const string FileName = "WeeklyProgression.bin";
    public static readonly DateTime FirstWeeklyProgression = new(2023, 3, 4, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime SpecialWeeklyProgressionStart = new(2023, 8, 5, 0, 0, 0, DateTimeKind.Utc);
    public const ushort SpecialWeekDayLength = 7;
    public const ushort SpecialWeekIndex = 8;
    public const int ThemeCount = 4;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public readonly List<ushort> Meters = new();
        public readonly List<(byte Type, ushort Count)> Rewards = new();
    }

    private static List<ushort> s_meters => App.State<PerEngine>().Meters;
    private static List<(byte Type, ushort Count)> s_rewards => App.State<PerEngine>().Rewards;

    /// <summary>Cumulative thresholds: T(k) = the collectables of milestones 0..k.</summary>
    public static IReadOnlyList<ushort> ProgressMeters => s_meters;

    /// <summary>Loads the milestone file that ships with the game; a missing or damaged file leaves no milestones.</summary>
    public static void Init()
    {
        if (!Utils.Common.LoadFileFromStreamingAssetsPath(FileName, out var bytes) || bytes == null || !Load(bytes))
            TrivoLogger.LogWarning(LogTags.Core, "{0} could not be read; the weekly event has no milestones", FileName);
    }

    /// <summary>The milestone table shipped bad: the event has no milestones, so it never runs.</summary>
    public static void TurnOff()
    {
        s_meters.Clear();
        s_rewards.Clear();
    }

    /// <summary>Replaces the milestones with those of a buffer; false (and none) when it is not a sound milestone table.</summary>
    public static bool Load(byte[] bytes)
    {
        s_meters.Clear();
        s_rewards.Clear();
        if (Read(bytes) is not { } ladder) return false;
        foreach (var (total, type, count) in ladder)
        {
            s_meters.Add(total);
            s_rewards.Add((type, count));
        }
        return true;
    }

    /// <summary>The milestones of a buffer as running totals with their rewards; null when it is not a sound milestone table.</summary>
    public static List<(ushort Total, byte Type, ushort Count)>? Read(byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.WeeklyProgression, maxTables: BufferCheck.FileMaxTables)) return null;
        var table = GameData.WeeklyProgression.GetRootAsWeeklyProgression(bb);
        var ladder = new List<(ushort, byte, ushort)>(table.ProgressionLength);
        int sum = 0;
        for (int i = 0; i < table.ProgressionLength; i++)
        {
            if (table.Progression(i) is not { } r) continue;
            // Running totals past 65535 cannot be counted by the profile; the ladder stops there.
            if (sum + r.ProgressionCount > ushort.MaxValue) break;
            sum += r.ProgressionCount;
            ladder.Add(((ushort)sum, r.RewardType, r.RewardCount));
        }
        return ladder;
    }

    private static DateTime UtcNow => DateTime.SpecifyKind(App.Time.Clock.UtcNow, DateTimeKind.Utc);

    // ---- calendar ----

    /// <summary>The week number: 0 up to the first event week's start, then 2, 3, … changing every Saturday 00:00 UTC.</summary>
    public static ushort WeeklyProgressionIndex() => WeeklyProgressionIndex(UtcNow);

    public static ushort WeeklyProgressionIndex(DateTime utcNow)
    {
        if (utcNow <= FirstWeeklyProgression) return 0;
        double days = (utcNow - FirstWeeklyProgression).TotalDays;
        return (ushort)Math.Min(ushort.MaxValue, Math.Floor(days / 7.0 + 2.0));
    }

    /// <summary>The end of the current week, UTC: the next Saturday 00:00 (or the special period's step).</summary>
    public static DateTime UtcWeeklyProgressEndTime() => UtcWeeklyProgressEndTime(UtcNow);

    public static DateTime UtcWeeklyProgressEndTime(DateTime utcNow)
    {
        if (IsSpecialEventRunning(utcNow)) return SpecialCurrentlyWeeklyProgressEndTime(utcNow);
        int week = WeeklyProgressionIndex(utcNow);
        return FirstWeeklyProgression.AddDays(week * 7 - 7);
    }

    /// <summary>The end of the current week on the player's clock, with the offset from UTC of that moment.</summary>
    public static DateTimeOffset WeeklyProgressEndTime()
    {
        // The offset that holds at the end itself: a summer-time change may fall inside the week.
        var end = UtcWeeklyProgressEndTime();
        return new DateTimeOffset(end, TimeSpan.Zero).ToOffset(App.Time.Clock.TimeZone.GetUtcOffset(end));
    }

    public static DateTime SpecialWeeklyProgressEndTime() => SpecialWeeklyProgressionStart.AddDays(SpecialWeekDayLength);

    /// <summary>During the special period: the first 7-day step from its start that lies after now.</summary>
    public static DateTime SpecialCurrentlyWeeklyProgressEndTime(DateTime utcNow)
    {
        var end = SpecialWeeklyProgressionStart;
        for (int i = 0; i < SpecialWeekDayLength / 7; i++)
        {
            end = end.AddDays(7);
            if (end > utcNow) break;
        }
        return end;
    }

    public static bool IsSpecialEventRunning() => IsSpecialEventRunning(UtcNow);

    public static bool IsSpecialEventRunning(DateTime utcNow) =>
        SpecialWeeklyProgressionStart < utcNow && utcNow < SpecialWeeklyProgressEndTime();

    /// <summary>The theme of the week: the special one during the special period, else 1, 2, 3, 4 in turn by week number.</summary>
    public static int GetWeeklyAssetIndex() => GetWeeklyAssetIndex(UtcNow);

    public static int GetWeeklyAssetIndex(DateTime utcNow) =>
        IsSpecialEventRunning(utcNow) ? SpecialWeekIndex : WeeklyProgressionIndex(utcNow) % ThemeCount + 1;

    // ---- milestones ----

    public static int GetProgressMetersLength() => s_meters.Count;

    /// <summary>
    /// The milestone progress <paramref name="p"/> is working on: the first whose total is above p; on an
    /// exact total the next one, except past the last, which stays current.
    /// </summary>
    public static int GetCurrentIndex(ushort p)
    {
        for (int k = 0; k < s_meters.Count; k++)
            if (p < s_meters[k]) return k;
        return Math.Max(0, s_meters.Count - 1);
    }

    public static RewardItem GetRewardType(ushort p) => s_rewards.Count == 0 ? RewardItem.None : (RewardItem)s_rewards[GetCurrentIndex(p)].Type;
    public static ushort GetRewardCount(ushort p) => s_rewards.Count == 0 ? (ushort)0 : s_rewards[GetCurrentIndex(p)].Count;

    /// <summary>The current milestone's own count (not cumulative).</summary>
    public static ushort CurrentProgressionMax(ushort p)
    {
        if (s_meters.Count == 0) return 0;
        int k = GetCurrentIndex(p);
        return (ushort)(s_meters[k] - PreviousProgressionValue(p));
    }

    /// <summary>The total of the milestone before the current one; 0 for the first.</summary>
    public static ushort PreviousProgressionValue(ushort p)
    {
        int k = GetCurrentIndex(p);
        return k == 0 || s_meters.Count == 0 ? (ushort)0 : s_meters[k - 1];
    }

    /// <summary>The milestone's type and count by index (the reward list shows every milestone).</summary>
    public static (RewardItem Type, ushort Count, ushort Previous, ushort Max) Milestone(int index)
    {
        ushort prev = index == 0 ? (ushort)0 : s_meters[index - 1];
        return ((RewardItem)s_rewards[index].Type, s_rewards[index].Count, prev, (ushort)(s_meters[index] - prev));
    }

    /// <summary>No event this week (week 0), or the last milestone reached.</summary>
    public static bool IsWeeklyProgressionCompleted(ushort p) =>
        WeeklyProgressionIndex() == 0 || s_meters.Count == 0 || p >= s_meters[^1];

    /// <summary>A reward packed as one value: the item in bits 0-7, the count in bits 16-31.</summary>
    public static uint Pack(RewardItem type, ushort count) => ((uint)count << 16) | (byte)type;
}
