namespace Trivo.LevelLab;

using System.Globalization;
using System.Text;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Field;
using Trivo.Game.Live.Weekly;

/// <summary>The lab's table: one row per level, and a summary of how the difficulty runs along the list.</summary>
public sealed class LevelTable
{
    public const int Window = 9;
    public const double SpikeMargin = 0.2;
    /// <summary>How far either side of a Hard or Extreme level its neighbours reach.</summary>
    public const int PeakReach = 5;

    public LevelTable(List<LevelRow> rows) => Rows = rows;

    public List<LevelRow> Rows { get; }

    /// <param name="eased">the attempts played the eased variants: the items are counted as those</param>
    public static LevelTable Build(List<LevelDescriptor> levels, List<int> played, List<LabResult> results, bool eased = false)
    {
        var rows = new List<LevelRow>();
        foreach (int level in played)
        {
            var d = levels[level - 1];
            var mine = results.Where(r => r.Level == level).ToList();
            int wins = mine.Count(r => r.Won);
            int items = eased ? d.Objectives.Sum(o => o.Count) + d.Obstacles.Sum(o => o.CountAt(1)) : LevelRunner.ItemTotal(d);
            rows.Add(new LevelRow(level, d.LevelTag.ToString(), d.Duration, items, d.Objectives.Sum(o => o.Count), mine.Count, wins,
                mine.Count == 0 ? 0 : mine.Average(r => (double)r.SecondsLeft),
                mine.Count == 0 ? 0 : mine.Average(r => (double)r.Stars)));
        }
        return new LevelTable(rows);
    }

    /// <summary>Centred moving average of the difficulty.</summary>
    public double[] Smoothed() => Moving(Rows.Select(r => r.Difficulty).ToArray());

    /// <summary>Centred moving average of the win rate.</summary>
    public double[] SmoothedWinRate() => Moving(Rows.Select(r => r.WinRate).ToArray());

    private static double[] Moving(double[] d)
    {
        var s = new double[d.Length];
        for (int i = 0; i < d.Length; i++)
        {
            int a = Math.Max(0, i - Window / 2), b = Math.Min(d.Length - 1, i + Window / 2);
            double sum = 0;
            for (int k = a; k <= b; k++) sum += d[k];
            s[i] = sum / (b - a + 1);
        }
        return s;
    }

    /// <summary>
    /// Levels much harder than the levels of their kind around them: a Hard or Extreme level against
    /// the peaks before and after it, any other level against the other levels, so the peaks that
    /// are meant to stand out do not hide a level that stands out by mistake.
    /// </summary>
    public List<LevelRow> Spikes()
    {
        var spikes = new List<LevelRow>();
        foreach (var kind in Rows.GroupBy(IsPeak))
        {
            var rows = kind.ToList();
            var s = Moving(rows.Select(r => r.Difficulty).ToArray());
            spikes.AddRange(rows.Where((r, i) => r.Difficulty - s[i] > SpikeMargin));
        }
        return spikes.OrderBy(r => r.Level).ToList();
    }

    private static bool IsPeak(LevelRow r) => r.Tag is nameof(LevelTag.Hard) or nameof(LevelTag.Extreme);

    /// <summary>Mean win rate of the Hard and Extreme levels and of the other levels near them; null without such levels.</summary>
    public (double Peaks, double Neighbours)? PeaksAgainstNeighbours()
    {
        var peaks = Rows.Where(IsPeak).ToList();
        var near = Rows.Where(r => !IsPeak(r) && peaks.Any(p => Math.Abs(p.Level - r.Level) <= PeakReach)).ToList();
        if (peaks.Count == 0 || near.Count == 0) return null;
        return (peaks.Average(r => r.WinRate), near.Average(r => r.WinRate));
    }

    /// <summary>Least-squares slope of the difficulty per level.</summary>
    public double Slope()
    {
        int n = Rows.Count;
        if (n < 2) return 0;
        double mx = Rows.Average(r => (double)r.Level), my = Rows.Average(r => r.Difficulty);
        double sxy = Rows.Sum(r => (r.Level - mx) * (r.Difficulty - my)), sxx = Rows.Sum(r => (r.Level - mx) * (r.Level - mx));
        return sxx == 0 ? 0 : sxy / sxx;
    }

    /// <summary>Weekly collectables a level holds on average (the draw's weights over its 100 rolls).</summary>
    public static readonly double CollectablesPerLevel = Enumerable.Range(0, 100).Average(WeeklyCollectableCount.FromRoll);

