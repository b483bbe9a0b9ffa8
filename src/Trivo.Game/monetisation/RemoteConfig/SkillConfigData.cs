namespace Trivo.Game.Monetisation.RemoteConfig;

using System.Globalization;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.Profile;
using RC = global::RemoteConfig;

/// <summary>
/// The skill table of the player's cohort and the obstacle multiplier it gives the player: the
/// summed play time of the first levels puts a player in a category, and the category scales how
/// many filler items a level drops.
/// </summary>
public sealed class SkillConfigData
{
    private readonly Func<PlayerProfile?> _profile;

    public SkillConfigData(Func<PlayerProfile?> profile)
    {
        _profile = profile;
        LoadConfigs();
    }

    /// <summary>The table in use, or null when no usable file could be read (then nothing is assigned).</summary>
    public RC.SkillCategoryConfig? SkillCategoryConfig { get; private set; }

    /// <summary>The factor the spawner applies to a level's filler counts.</summary>
    public float ObstacleMultiplier { get; private set; } = 1f;

    /// <summary>The per-engine instance the spawner reads; the game state's copy once start-up made it.</summary>
    public static SkillConfigData? Current { get => App.State<Holder>().Value; set => App.State<Holder>().Value = value; }

    private sealed class Holder
    {
        public SkillConfigData? Value;
    }

    /// <summary>Reads the skill table of the player's cohort (the shipped one when the download is unusable).</summary>
    public void LoadConfigs()
    {
        var bytes = RemoteConfigProvider.GetCurrentConfig(RemoteConfigName.SkillCategory);
        SkillCategoryConfig = bytes is null ? null : RC.SkillCategoryConfig.GetRootAsSkillCategoryConfig(new ByteBuffer(bytes));
    }

    /// <summary>Run each time the main menu starts: assigns the category once the measuring window is over, then sets the multiplier.</summary>
    public void UpdateSkillCategoryParameters()
    {
        if (_profile() is not { } p || SkillCategoryConfig is not { } table) return;
        ushort c = p.CurrentSkillCategory, t = p.SkillCategoryThresholdLevel, m = table.LevelsToMonitorForSkillAssignment;
        int level = p.CurrentLevel;
        if (c == (ushort)SkillCategory.NO_CATEGORY)
        {
            if (t == m || (level <= t && level <= m))
            {
                t = m;
                if (level > m)
                {
                    c = AssignSkillCategory(table);
                    if (c != (ushort)SkillCategory.NO_CATEGORY)
                        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.SKILL_CATEGORY, "skillcategory_id", c.ToString(CultureInfo.InvariantCulture));
                }
                p.CurrentSkillCategory = c;
                p.SkillCategoryThresholdLevel = t;
                p.Save(false);
            }
            else
            {
                // The stored window no longer matches the table and the player is past one of them.
                p.CurrentSkillCategory = (ushort)SkillCategory.PRO;
                p.Save(false);
            }
        }
        else if (c == (ushort)SkillCategory.NOVICE && p.SkillCategoryLevelFinishTime == 0)
        {
            p.CurrentSkillCategory = (ushort)SkillCategory.PRO;
            p.Save(false);
        }
        ObstacleMultiplier = MultiplierOf(table, p.CurrentSkillCategory);
    }

    /// <summary>The category whose time band holds the player's summed play time; NOVICE when none does.</summary>
    public ushort AssignSkillCategory(RC.SkillCategoryConfig table)
    {
        uint f = _profile()?.SkillCategoryLevelFinishTime ?? 0;
        int n = table.SkillParametersLength;
        for (int i = n - 2; i >= 1; i--)
        {
            var entry = table.SkillParameters(i)!.Value;
            var above = table.SkillParameters(i - 1)!.Value;
            if (f >= entry.LowerBound && f < above.LowerBound) return entry.Category;
        }
        return (ushort)SkillCategory.NOVICE;
    }

    private static float MultiplierOf(RC.SkillCategoryConfig table, ushort category) =>
        category < table.SkillParametersLength && table.SkillParameters(category) is { } entry ? entry.ObstacleMultiplier : 1f;
}
