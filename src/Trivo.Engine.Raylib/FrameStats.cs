namespace Trivo.Engine.Raylib;

using System.Globalization;
using System.Text;

/// <summary>
/// Frame times of a run, for the report printed at exit: the distribution, the longest frame (and the
/// longest before a milestone, such as the first tap of a level), and for the slowest frames what the
/// runtime did in them (methods compiled, bytes allocated, collections), which is where a hitch comes from.
/// </summary>
internal sealed class FrameStats
{
    public const int SlowestKept = 5;
    /// <summary>How many frames from a moment's start (a scene shown, a popup opened) count as its own: half a second.</summary>
    public const int MomentFrames = 30;

    private float[] _times = new float[4096];
    private readonly List<FrameCost> _slowest = new();
    private int _milestoneFrame = -1;
    private float _longestBeforeMilestone;
    private int _longestBeforeMilestoneFrame = -1;
    // Wall time is noisy on a busy machine; the main thread's own CPU time shows what the game did.
    private FrameCost _mostCpuBeforeMilestone = new(-1, 0, 0, 0, 0);
    // The longest frame and the one with the most main-thread CPU after each kind of moment, in the order they first happened.
    private readonly List<(string Reason, int Times, FrameCost Worst, FrameCost MostCpu)> _moments = new();
    private int _moment = -1, _momentEnd;
    private FrameCost _last;

    public int Count { get; private set; }
    public double TotalSeconds { get; private set; }

    /// <summary>What one frame cost the runtime beside its time; <paramref name="MainThreadCpuMs"/> is -1 when unknown;
    /// <paramref name="MainThreadCompileMs"/> is the part of the main thread's time spent compiling methods, -1 when unknown;
    /// <paramref name="PausedMs"/> how long collections stopped the threads.</summary>
    public readonly record struct FrameCost(int Frame, float Seconds, int MethodsCompiled, long BytesAllocated, int Collections, double MainThreadCpuMs = -1, double MainThreadCompileMs = -1, double PausedMs = 0);

    public void Add(float seconds) => Add(seconds, 0, 0, 0);

    public void Add(float seconds, int methodsCompiled, long bytesAllocated, int collections, double mainThreadCpuMs = -1, double mainThreadCompileMs = -1, double pausedMs = 0)
    {
        if (Count == _times.Length) Array.Resize(ref _times, _times.Length * 2);
        int frame = Count;
        _times[Count++] = seconds;
        TotalSeconds += seconds;
        if (_milestoneFrame < 0 && seconds > _longestBeforeMilestone)
        {
            _longestBeforeMilestone = seconds;
            _longestBeforeMilestoneFrame = frame;
        }
        _last = new FrameCost(frame, seconds, methodsCompiled, bytesAllocated, collections, mainThreadCpuMs, mainThreadCompileMs, pausedMs);
        if (_milestoneFrame < 0 && mainThreadCpuMs > _mostCpuBeforeMilestone.MainThreadCpuMs) _mostCpuBeforeMilestone = _last;
        if (_moment >= 0 && frame < _momentEnd) Consider(_last);
        if (_slowest.Count < SlowestKept || seconds > _slowest[^1].Seconds)
        {
            if (_slowest.Count == SlowestKept) _slowest.RemoveAt(SlowestKept - 1);
            int at = _slowest.FindIndex(c => c.Seconds < seconds);
            _slowest.Insert(at < 0 ? _slowest.Count : at, _last);
        }
    }

    /// <summary>
    /// A moment (<paramref name="reason"/>: "scene Game", "popup Pause") began in the frame added last: it
    /// and the next frames up to <see cref="MomentFrames"/> count towards that reason's worst frame. A new
    /// moment ends the one before.
    /// </summary>
    public void MarkMoment(string reason)
    {
        if (Count == 0) return;
        _moment = _moments.FindIndex(m => m.Reason == reason);
        if (_moment < 0)
        {
            _moments.Add((reason, 0, _last, _last));
            _moment = _moments.Count - 1;
        }
        var m = _moments[_moment];
        _moments[_moment] = m with { Times = m.Times + 1 };
        _momentEnd = _last.Frame + MomentFrames;
        Consider(_last);
    }

