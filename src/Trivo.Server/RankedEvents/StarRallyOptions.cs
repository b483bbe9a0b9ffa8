namespace Trivo.Server.RankedEvents;

using System.Globalization;

/// <summary>
/// When Star Rallies run and how their leaderboards are made up: the "StarRally" part of the
/// server's settings. Rallies follow each other from <see cref="Epoch"/>: each lasts
/// <see cref="DurationSeconds"/>, then <see cref="PauseSeconds"/> pass before the next starts.
/// </summary>
public sealed class StarRallyOptions
{
    /// <summary>Start of the first rally (ISO 8601, UTC unless it names an offset).</summary>
    public string Epoch { get; set; } = "2026-01-01T00:00:00Z";

    /// <summary>Length of one rally; three days unless told otherwise.</summary>
    public long DurationSeconds { get; set; } = 3 * 24 * 3600;

    /// <summary>Time between the end of one rally and the start of the next; 0 runs them back to back.</summary>
    public long PauseSeconds { get; set; }

    /// <summary>Players on one leaderboard, simulated competitors included (2 to 255: a rank is one byte).</summary>
    public int GroupSize { get; set; } = 50;

    /// <summary>Players whose onboarding levels fall in the same band of this many levels share groups.</summary>
    public int LevelBandWidth { get; set; } = 25;

    /// <summary>A group takes new players for this long after it was opened; later players open a new one.</summary>
    public long GroupFillSeconds { get; set; } = 3600;

    /// <summary>Seeds the simulated competitors of every rally; the same seed gives the same competitors.</summary>
    public long Seed { get; set; } = 20260101;

    /// <summary>How often groups of rallies that ended are looked for and ranked.</summary>
    public double RankingPollSeconds { get; set; } = 5;

    /// <summary>What is wrong with these settings, naming the setting, or null when a server can run with them.</summary>
    public string? FindProblem()
    {
        if (!DateTimeOffset.TryParse(Epoch, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _))
            return $"StarRally:Epoch '{Epoch}' is not a date and time (for example 2026-01-01T00:00:00Z)";
        if (DurationSeconds is <= 0 or > uint.MaxValue) return $"StarRally:DurationSeconds {DurationSeconds} is not a positive number of seconds";
        if (PauseSeconds < 0) return $"StarRally:PauseSeconds {PauseSeconds} is below 0";
        // A rank travels as a signed byte in the rank answer.
        if (GroupSize is < 2 or > sbyte.MaxValue) return $"StarRally:GroupSize {GroupSize} is not from 2 to {sbyte.MaxValue}";
        if (LevelBandWidth < 1) return $"StarRally:LevelBandWidth {LevelBandWidth} is not at least 1";
        if (GroupFillSeconds < 0) return $"StarRally:GroupFillSeconds {GroupFillSeconds} is below 0";
        if (!double.IsFinite(RankingPollSeconds) || RankingPollSeconds <= 0) return $"StarRally:RankingPollSeconds {RankingPollSeconds} is not a positive number of seconds";
        return null;
    }
}
