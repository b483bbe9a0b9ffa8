namespace Trivo.Game.Analytics;

using Trivo.Game.Level.Content;

/// <summary>
/// What the analytics and server-event parameters read from systems that report to them without
/// being known by them: the level list (current descriptor, list version), the cohort manager and
/// the Star Rally rank cache. Each owner sets its source once at start-up; until then the values
/// are those of a game with none of them loaded.
/// </summary>
public static class AnalyticsContext
{
    public const string NoCohort = "no_cohort";

    /// <summary>The descriptor of the profile's current level, null when no level list is loaded.</summary>
    public static Func<LevelDescriptor?> CurrentLevelDescriptor { get; set; } = () => null;

    /// <summary>The version of the level list in use (0: the one that comes with the app).</summary>
    public static Func<int> LevelListVersionCode { get; set; } = () => 0;

    public static Func<string> CohortName { get; set; } = () => NoCohort;

    /// <summary>The player's last known Star Rally rank.</summary>
    public static Func<int> StarRallyCachedRank { get; set; } = () => 0;

    /// <summary>Back to nothing loaded (a fresh start in tests).</summary>
    public static void Reset()
    {
        CurrentLevelDescriptor = () => null;
        LevelListVersionCode = () => 0;
        CohortName = () => NoCohort;
        StarRallyCachedRank = () => 0;
    }
}
