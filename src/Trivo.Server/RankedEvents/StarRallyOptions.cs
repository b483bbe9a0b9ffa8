namespace Trivo.Server.RankedEvents;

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
}
