namespace Trivo.Server.RankedEvents;

using System.Globalization;

/// <summary>One rally of the schedule, in Unix seconds.</summary>
public readonly record struct Rally(long Start, long End)
{
    public long DurationSeconds => End - Start;

    public bool IsRunningAt(long now) => now >= Start && now < End;
}

/// <summary>Rallies back to back (or with a pause between) from a fixed epoch, so a server always knows the current one.</summary>
public sealed class RallySchedule
{
    public RallySchedule(StarRallyOptions options)
    {
        if (options.FindProblem() is { } problem) throw new InvalidOperationException(problem);
        var epoch = DateTimeOffset.Parse(options.Epoch, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        Epoch = epoch.ToUnixTimeSeconds();
        Duration = options.DurationSeconds;
        Period = options.DurationSeconds + options.PauseSeconds;
    }

    public long Epoch { get; }
    public long Duration { get; }
    public long Period { get; }

    /// <summary>The rally running at <paramref name="now"/>, or none during a pause or before the first.</summary>
    public Rally? RunningAt(long now)
    {
        if (now < Epoch) return null;
        var r = Nth(Math.DivRem(now - Epoch, Period).Quotient);
        return r.IsRunningAt(now) ? r : null;
    }

    /// <summary>The first rally that starts after <paramref name="now"/>.</summary>
    public Rally NextAfter(long now)
    {
        if (now < Epoch) return Nth(0);
        return Nth((now - Epoch) / Period + 1);
    }

    /// <summary>The first rally that starts at or after <paramref name="t"/>: the one that follows a rally ending then.</summary>
    public Rally StartingAtOrAfter(long t)
    {
        if (t <= Epoch) return Nth(0);
        var (n, rest) = Math.DivRem(t - Epoch, Period);
        return Nth(rest == 0 ? n : n + 1);
    }

    private Rally Nth(long n) => new(Epoch + n * Period, Epoch + n * Period + Duration);
}