    /// <summary>The collectables an attempt brings on average: only won levels past the event's unlock count.</summary>
    public static double WeeklyPerAttempt(LevelRow r) => r.Level <= WeeklyProfileRules.UnlockLevel ? 0 : r.WinRate * CollectablesPerLevel;

    /// <summary>How long the week's whole ladder takes at the bot's win rate and time per attempt, over the levels past the unlock.</summary>
    public string WeeklySummary(int ladder)
    {
        var inv = CultureInfo.InvariantCulture;
        var open = Rows.Where(r => r.Level > WeeklyProfileRules.UnlockLevel && r.Attempts > 0).ToList();
        if (open.Count == 0 || ladder == 0) return "  weekly: no levels past the unlock in this run";
        double perAttempt = open.Average(WeeklyPerAttempt);
        double attempts = ladder / Math.Max(0.01, perAttempt);
        double secondsPerAttempt = open.Average(r => r.Duration * r.TimeUsed);
        return string.Create(inv, $"  weekly: {CollectablesPerLevel:F2} collectables a level, {perAttempt:F2} an attempt; the ladder's {ladder} take about {ladder / CollectablesPerLevel:F0} won levels, {attempts:F0} attempts, {attempts * secondsPerAttempt / 60:F0} minutes of play ({attempts / 7:F1} attempts a day)");
    }

    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        int attempts = Rows.Sum(r => r.Attempts), wins = Rows.Sum(r => r.Wins);
        sb.AppendLine(string.Create(inv, $"{Rows.Count} levels, {attempts} attempts, {wins} won ({100.0 * wins / Math.Max(1, attempts):F1} %)"));
        foreach (var part in Rows.Chunk(Math.Max(1, Rows.Count / 5)))
            sb.AppendLine(string.Create(inv, $"  levels {part[0].Level}-{part[^1].Level}: difficulty {part.Average(r => r.Difficulty):F2}, win rate {part.Average(r => r.WinRate):P0}, time used {part.Average(r => r.TimeUsed):P0}, stars {part.Average(r => r.MeanStars):F2}"));
        sb.AppendLine(string.Create(inv, $"  slope {Slope() * 100:F3} difficulty per 100 levels"));
        if (PeaksAgainstNeighbours() is { } peaks)
            sb.AppendLine(string.Create(inv, $"  Hard and Extreme levels win {peaks.Peaks:P0}, the other levels within {PeakReach} of them {peaks.Neighbours:P0}"));
        sb.AppendLine(WeeklySummary(WeeklyLadder()));
        var spikes = Spikes();
        sb.Append(spikes.Count == 0
            ? string.Create(inv, $"  no spikes (no level more than {SpikeMargin:F2} above the {Window}-level average of its kind)")
            : string.Create(inv, $"  spikes: {string.Join(", ", spikes.Select(r => $"{r.Level} ({r.Difficulty:F2})"))}"));
        return sb.ToString();
    }

    public string ToCsv()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("level,tag,duration,items,goals,attempts,win_rate,mean_time_left,mean_stars,time_used,difficulty,weekly_per_attempt\n");
        foreach (var r in Rows)
            sb.AppendLine(string.Create(inv, $"{r.Level},{r.Tag},{r.Duration},{r.Items},{r.Goals},{r.Attempts},{r.WinRate:F3},{r.MeanSecondsLeft:F1},{r.MeanStars:F2},{r.TimeUsed:F3},{r.Difficulty:F3},{WeeklyPerAttempt(r):F2}"));
        return sb.ToString();
    }

    public string ToMarkdown()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("# Level lab\n\n```\n" + Summary() + "\n```\n\n");
        sb.AppendLine("| level | tag | time limit | items | win rate | mean time left | mean stars | difficulty | weekly items |");
        sb.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in Rows)
            sb.AppendLine(string.Create(inv, $"| {r.Level} | {r.Tag} | {r.Duration} s | {r.Items} | {r.WinRate:P0} | {r.MeanSecondsLeft:F0} s | {r.MeanStars:F2} | {r.Difficulty:F2} | {WeeklyPerAttempt(r):F1} |"));
        return sb.ToString();
    }

    /// <summary>The collectables the shipped weekly ladder needs in all; 0 when its file cannot be read.</summary>
    private static int WeeklyLadder()
    {
        string path = Path.Combine(Trivo.Engine.Storage.AppPaths.FindAssetsDirectory(), WeeklyProgression.FileName);
        if (!File.Exists(path) || WeeklyProgression.Read(File.ReadAllBytes(path)) is not { Count: > 0 } ladder) return 0;
        return ladder[^1].Total;
    }
}