    /// <summary>Each kind of moment, how often it happened, its longest frame and its frame with the most main-thread CPU.</summary>
    public IReadOnlyList<(string Reason, int Times, FrameCost Worst, FrameCost MostCpu)> Moments => _moments;

    /// <summary>The frame before the milestone whose main thread spent the most CPU time; frame -1 when none was measured.</summary>
    public FrameCost MostCpuBeforeMilestone => _mostCpuBeforeMilestone;

    private void Consider(FrameCost frame)
    {
        var m = _moments[_moment];
        if (frame.Seconds > m.Worst.Seconds) m = m with { Worst = frame };
        if (frame.MainThreadCpuMs > m.MostCpu.MainThreadCpuMs) m = m with { MostCpu = frame };
        _moments[_moment] = m;
    }

    /// <summary>Marks the milestone as reached with the frames added so far; later calls change nothing.</summary>
    public void MarkMilestone()
    {
        if (_milestoneFrame < 0) _milestoneFrame = Count;
    }

    public bool MilestoneReached => _milestoneFrame >= 0;

    /// <summary>The longest frame (ms) before the milestone, or over the whole run when it was never reached.</summary>
    public double LongestBeforeMilestoneMs => _longestBeforeMilestone * 1000.0;

    public IReadOnlyList<FrameCost> Slowest => _slowest;

    public double Fps => TotalSeconds > 0 ? Count / TotalSeconds : 0;

    /// <summary>The frame time (ms) below which <paramref name="fraction"/> of the frames fall (nearest rank).</summary>
    public double PercentileMs(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = _times.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)] * 1000.0;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Count}, fps {Fps:0.0}, frame ms median {PercentileMs(0.5):0.00} p95 {PercentileMs(0.95):0.00}");

    /// <summary>
    /// The report with the longest frames: "longest 1043.2 ms at frame 310; before the first tap 1043.2 ms
    /// at frame 310" and one line per slow frame with what the runtime did in it.
    /// </summary>
    public string DetailedReport(string milestoneName)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Report());
        sb.Append(inv, $", p99 {PercentileMs(0.99):0.00} max {PercentileMs(1):0.00}");
        sb.AppendLine();
        if (MilestoneReached)
            sb.Append(inv, $"longest frame before {milestoneName}: {LongestBeforeMilestoneMs:0.0} ms at frame {_longestBeforeMilestoneFrame} (reached at frame {_milestoneFrame})");
        else
            sb.Append(inv, $"{milestoneName} not reached; longest frame {PercentileMs(1):0.0} ms");
        if (_mostCpuBeforeMilestone.Frame >= 0)
            sb.AppendLine().Append(inv, $"most main-thread cpu before {milestoneName}: {_mostCpuBeforeMilestone.MainThreadCpuMs:0.0} ms at frame {_mostCpuBeforeMilestone.Frame}");
        foreach (var c in _slowest) AppendCost(sb.AppendLine().Append("  "), c);
        if (_moments.Count > 0) sb.AppendLine().Append(inv, $"longest frame within {MomentFrames} frames of:");
        foreach (var (reason, times, worst, mostCpu) in _moments)
        {
            AppendCost(sb.AppendLine().Append(inv, $"  {reason} ({times}x): "), worst);
            if (mostCpu.MainThreadCpuMs >= 0) sb.Append(inv, $"; most cpu frame {mostCpu.Frame}: {mostCpu.MainThreadCpuMs:0.0} ms");
        }
        return sb.ToString();
    }

    private static void AppendCost(StringBuilder sb, FrameCost c)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"frame {c.Frame}: {c.Seconds * 1000:0.0} ms, {c.MethodsCompiled} methods compiled, {c.BytesAllocated / 1048576.0:0.0} MB allocated, {c.Collections} collections");
        if (c.Collections > 0) sb.Append(inv, $" ({c.PausedMs:0.0} ms paused)");
        if (c.MainThreadCpuMs >= 0) sb.Append(inv, $", main thread cpu {c.MainThreadCpuMs:0.0} ms");
        if (c.MainThreadCompileMs >= 0) sb.Append(inv, $" ({c.MainThreadCompileMs:0.0} ms compiling)");
    }
}
