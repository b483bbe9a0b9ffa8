namespace Trivo.Game.Analytics;

using Trivo.Engine.Core;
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

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Func<LevelDescriptor?> CurrentLevelDescriptor = () => null;
        public Func<int> LevelListVersionCode = () => 0;
        public Func<string> CohortName = () => NoCohort;
        public Func<int> StarRallyCachedRank = () => 0;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The descriptor of the profile's current level, null when no level list is loaded.</summary>
    public static Func<LevelDescriptor?> CurrentLevelDescriptor { get => Held.CurrentLevelDescriptor; set => Held.CurrentLevelDescriptor = value; }

    /// <summary>The version of the level list in use (0: the one that comes with the app).</summary>
    public static Func<int> LevelListVersionCode { get => Held.LevelListVersionCode; set => Held.LevelListVersionCode = value; }

    public static Func<string> CohortName { get => Held.CohortName; set => Held.CohortName = value; }

    /// <summary>The player's last known Star Rally rank.</summary>
    public static Func<int> StarRallyCachedRank { get => Held.StarRallyCachedRank; set => Held.StarRallyCachedRank = value; }
}
